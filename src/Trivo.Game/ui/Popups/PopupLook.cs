/*
 * Creates styled interface elements for dialogs and returns them without a parent, keeping no
 * state between calls. A popup such as MessagePopup starts with Panel, adds the close button, then
 * fills a PanelColumn with an Icon, a Line and its buttons. The primary, secondary and danger
 * buttons share StyledButton, and IconButton extends the first two, so a change there reaches them
 * all. Sizes here are tied to the spacing those callers use.
 */
namespace Trivo.Game.Ui.Popups;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Sound;

/// <summary>The pieces every popup is built from, so all dialogs share one look: panel with a ribbon, round close button, big buttons, icon counters.</summary>
public static class PopupLook
{
    public const float PanelWidth = 560f;
    /// <summary>
    /// The ribbon is centred on the panel's top edge, so half of it, 50 units, lies over the
    /// content area. A column's Top has to exceed that: MessagePopup uses 75, which leaves 25 units
    /// clear.
    /// </summary>
    public const float RibbonHeight = 100f;
    public const float ButtonHeight = 110f;
    public static readonly Color Subtle = Color.Hex("#6B7394");
    public static readonly Color Well = Color.Hex("#EEF3FB");

    /// <summary>A centred white panel; its ribbon title sits across the top edge.</summary>
    public static Image Panel(float height, string title, out Text titleLabel, float width = PanelWidth)
    {
        // The panel takes raycasts so that a tap on its bare surface stops here and does not count
        // as a tap on the OverlayImage behind it.
        var panel = new Image
        {
            Name = "Body",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(width, height),
            Color = Palette.Panel,
            CornerRadius = 36f,
            Shadow = UiShadow.Panel,
            RaycastTarget = true,
        };
        // The ribbon is 60 units narrower than the panel, 30 on either side, so the default width
        // of 560 gives a ribbon of 500.
        var ribbon = panel.Add(new Image
        {
            Name = "Ribbon",
            Anchor = Anchors.Top,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(width - 60f, RibbonHeight),
            Color = Palette.Ribbon,
            EdgeColor = Palette.RibbonEdge,
            EdgeHeight = 10f,
            CornerRadius = 30f,
            Shadow = new UiShadow(new Vector2(0f, 4f), 8f, new Color(0f, 0f, 0f, 0.2f)),
            RaycastTarget = false,
        });
        // The label goes out to the caller because the title's room depends on what else sits on
        // the ribbon. The 40 units taken off below leave 460 of a 500 ribbon; MessagePopup takes
        // off 120 when it has a close button, leaving 380, and BestFit shrinks a long title down
        // to size 28 at the least.
        titleLabel = ribbon.Add(Label(title, Palette.TitleSize * 0.85f).OnColour(4f));
        titleLabel.BestFit = true;
        titleLabel.MinFontSize = 28f;
        titleLabel.AnchorMax = new Vector2(1f, 0.92f);
        titleLabel.SizeDelta = new Vector2(-40f, 0f);
        return panel;
    }

    /// <summary>The red dot on an icon's top right corner that says something waits behind it; hidden at first.</summary>
    public static Image RedDot(Vector2 position, float size) => new()
    {
        Name = "Dot",
        Anchor = Anchors.TopRight,
        Pivot = Anchors.Center,
        AnchoredPosition = position,
        SizeDelta = new Vector2(size, size),
        CornerRadius = size / 2f,
        Color = Palette.Close,
        BorderWidth = 3f,
        BorderColor = Color.White,
        RaycastTarget = false,
        Visible = false,
    };

    /// <summary>The red round close button, at the panel's top-right corner.</summary>
    public static Button CloseButton(Action onClick)
    {
        // The radius is half the side, 42 of 84, which makes the square a circle; change both
        // together. The sound is requested before the callback runs, and without a SoundManager
        // the callback still runs.
        var button = new Button
        {
            Name = "Close",
            Anchor = Anchors.TopRight,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(-14f, 14f),
            SizeDelta = new Vector2(84f, 84f),
            Color = Palette.Close,
            EdgeColor = Color.Hex("#C23B38"),
            EdgeHeight = 6f,
            CornerRadius = 42f,
            OnClick = () => { SoundManager.i?.PlayOneShot(SoundName.ButtonClose); onClick(); },
        };
        // The caption stays empty because the mark is drawn by the two bars below.
        button.Label.Content = "";
        // Two identical bars turned 45 degrees in opposite directions form the cross. They take no
        // raycasts, so a tap on them still reaches the button.
        for (int i = 0; i < 2; i++)
            button.Add(new Image
            {
                Name = "Cross",
                Anchor = Anchors.Center,
                Pivot = Anchors.Center,
                AnchoredPosition = new Vector2(0f, -3f),
                SizeDelta = new Vector2(44f, 11f),
                CornerRadius = 5.5f,
                Rotation = i == 0 ? 45f : -45f,
                Color = Color.White,
                RaycastTarget = false,
            });
        return button;
    }

    public static Button PrimaryButton(string text, Action onClick, float width = 380f) => StyledButton(text, onClick, width, Palette.Primary, Palette.PrimaryEdge);

    public static Button SecondaryButton(string text, Action onClick, float width = 380f) => StyledButton(text, onClick, width, Palette.Secondary, Palette.SecondaryEdge);

    /// <summary>The red button of a choice that costs the player something (quitting, giving up); it plays no click of its own.</summary>
    public static Button DangerButton(string text, Action onClick, float width) =>
        StyledButton(text, onClick, width, Palette.Close, Color.Hex("#C23B38"), clickSound: false);

    /// <summary>
    /// The caption also becomes the element's name, which stays as it was when a popup later
    /// changes Label.Content, as NoInternetPopup does while connecting. With clickSound false the
    /// caller's action is assigned directly, so a sound is up to that action.
    /// </summary>
    private static Button StyledButton(string text, Action onClick, float width, Color face, Color edge, bool clickSound = true)
    {
        var button = new Button
        {
            Name = text,
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            SizeDelta = new Vector2(width, ButtonHeight),
            Color = face,
            EdgeColor = edge,
            EdgeHeight = 10f,
            CornerRadius = 32f,
            OnClick = clickSound ? () => { SoundManager.i?.PlayOneShot(SoundName.ButtonPlay); onClick(); } : onClick,
        };
        button.Label.Content = text;
        button.Label.FontSize = 44f;
        button.Label.OnColour(3f);
        return button;
    }

    /// <summary>A button with an icon left of its caption (a coin price, an advertisement).</summary>
    public static Button IconButton(string text, TextureData icon, Action onClick, float width, bool secondary = false)
    {
        // The secondary flag changes only the colours; size, click sound and caption style come
        // from the same builder.
        var button = secondary ? SecondaryButton(text, onClick, width) : PrimaryButton(text, onClick, width);
        // These numbers belong together: the icon's left edge is at 30 and it is 64 wide, so it
        // ends at 94, and the caption starts at 96. The Left pivot matters, since Icon's default
        // centre pivot would put the icon's middle at 30 and its edge at -2.
        button.LabelPadding = new UiPadding(96f, 6f, 20f, 6f);
        button.Add(Icon(icon, 64f, new Vector2(30f, -4f), Anchors.Left, Anchors.Left));
        return button;
    }

    /// <summary>
    /// A null colour selects Palette.Ink, which cannot be a default argument because a Color is not
    /// a compile-time constant.
    /// </summary>
    public static Text Label(string text, float size, Color? color = null) => UiLook.Label(text, size, color ?? Palette.Ink);

    /// <summary>A label <paramref name="height"/> tall across a column (a <see cref="PanelColumn"/>), 30 units in from either side.</summary>
    public static Text Line(string text, float size, float height, Color? color = null)
    {
        var label = Label(text, size, color);
        label.AnchorMin = new Vector2(0f, 0f);
        label.AnchorMax = new Vector2(1f, 0f);
        label.Pivot = Anchors.Top;
        label.SizeDelta = new Vector2(-60f, height);
        label.BestFit = true;
        label.MinFontSize = 20f;
        return label;
    }

    /// <summary>
    /// The size is a square box; PreserveAspect fits a texture of other proportions inside it
    /// without stretching. With the default pivot, position places the icon's centre, so a corner
    /// anchor makes it straddle that corner, as the ticks in LetsConnectPopup do.
    /// </summary>
    public static Image Icon(TextureData texture, float size, Vector2 position = default, Vector2? anchor = null, Vector2? pivot = null) => new()
    {
        Name = "Icon",
        Anchor = anchor ?? Anchors.Top,
        Pivot = pivot ?? Anchors.Center,
        AnchoredPosition = position,
        SizeDelta = new Vector2(size, size),
        Texture = texture,
        PreserveAspect = true,
        RaycastTarget = false,
    };

    /// <summary>A soft rounded well behind grouped content (placed by its column).</summary>
    public static Image WellBox(Vector2 size) => new()
    {
        Name = "Well",
        Anchor = Anchors.Top,
        Pivot = Anchors.Top,
        SizeDelta = size,
        Color = Well,
        CornerRadius = 26f,
        RaycastTarget = false,
    };

    /// <summary>A small orange badge with white text (counts, "+3").</summary>
    public static Image Badge(string text, Vector2 size, out Text label)
    {
        // The badge's centre sits on its parent's bottom right corner, so it overhangs the element
        // it counts for.
        var badge = new Widgets.Badge
        {
            Anchor = Anchors.BottomRight,
            Pivot = Anchors.Center,
            Size = size,
            Color = Palette.Ribbon,
            EdgeColor = Palette.RibbonEdge,
            EdgeHeight = 4f,
            Text = text,
        };
        // The label is the badge's own, handed out so the caller can change the count later
        // without rebuilding the badge; longer text shrinks to size 14 at the least.
        label = badge.Label;
        label.BestFit = true;
        label.MinFontSize = 14f;
        return badge;
    }
}
