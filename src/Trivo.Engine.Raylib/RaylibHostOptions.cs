namespace Trivo.Engine.Raylib;

using Trivo.Engine.Core;

public sealed class RaylibHostOptions
{
    /// <summary>75 % of the 642 × 1140 design size.</summary>
    public int InitialWidth { get; init; } = 482;
    public int InitialHeight { get; init; } = 855;
    public string Title { get; init; } = "Trivo";
    /// <summary>Stop after this many frames (null runs until the window closes or the game quits).</summary>
    public int? MaxFrames { get; init; }
    /// <summary>PNG written after the last frame is drawn; folders are created.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Asked after every frame; true ends the run.</summary>
    public Func<bool>? ShouldExit { get; init; }
    /// <summary>Called after every engine frame, before it is drawn.</summary>
    public Action? AfterFrame { get; init; }
    /// <summary>Print "frames N, fps X, frame ms median Y p95 Z" at exit.</summary>
    public bool FrameReport { get; init; }
    /// <summary>Print a memory line (resident memory, managed heap, live GPU resources) every this many frames and at exit; 0: none.</summary>
    public int MemoryReportEvery { get; init; }
    /// <summary>Where to write, at exit, each method the runtime compiled with its frame and thread (null: no log).</summary>
    public string? CompileLogPath { get; init; }
    /// <summary>Asked after every frame until it first says true; the frame report names the longest frame before that.</summary>
    public Func<bool>? Milestone { get; init; }
    /// <summary>
    /// Asked after every frame; a reason ("popup Pause") says a moment began in that frame, and the frame
    /// report gives the longest frame within the next half second of each kind of moment.
    /// </summary>
    public Func<string?>? Moment { get; init; }
    /// <summary>How the frame report names the milestone ("the first tap").</summary>
    public string MilestoneName { get; init; } = "the milestone";
    /// <summary>Filled behind the 3D view when the first camera has no background colour of its own.</summary>
    public Color BackgroundTop { get; init; } = Color.Hex("#6EC6FF");
    public Color BackgroundBottom { get; init; } = Color.Hex("#3A8DDE");
    /// <summary>Multisampling (4x); off only for measurements.</summary>
    public bool Msaa { get; init; } = true;
}
