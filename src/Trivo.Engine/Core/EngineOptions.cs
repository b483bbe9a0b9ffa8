/*
 * Holds start-up settings in init-only properties, fixed once the object is built; the defaults
 * describe a headless run at 482 by 855 pixels and 160 dpi, the same metrics Screen starts with.
 */
namespace Trivo.Engine.Core;

using Trivo.Engine.Audio;
using Trivo.Engine.Time;

public sealed class EngineOptions
{
    /// <summary>Fixed randomness; null seeds from the clock.</summary>
    public int? Seed { get; init; }
    public string? DataDirectory { get; init; }
    public string? AssetsDirectory { get; init; }
    public IClock? Clock { get; init; }
    public IAudioDevice? Audio { get; init; }
    public int ScreenWidth { get; init; } = 482;
    public int ScreenHeight { get; init; } = 855;
    public float ScreenDpi { get; init; } = 160f;
    public bool Headless { get; init; } = true;
    public string AppVersion { get; init; } = "1.0.0";
}
