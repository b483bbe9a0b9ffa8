namespace Trivo.Game.Live.DailyRewards;

using Trivo.Engine.Animation;

/// <summary>
/// A reward opening as a timeline: numbered tracks, each one keyframe animation over a shared rig,
/// that play together from time 0. Tracks are muted to pick one variant of a screen (which gift box
/// opens, which layout the reward counts take); <see cref="Rebuild"/> takes the mute flags in for
/// the next <see cref="Play"/>. Ends with <see cref="Finished"/> once every playing track is done.
/// </summary>
public sealed class RewardTimeline
{
    private readonly Skeleton _rig;
    private readonly SkeletonAnimator _animator;
    private readonly List<KeyframeAnimation> _tracks = new();
    private readonly List<bool> _muted = new();
    private readonly List<int> _built = new();
    private int _running;

    public RewardTimeline(Skeleton rig, object owner)
    {
        _rig = rig;
        _animator = new SkeletonAnimator(rig, owner);
    }

    public int TrackCount => _tracks.Count;
    public bool IsPlaying => _running > 0;
    /// <summary>Runs once per play when its last track ends (not when stopped).</summary>
    public event Action? Finished;
    /// <summary>Events keyed in the tracks, by name.</summary>
    public event Action<string>? EventRaised;

    /// <summary>The tracks that the last <see cref="Rebuild"/> kept, in track order.</summary>
    public IReadOnlyList<int> BuiltTracks => _built;

    public int AddTrack(KeyframeAnimation animation)
    {
        _rig.AddAnimation(animation);
        _tracks.Add(animation);
        _muted.Add(false);
        return _tracks.Count - 1;
    }

    public string TrackName(int track) => _tracks[track].Name;
    public bool IsMuted(int track) => _muted[track];

    public void Mute(int track, bool muted = true)
    {
        if (track >= 0 && track < _muted.Count) _muted[track] = muted;
    }

    public void UnmuteAll()
    {
        for (int i = 0; i < _muted.Count; i++) _muted[i] = false;
    }

    public void MuteAll()
    {
        for (int i = 0; i < _muted.Count; i++) _muted[i] = true;
    }

    /// <summary>Takes the current mute flags as the set of tracks the next play runs.</summary>
    public void Rebuild()
    {
        _built.Clear();
        for (int i = 0; i < _tracks.Count; i++)
            if (!_muted[i]) _built.Add(i);
    }

    /// <summary>Plays the built tracks from time 0; their first poses show at once.</summary>
    public void Play()
    {
        Stop();
        _rig.SetToSetupPose();
        _running = _built.Count;
        foreach (int track in _built)
        {
            var entry = _animator.Play(_tracks[track].Name, loop: false, track: track);
            if (entry == null) { _running--; continue; }
            entry.Event = (_, name) => EventRaised?.Invoke(name);
            entry.Complete = _ => OnTrackDone();
        }
        if (_built.Count == 0) Finished?.Invoke();
    }

    /// <summary>Stops where it is and puts every part back to its set-up pose (time 0).</summary>
    public void Stop()
    {
        _running = 0;
        _animator.ResetPose();
    }

    /// <summary>Advances by hand (tests).</summary>
    public void Update(float dt) => _animator.Update(dt);

    private void OnTrackDone()
    {
        if (_running <= 0) return;
        if (--_running == 0) Finished?.Invoke();
    }
}
