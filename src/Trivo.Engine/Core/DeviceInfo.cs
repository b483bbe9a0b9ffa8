namespace Trivo.Engine.Core;
/// <summary>What the game asks of the device and the few device settings it changes. Settable for tests.</summary>
public sealed class DeviceInfo
{
    public const int DefaultQualityLevel = 2;

    public int SystemMemoryMB { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public int ScreenRefreshRate { get; set; } = 60;
    /// <summary>0 lowest; lower levels turn off the costly effects (anti-aliasing, outlines' second pass).</summary>
    public int QualityLevel { get; private set; } = DefaultQualityLevel;
    public int VSyncCount { get; set; }
    /// <summary>Frames per drawn frame when the window may skip drawing (1 draws every frame).</summary>
    public int RenderFrameInterval { get; set; } = 1;
    public bool MultiTouchEnabled { get; set; } = true;
    /// <summary>-1 never lets the screen sleep while the game runs.</summary>
    public int SleepTimeout { get; set; } = -2;
    public string AppVersion { get; set; } = "1.0.0";

    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        QualityLevel = Math.Max(0, level);
        _ = applyExpensiveChanges; // the backend reads the level each frame, so nothing is cached to rebuild
    }
}
