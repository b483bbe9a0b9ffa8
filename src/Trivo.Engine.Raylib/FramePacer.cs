namespace Trivo.Engine.Raylib;

using System.Diagnostics;

/// <summary>
/// Measures whole frames and holds them to the target rate. Raylib's own limiter times only the part of
/// a frame it sees, and under a software GL the rendering finishes later than that, so frames came out
/// long; timing the full loop here keeps 60 fps honest.
/// </summary>
internal sealed class FramePacer
{
    private static readonly double TicksPerSecond = Stopwatch.Frequency;
    private long _frameStart = -1;

    /// <summary>Starts a frame; returns the seconds since the previous one started (0 for the first).</summary>
    public float BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        float dt = _frameStart < 0 ? 0f : (float)((now - _frameStart) / TicksPerSecond);
        _frameStart = now;
        return dt;
    }

    /// <summary>Waits until the frame has lasted 1/<paramref name="targetFps"/> seconds; no wait for 0 (uncapped).</summary>
    public void WaitForNextFrame(int targetFps)
    {
        if (targetFps <= 0 || _frameStart < 0) return;
        long deadline = _frameStart + (long)(TicksPerSecond / targetFps);
        while (true)
        {
            long remaining = deadline - Stopwatch.GetTimestamp();
            if (remaining <= 0) return;
            double ms = remaining * 1000.0 / TicksPerSecond;
            // Sleep most of it, spin the last stretch: sleeps overshoot by about a millisecond.
            if (ms > 2.0) Thread.Sleep((int)(ms - 1.5));
            else Thread.SpinWait(64);
        }
    }
}
