/*
 * Builds a tab as a button whose own face is clear, with a plate, a glyph and a name layered on
 * it. The constructor sets the unselected look directly, without tweens. After that only Play
 * changes State, and it animates the three parts towards the look of the state it is given.
 */
namespace Trivo.Game.Ui.MainMenu;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>One tab of the bottom bar, always named under its picture; "Selected" lifts it onto a bright plate, "Unselected" lowers it.</summary>
public sealed class MenuTab : Button
{
    public const string Selected = "Selected";
    public const string Unselected = "Unselected";
    public const float TabWidth = 200f;
    public const float TabHeight = 118f;

    private readonly Image _plate;
    private readonly Image _glyph;
    private readonly Text _name;
    // An unselected tab still reads as a tab to press: its picture in full colour, its name under it.
    private const float UnselectedGlyphY = -12f;
    private const float UnselectedNameAlpha = 0.9f;

    public MenuTab(int index, string name, TextureData glyph)
    {
        Index = index;
        Name = "Tab" + name;
        SizeDelta = new Vector2(TabWidth, TabHeight);
        PreferredWidth = TabWidth;
        PreferredHeight = TabHeight;
        // The button's own face, edge and label are blanked, since the plate and _name take their
        // place.
        Color = Color.Clear;
        EdgeColor = null;
        EdgeHeight = 0f;
        PressedScale = 0.95f;
        Label.Content = "";
        // Takes no raycasts, so a tap on it reaches the button. At 184 by 104 it leaves 8 units
        // free at each side and 7 above and below.
        _plate = Add(new Image
        {
            Name = "Plate",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(TabWidth - 16f, TabHeight - 14f),
            Color = Palette.Ribbon,
            EdgeColor = Palette.RibbonEdge,
            EdgeHeight = 8f,
            CornerRadius = 30f,
            Alpha = 0f,
            RaycastTarget = false,
        });
        _glyph = Add(new Image
        {
            Name = "Glyph",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(72f, 72f),
            Texture = glyph,
            PreserveAspect = true,
            AnchoredPosition = new Vector2(0f, UnselectedGlyphY),
            RaycastTarget = false,
        });
        // Something waits behind the tab (free coins in the shop): a red dot on the picture's corner.
        Dot = _glyph.Add(PopupLook.RedDot(new Vector2(-2f, 6f), 26f));
        _name = Add(UiLook.Label(name, Palette.CaptionSize - 2f).OnColour(2.5f));
        _name.Anchor = Anchors.Bottom;
        _name.Pivot = Anchors.Bottom;
        _name.SizeDelta = new Vector2(TabWidth - 20f, 34f);
        _name.AnchoredPosition = new Vector2(0f, -12f);
        _name.Alpha = UnselectedNameAlpha;
        State = Unselected;
    }

    public int Index { get; }
    /// <summary>
    /// A child of the glyph, so it travels with the picture when Play moves or scales it.
    /// </summary>
    public Image Dot { get; }
    public string State { get; private set; }

    public void Play(string state)
    {
        State = state;
        // Any string other than Selected is stored in State as given, yet gets the unselected
        // look.
        bool on = state == Selected;
        // Ends the tweens of an earlier Play first, or a quick change of tab would leave two of
        // them driving one property.
        foreach (var e in (ReadOnlySpan<UiElement>)[_plate, _glyph, _name]) e.KillTweens();
        _plate.FadeTo(on ? 1f : 0f, 0.2f);
        _plate.ScaleTo(on ? 1f : 0.85f, 0.25f).SetEase(Ease.OutBack);
        // Y grows downwards, so -16 sits 4 units higher than the resting -12.
        _glyph.MoveTo(new Vector2(0f, on ? -16f : UnselectedGlyphY), 0.25f).SetEase(Ease.OutBack);
        _glyph.ScaleTo(on ? 1.15f : 0.9f, 0.25f).SetEase(Ease.OutBack);
        _name.FadeTo(on ? 1f : UnselectedNameAlpha, 0.2f);
    }
}
