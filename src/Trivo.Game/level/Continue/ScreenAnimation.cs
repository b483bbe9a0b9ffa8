namespace Trivo.Game.Level.Continue;

using System.Numerics;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;

/// <summary>
/// The in and out moves of a popup's inner screens (the offer, the streaks, the losses). Each move
/// reports its end exactly once, even when it is cut short.
/// </summary>
public static class ScreenAnimation
{
    public const float InSeconds = 0.3f;
    public const float OutSeconds = 0.22f;

    public static Tween In(UiElement view, Action? onEnd = null)
    {
        view.KillTweens();
        view.Visible = true;
        view.Alpha = 0f;
        view.LocalScale = new Vector2(0.85f);
        return Once(Tween.Sequence()
            .Append(view.FadeTo(1f, InSeconds * 0.7f))
            .Join(view.ScaleTo(Vector2.One, InSeconds).SetEase(Ease.OutBack)), onEnd);
    }

    public static Tween Out(UiElement view, Action? onEnd = null)
    {
        view.KillTweens();
        return Once(Tween.Sequence()
            .Append(view.FadeTo(0f, OutSeconds))
            .Join(view.ScaleTo(new Vector2(0.9f), OutSeconds).SetEase(Ease.InQuad))
            .AppendCallback(() => view.Visible = false), onEnd);
    }

    /// <summary>A gentle heartbeat, for the infinite-life heart.</summary>
    public static Tween Pulse(UiElement view) =>
        view.ScaleTo(new Vector2(1.12f), 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

    private static Tween Once(Sequence sequence, Action? onEnd)
    {
        if (onEnd == null) return sequence;
        bool reported = false;
        void Report()
        {
            if (reported) return;
            reported = true;
            onEnd();
        }
        return sequence.OnComplete(Report);
    }
}
