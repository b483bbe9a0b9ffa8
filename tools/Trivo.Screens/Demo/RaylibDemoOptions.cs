namespace Trivo.Screens.Demo;
public sealed class RaylibDemoOptions
{
    public int Items { get; init; } = 150;
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Lift the 60 fps cap to see how much headroom the renderer has.</summary>
    public bool Uncapped { get; init; }
    public bool Msaa { get; init; } = true;
    public string? FontPath { get; init; }
    /// <summary>Leave out the interface, to see what the 3D view alone costs.</summary>
    public bool Interface { get; init; } = true;
}
