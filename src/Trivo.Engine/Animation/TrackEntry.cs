namespace Trivo.Engine.Animation;
/// <summary>One animation playing (or queued) on a track of an <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry? Next;
    internal bool Fresh = true;
    internal bool Ended;

    internal TrackEntry(int track, KeyframeAnimation animation, bool loop)
    {
        TrackIndex = track;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public KeyframeAnimation Animation { get; }
    public bool Loop { get; }
    /// <summary>Seconds since it started, across loops.</summary>
    public float Time { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Seconds to wait before a queued entry starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>Completed passes through the animation.</summary>
    public int CompletedLoops { get; internal set; }
    public bool IsComplete => !Loop && CompletedLoops > 0;

    /// <summary>At the end of every pass (once for an animation that does not loop).</summary>
    public Action<TrackEntry>? Complete;
    /// <summary>Exactly once, when the entry finishes, is replaced or is cleared.</summary>
    public Action<TrackEntry>? End;
    public Action<TrackEntry, string>? Event;

    /// <summary>Time within the current pass.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0f) return 0f;
            if (!Loop) return MathF.Min(Time, d);
            return Time - d * MathF.Floor(Time / d);
        }
    }
}
