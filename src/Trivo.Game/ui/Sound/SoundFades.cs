namespace Trivo.Game.Ui.Sound;

using Trivo.Engine.Tweens;

/// <summary>
/// The fades of one source, on unscaled time so a paused level does not hold them: the fade factor up
/// to full or down to silence, and the volume to a new level. A new fade replaces the running one.
/// </summary>
public static class SoundFades
{
    /// <summary>Fades up to full from where the fade stands; at once for no duration.</summary>
    public static void In(AudioSource source, float duration)
    {
        if (duration <= 0f)
        {
            source.Fade = 1f;
            return;
        }
        source.FadeTween = Linear(() => source.Fade, v => source.Fade = v, 1f, duration, source);
    }

    /// <summary>Fades down to silence, then <paramref name="done"/>; at once for no duration.</summary>
    public static void Out(AudioSource source, float duration, Action done)
    {
        if (duration <= 0f)
        {
            done();
            return;
        }
        source.FadeTween = Linear(() => source.Fade, v => source.Fade = v, 0f, duration, source).OnComplete(done);
    }

    /// <summary>Moves the volume to <paramref name="target"/>, replacing a running volume change; at once for no duration.</summary>
    public static void Volume(AudioSource source, float target, float duration)
    {
        source.VolumeTween?.Kill();
        if (duration <= 0f)
        {
            source.Volume = target;
            return;
        }
        source.VolumeTween = Linear(() => source.Volume, v => source.Volume = v, target, duration, source);
    }

    /// <summary>Stops the source's fade and volume change where they stand.</summary>
    public static void Kill(AudioSource source)
    {
        source.FadeTween?.Kill();
        source.FadeTween = null;
        source.VolumeTween?.Kill();
        source.VolumeTween = null;
    }

    private static Tween Linear(Func<float> get, Action<float> set, float to, float duration, AudioSource source) =>
        Tween.To(get, set, to, duration).SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(source);
}
