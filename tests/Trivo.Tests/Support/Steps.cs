namespace Trivo.Tests.Support;

using Trivo.Engine.Core;
using Xunit.Sdk;

/// <summary>
/// The steps engine tests are written in, on the current engine: whole frames, frames until a named
/// condition holds, or only the routines' part of a frame for a test about a timer's own tick.
/// </summary>
public static class Steps
{
    public const float FrameDelta = 1f / 60f;

    public static void Step(int frames = 1, float delta = FrameDelta)
    {
        for (int i = 0; i < frames; i++) App.Frame(delta);
    }

    /// <summary>Whole frames covering at least <paramref name="seconds"/> of game time.</summary>
    public static void StepSeconds(float seconds, float delta = FrameDelta) => Step((int)MathF.Ceiling(seconds / delta), delta);

    /// <summary>Frames until <paramref name="condition"/> holds; fails naming <paramref name="name"/> after <paramref name="maxSeconds"/> of game time.</summary>
    public static void StepUntil(string name, Func<bool> condition, float maxSeconds = 10f, float delta = FrameDelta)
    {
        int frames = (int)(maxSeconds / delta);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Step(1, delta);
        }
        if (!condition()) throw new XunitException($"timed out waiting for {name}");
    }

    /// <summary>
    /// Frames until work on another thread (a file loading in the background) shows through
    /// <paramref name="condition"/>; gives up after <paramref name="seconds"/> of wall-clock time, not
    /// game time, so a busy machine does not fail it.
    /// </summary>
    public static void StepUntilDone(string name, Func<bool> condition, float seconds = 10f, float delta = FrameDelta)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow >= until) throw new XunitException($"timed out waiting for {name}");
            Thread.Sleep(1);
            Step(1, delta);
        }
    }

    /// <summary>
    /// The clock and the routines of <paramref name="ticks"/> frames of <paramref name="delta"/> seconds,
    /// without physics, layout or pointer work: a routine-driven countdown over a day of game time
    /// costs milliseconds instead of a day of whole frames.
    /// </summary>
    public static void TickRoutines(int ticks, float delta)
    {
        var time = App.Time;
        for (int i = 0; i < ticks; i++)
        {
            time.BeginFrame(delta);
            App.Routines.Update(time.DeltaTime);
            App.Routines.RunEndOfFrame();
        }
    }

    /// <summary>Ticks of <paramref name="delta"/> seconds until <paramref name="condition"/> holds; fails naming <paramref name="name"/> after <paramref name="maxTicks"/>.</summary>
    public static void TickRoutinesUntil(string name, Func<bool> condition, int maxTicks, float delta)
    {
        for (int i = 0; i < maxTicks; i++)
        {
            if (condition()) return;
            TickRoutines(1, delta);
        }
        if (!condition()) throw new XunitException($"timed out waiting for {name}");
    }
}
