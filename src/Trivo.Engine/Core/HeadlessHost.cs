namespace Trivo.Engine.Core;

using System.Diagnostics;

/// <summary>
/// Runs the game without a window: every system but drawing, as fast as the CPU allows, with a fixed
/// frame delta. Used by tests, the bot and benchmarks.
/// </summary>
public static class HeadlessHost
{
    public const float FixedDelta = 1f / 60f;

    /// <summary>Runs frames until <paramref name="maxFrames"/> have run, or <paramref name="shouldExit"/> says so, or the game asks to quit.</summary>
    /// <returns>The number of frames run and the per-frame cost in milliseconds.</returns>
    public static FrameReport Run(int? maxFrames, Func<bool>? shouldExit = null, Action? afterFrame = null)
    {
        bool quit = false;
        void OnQuit() => quit = true;
        App.QuitRequested += OnQuit;
        var report = new FrameReport();
        var sw = new Stopwatch();
        try
        {
            while (!quit && (maxFrames is not { } n || report.Frames < n))
            {
                sw.Restart();
                App.Frame(FixedDelta);
                afterFrame?.Invoke();
                report.Add(sw.Elapsed.TotalMilliseconds);
                if (shouldExit?.Invoke() == true) break;
            }
        }
        finally
        {
            App.QuitRequested -= OnQuit;
        }
        return report;
    }
}
