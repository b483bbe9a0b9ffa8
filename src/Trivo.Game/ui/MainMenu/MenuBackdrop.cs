/*
 * Creates a fixed set of faint circles once, in the constructor, and leaves their motion to
 * endless tweens, so no update code is needed.
 */
namespace Trivo.Game.Ui.MainMenu;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;

/// <summary>Soft light bubbles drifting over the sky behind the home screen.</summary>
public sealed class MenuBackdrop : UiElement
{
    // (x fraction, y fraction, diameter, drift): fixed, so every visit looks the same.
    private static readonly (float X, float Y, float Size, float Drift)[] Bubbles =
    [
        (0.08f, 0.22f, 150f, 18f), (0.86f, 0.16f, 110f, 14f), (0.72f, 0.38f, 220f, 22f), (0.16f, 0.52f, 90f, 12f),
        (0.92f, 0.6f, 140f, 16f), (0.3f, 0.74f, 260f, 26f), (0.62f, 0.86f, 120f, 14f), (0.04f, 0.9f, 180f, 20f),
    ];

    public MenuBackdrop()
    {
        Name = "Backdrop";
        RaycastTarget = false;
        for (int i = 0; i < Bubbles.Length; i++)
        {
            var (x, y, size, drift) = Bubbles[i];
            // The empty holder pins the bubble to a fraction of the backdrop's size, so the circle
            // inside can drift by plain offsets from zero and still follow a resize.
            var holder = Add(new UiElement { Name = "Bubble" + i, AnchorMin = new Vector2(x, y), AnchorMax = new Vector2(x, y), Pivot = Anchors.Center });
            var bubble = holder.Add(new Image
            {
                Name = "Circle",
                Anchor = Anchors.Center,
                Pivot = Anchors.Center,
                SizeDelta = new Vector2(size, size),
                CornerRadius = size / 2f,
                Color = Color.White.WithAlpha(0.07f + 0.02f * (i % 3)),
                RaycastTarget = false,
            });
            // Yoyo returns each circle to its start, so the endless loop never jumps. Durations
            // grow from 3.2 to 6.0 across the eight bubbles, which keeps them out of step.
            bubble.MoveTo(new Vector2(drift * 0.4f, -drift), 3.2f + 0.4f * i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
