namespace Trivo.Game.Live.Streaks;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>The duck dash icon on the main menu: the egg of the current streak pops in, then floats.</summary>
public sealed class DuckDashUI : UiElement
{
    public const string SeenDuckDashFtueKey = "hasSeenDuckDashFTUE";
    public const float Width = 150f;
    public const float Height = 170f;

    private readonly DuckEggView _egg;
    private readonly Text _caption;

    public DuckDashUI()
    {
        Name = "DuckDashUI";
        SizeDelta = new Vector2(Width, Height);
        Visible = false;
        Add(new Image
        {
            Name = "Backdrop",
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            AnchoredPosition = new Vector2(0f, 2f),
            SizeDelta = new Vector2(Width - 6f, Width - 6f),
            CornerRadius = (Width - 6f) / 2f,
            Color = Color.White.WithAlpha(0.35f),
            BorderWidth = 4f,
            BorderColor = Color.White.WithAlpha(0.6f),
            RaycastTarget = false,
        });
        _egg = Add(new DuckEggView(new Vector2(Width, Height - 16f)) { Anchor = Anchors.Top, Pivot = Anchors.Top });
        var ribbon = Add(new Image
        {
            Name = "Ribbon",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            SizeDelta = new Vector2(Width - 10f, 42f),
            Color = Palette.Ribbon,
            EdgeColor = Palette.RibbonEdge,
            EdgeHeight = 5f,
            CornerRadius = 23f,
            Shadow = new UiShadow(new Vector2(0f, 3f), 6f, new Color(0f, 0f, 0f, 0.2f)),
            RaycastTarget = false,
        });
        _caption = ribbon.Add(PopupLook.Label("Duck Dash", Palette.CaptionSize).OnColour(3f));
        _caption.BestFit = true;
        _caption.MinFontSize = 16f;
        _caption.SizeDelta = new Vector2(-16f, -4f);
    }

    public DuckEggView Egg => _egg;

    /// <summary>
    /// Shows the egg of a streak level, popping in once and then floating; hidden until the player
    /// has been shown what the duck dash is. Returns how long the pop-in lasts (0 when hidden).
    /// </summary>
    public float Setup(int level)
    {
        _egg.Animator.Stop();
        if (level == 0 || App.Prefs.GetInt(SeenDuckDashFtueKey, 0) == 0)
        {
            Visible = false;
            return 0f;
        }
        Visible = true;
        _egg.SetLevel(level);
        _egg.ResetPose();
        var appear = _egg.Play(DuckEggView.AppearAnimation);
        _egg.Animator.Queue(DuckEggView.FloatAnimation, loop: true);
        return appear?.Animation.Duration ?? 0f;
    }
}
