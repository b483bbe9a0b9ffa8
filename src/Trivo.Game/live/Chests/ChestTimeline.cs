namespace Trivo.Game.Live.Chests;

using Trivo.Engine.Animation;

/// <summary>
/// A timeline over a rig: root tracks that always play and output tracks that can be muted, each an
/// animation on its own animator track. A screen mutes the variants it does not need (the life or
/// no-life arrangement of a chest's rewards), rebuilds and plays.
/// </summary>
public sealed class ChestTimeline
{
    private readonly SkeletonAnimator _animator;
    private readonly List<(string Animation, int Track)> _roots = new();
    private readonly List<(string Animation, int Track)> _outputs = new();
    private readonly List<bool> _muted = new();

    public ChestTimeline(SkeletonAnimator animator) => _animator = animator;

    public int OutputCount => _outputs.Count;
    public bool IsPlaying => _animator.IsPlaying;

    public ChestTimeline AddRootTrack(string animation, int track)
    {
        _roots.Add((animation, track));
        return this;
    }

    public ChestTimeline AddOutputTrack(string animation, int track)
    {
        _outputs.Add((animation, track));
        _muted.Add(false);
        return this;
    }

    public void UnmuteAll()
    {
        for (int i = 0; i < _muted.Count; i++) _muted[i] = false;
    }

    public void MuteOutput(int index)
    {
        if (index >= 0 && index < _muted.Count) _muted[index] = true;
    }

    public bool IsMuted(int index) => index >= 0 && index < _muted.Count && _muted[index];

    /// <summary>Back to the start: everything the tracks move returns to its resting pose.</summary>
    public void Rebuild() => _animator.ResetPose();

    /// <summary>Plays every root track and the unmuted outputs from their start; the root track's entries are returned first.</summary>
    public List<TrackEntry> Play()
    {
        var entries = new List<TrackEntry>(_roots.Count + _outputs.Count);
        foreach (var (animation, track) in _roots)
            if (_animator.Play(animation, track: track) is { } e) entries.Add(e);
        for (int i = 0; i < _outputs.Count; i++)
            if (!_muted[i] && _animator.Play(_outputs[i].Animation, track: _outputs[i].Track) is { } e) entries.Add(e);
        return entries;
    }

    public void Stop() => _animator.Stop();
}
