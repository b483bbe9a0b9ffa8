/*
 * Draws the streak as a yellow bar with an egg-shaped marker at the end of each step. SetValue is
 * the single place where the display changes: Init feeds it the stored streak, and
 * LoseDuckAnimation calls it repeatedly with falling values.
 */
namespace Trivo.Game;

using System.Numerics;
using Trivo.Engine;

/// <summary>The duck dash streak as a bar of three steps with an egg marker per step; on a loss it drains to nothing.</summary>
public sealed class DuckDashSlider : UiElement
{
    public const int Steps = GameRules.MaxDuckDashLevel;
    private static readonly Color Track = Color.Hex("#DCE3F2");
    private static readonly Color FillColour = Color.Hex("#FFC928");

    private readonly Image _fill;
    private readonly Image[] _eggs = new Image[Steps];
    private float _value;

    public DuckDashSlider()
    {
        Name = "DuckDashSlider";
        SizeDelta = new Vector2(420f, 110f);
        var track = Add(new Image
        {
            Name = "Track",
            Anchor = Anchors.Left,
            Pivot = Anchors.Left,
            SizeDelta = new Vector2(420f, 30f),
            Color = Track,
            CornerRadius = 15f,
            RaycastTarget = false,
        });
        _fill = track.Add(new Image
        {
            Name = "Fill",
            Anchor = Anchors.Left,
            Pivot = Anchors.Left,
            SizeDelta = new Vector2(0f, 30f),
            Color = FillColour,
            EdgeColor = Palette.CoinRim,
            EdgeHeight = 5f,
            CornerRadius = 15f,
            RaycastTarget = false,
        });
        // Markers sit 8 units before the end of their step: with three steps, at x = 132, 272 and
        // 412.
        for (int i = 0; i < Steps; i++)
        {
            _eggs[i] = Add(new Image
            {
                Name = "Egg" + (i + 1),
                Anchor = Anchors.Left,
                Pivot = Anchors.Center,
                AnchoredPosition = new Vector2(420f * (i + 1) / Steps - 8f, 0f),
                SizeDelta = new Vector2(62f, 76f),
                CornerRadius = 31f,
                Color = Color.White,
                BorderWidth = 5f,
                BorderColor = Track,
                RaycastTarget = false,
            });
        }
        SetValue(0f);
    }

    public float Value => _value;

    /// <summary>Shows the backed-up streak; returns it (0 when the player has none).</summary>
    public int Init()
    {
        // The returned number is the stored one, while SetValue clamps only what is drawn.
        int b = ActivePlayer.Profile?.BackupDuckDashLevel ?? 0;
        SetValue(b);
        return b;
    }

    public void SetValue(float value)
    {
        // Fractions are allowed, as the drain passes through them: with three steps, 1.5 gives a
        // fill 210 wide.
        _value = Math.Clamp(value, 0f, Steps);
        _fill.SizeDelta = new Vector2(420f * _value / Steps, 30f);
        _fill.Visible = _value > 0.01f;
        for (int i = 0; i < Steps; i++)
        {
            // The 0.001 margin keeps a marker lit despite float rounding. A value of 2 lights the
            // first two eggs, and 1.9 only the first.
            bool reached = _value >= i + 1 - 0.001f;
            _eggs[i].Color = reached ? Palette.Star : Color.White;
            _eggs[i].BorderColor = reached ? Palette.CoinRim : Track;
        }
    }

    /// <summary>The streak is lost: after half a second the bar drains over half a second.</summary>
    public Tween LoseDuckAnimation(Action? onEnd = null)
    {
        // Starts from the value shown at the time of the call. The tween is bound to this slider
        // so that it can be stopped by target.
        var tween = Tween.Float(_value, 0f, 0.5f, SetValue).SetDelay(0.5f).SetTarget(this);
        if (onEnd != null) tween.OnComplete(onEnd);
        return tween;
    }
}
