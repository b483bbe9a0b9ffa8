namespace Trivo.Engine.Animation;

using Trivo.Engine.Core;
using Trivo.Engine.Tweens;

/// <summary>
/// Drives a <see cref="Skeleton"/>'s <see cref="AnimationState"/> with the frame clock while anything
/// plays: <c>animator.Play("Appear", loop: false).Complete += _ => ...</c>. The clock is a tween
/// targeted at <see cref="Owner"/>, so the animation stops with its owner's canvas or node.
/// </summary>
public sealed class SkeletonAnimator
{
    private readonly Action _tick;
    private Tween? _driver;

    public SkeletonAnimator(Skeleton skeleton, object? owner = null)
    {
        Skeleton = skeleton;
        State = new AnimationState(skeleton);
        Owner = owner;
        _tick = Tick;
    }

    public Skeleton Skeleton { get; }
    public AnimationState State { get; }
    public object? Owner { get; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Runs on unscaled time (keeps moving while the game's time scale is 0).</summary>
    public bool Unscaled { get; set; }

    public bool IsPlaying => State.HasActiveTracks;

    /// <summary>Plays an animation from its start on a track; its first pose shows at once. Null for an unknown name.</summary>
    public TrackEntry? Play(string name, bool loop = false, int track = 0)
    {
        var entry = State.SetAnimation(track, name, loop);
        if (entry == null) return null;
        State.Apply();
        EnsureDriver();
        return entry;
    }

    /// <summary>Plays <paramref name="name"/> once the track's current animation ends.</summary>
    public TrackEntry? Queue(string name, bool loop = false, int track = 0, float delay = 0f)
    {
        var entry = State.AddAnimation(track, name, loop, delay);
        if (entry != null) EnsureDriver();
        return entry;
    }

    public bool SetSkin(string name) => Skeleton.SetSkin(name);

    /// <summary>Ends every track where it stands (the pose stays).</summary>
    public void Stop()
    {
        State.ClearTracks();
        StopDriver();
    }

    /// <summary>Ends every track and puts the bones back in their set-up pose.</summary>
    public void ResetPose()
    {
        Stop();
        Skeleton.SetToSetupPose();
    }

    /// <summary>Advances by hand (tests, or a caller with its own clock).</summary>
    public void Update(float dt)
    {
        State.Update(dt * TimeScale);
        if (!State.HasActiveTracks) StopDriver();
    }

    private void Tick() => Update(Unscaled ? App.Time.UnscaledDeltaTime : App.Time.DeltaTime);

    private void EnsureDriver()
    {
        if (_driver is { IsActive: true }) return;
        // An endless tween is only the clock; its value is not used.
        _driver = Tween.Float(0f, 1f, 1f, static _ => { })
            .SetEase(Ease.Linear)
            .SetLoops(-1)
            .SetUpdate(Unscaled ? TweenUpdate.Unscaled : TweenUpdate.Frame)
            .SetTarget(Owner)
            .OnUpdate(_tick);
    }

    private void StopDriver()
    {
        var driver = _driver;
        _driver = null;
        driver?.Kill();
    }
}
