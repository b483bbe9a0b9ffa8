namespace Trivo.Engine.Animation;
/// <summary>
/// Plays a skeleton's animations on numbered tracks (higher tracks apply after lower ones). Advancing
/// time raises the events passed, <see cref="Complete"/> at the end of every pass and <see cref="End"/>
/// exactly once per entry; handlers run after the pose is applied and may start other animations.
/// </summary>
public sealed class AnimationState
{
    private enum Kind { Event, Complete, End }

    private readonly Skeleton _skeleton;
    private readonly List<TrackEntry?> _tracks = new();
    private readonly List<(TrackEntry Entry, Kind Kind, string? Name)> _pending = new();
    private readonly List<(TrackEntry Entry, Kind Kind, string? Name)> _dispatching = new();

    public AnimationState(Skeleton skeleton) => _skeleton = skeleton;

    public event Action<TrackEntry, string>? Event;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;

    public Skeleton Skeleton => _skeleton;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    public bool HasActiveTracks
    {
        get
        {
            foreach (var t in _tracks) if (t != null) return true;
            return false;
        }
    }

    /// <summary>Starts an animation on a track at once, ending what played there; null for an unknown name.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var animation = _skeleton.FindAnimation(name);
        if (animation == null) return null;
        while (_tracks.Count <= track) _tracks.Add(null);
        var old = _tracks[track];
        var entry = new TrackEntry(track, animation, loop);
        _tracks[track] = entry;
        if (old != null)
        {
            for (var e = old; e != null; e = e.Next) QueueEnd(e);
            Dispatch();
        }
        return entry;
    }

    /// <summary>Queues an animation to start after the current one ends (or after <paramref name="delay"/> on an empty track).</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0f)
    {
        var animation = _skeleton.FindAnimation(name);
        if (animation == null) return null;
        while (_tracks.Count <= track) _tracks.Add(null);
        var entry = new TrackEntry(track, animation, loop) { Delay = MathF.Max(0f, delay) };
        var current = _tracks[track];
        if (current == null)
        {
            entry.Time = -entry.Delay;
            _tracks[track] = entry;
            return entry;
        }
        while (current.Next != null) current = current.Next;
        current.Next = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        var entry = GetCurrent(track);
        if (entry == null) return;
        _tracks[track] = null;
        for (var e = entry; e != null; e = e.Next) QueueEnd(e);
        Dispatch();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            _tracks[i] = null;
            for (var e = entry; e != null; e = e.Next) QueueEnd(e);
        }
        Dispatch();
    }

    /// <summary>Advances every track by <paramref name="dt"/> seconds, poses the skeleton and raises what happened.</summary>
    public void Update(float dt)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var entry = _tracks[i];
            if (entry == null) continue;
            float before = entry.Time;
            float after = before + dt * entry.TimeScale;
            entry.Time = after;
            if (after < 0f) continue; // a queued start still waiting out its delay
            Advance(entry, MathF.Max(0f, before), after);
            Pose(entry);
            if (entry.IsComplete || (entry.Next != null && entry.CompletedLoops > 0))
            {
                var next = entry.Next;
                QueueEnd(entry);
                _tracks[i] = next;
                if (next != null)
                {
                    float overflow = MathF.Max(0f, after - entry.Animation.Duration * entry.CompletedLoops);
                    next.Time = overflow - next.Delay;
                    if (next.Time >= 0f) Pose(next);
                }
            }
        }
        Dispatch();
    }

    /// <summary>Poses the skeleton from every track's current time without advancing it.</summary>
    public void Apply()
    {
        foreach (var entry in _tracks)
            if (entry != null && entry.Time >= 0f) Pose(entry);
    }

    private void Advance(TrackEntry entry, float from, float to)
    {
        var animation = entry.Animation;
        float d = animation.Duration;
        bool inclusive = entry.Fresh;
        entry.Fresh = false;
        if (d <= 0f)
        {
            if (entry.Loop) return;
            var all = animation.Events;
            for (int i = 0; i < all.Count; i++) _pending.Add((entry, Kind.Event, all[i].Name));
            entry.CompletedLoops = 1;
            _pending.Add((entry, Kind.Complete, null));
            return;
        }
        if (!entry.Loop)
        {
            if (entry.CompletedLoops > 0) return;
            RaiseEvents(entry, from, MathF.Min(to, d), inclusive);
            if (to >= d)
            {
                entry.CompletedLoops = 1;
                _pending.Add((entry, Kind.Complete, null));
            }
            return;
        }
        // A long step may cross several passes; each one raises its events and its completion.
        int passFrom = (int)MathF.Floor(from / d);
        int passTo = (int)MathF.Floor(to / d);
        float local = from - passFrom * d;
        for (int pass = passFrom; pass <= passTo && pass - passFrom < 1000; pass++)
        {
            float end = pass < passTo ? d : to - passTo * d;
            RaiseEvents(entry, local, end, inclusive);
            inclusive = true;
            if (pass < passTo)
            {
                entry.CompletedLoops++;
                _pending.Add((entry, Kind.Complete, null));
            }
            local = 0f;
        }
    }

    private void RaiseEvents(TrackEntry entry, float from, float to, bool inclusive)
    {
        // Index loops: a foreach over the read-only lists would box their enumerators every frame.
        var events = entry.Animation.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            bool after = inclusive ? ev.Time >= from : ev.Time > from;
            if (after && ev.Time <= to) _pending.Add((entry, Kind.Event, ev.Name));
        }
    }

    private void Pose(TrackEntry entry)
    {
        float t = entry.AnimationTime;
        if (entry.Loop && entry.CompletedLoops > 0 && entry.Next != null) t = entry.Animation.Duration;
        var timelines = entry.Animation.Timelines;
        for (int i = 0; i < timelines.Count; i++)
        {
            var timeline = timelines[i];
            _skeleton.FindBone(timeline.Bone)?.Set(timeline.Property, timeline.Sample(t));
        }
    }

    private void QueueEnd(TrackEntry entry)
    {
        if (entry.Ended) return;
        entry.Ended = true;
        _pending.Add((entry, Kind.End, null));
    }

    private void Dispatch()
    {
        if (_pending.Count == 0) return;
        // Handlers may start animations, which queue more; those go out in the next round.
        while (_pending.Count > 0)
        {
            _dispatching.Clear();
            _dispatching.AddRange(_pending);
            _pending.Clear();
            foreach (var (entry, kind, name) in _dispatching)
            {
                switch (kind)
                {
                    case Kind.Event:
                        entry.Event?.Invoke(entry, name!);
                        Event?.Invoke(entry, name!);
                        break;
                    case Kind.Complete:
                        entry.Complete?.Invoke(entry);
                        Complete?.Invoke(entry);
                        break;
                    case Kind.End:
                        entry.End?.Invoke(entry);
                        End?.Invoke(entry);
                        break;
                }
            }
        }
        _dispatching.Clear();
    }
}
