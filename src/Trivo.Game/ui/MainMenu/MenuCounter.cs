/*
 * Lays out a pressable pill in one of two forms, chosen by valueOnIcon. Either the value sits on
 * the icon and a caption fills the band beside it, or the value itself takes that band and there
 * is no caption. Place sets up the band for both.
 */
namespace Trivo.Game.Ui.MainMenu;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.Ui;

/// <summary>A counter pill of the main menu's top bar: a big icon over its left end, a value and an optional caption (the life timer).</summary>
public sealed class MenuCounter : Button
{
    public const float PillWidth = 188f;
    public const float PillHeight = 64f;
    public const float IconSize = 88f;

    public MenuCounter(string name, TextureData icon, bool valueOnIcon)
    {
        Name = name;
        SizeDelta = new Vector2(PillWidth, PillHeight);
        Color = Palette.Ink.WithAlpha(0.42f);
        CornerRadius = PillHeight / 2f;
        EdgeColor = null;
        EdgeHeight = 0f;
        BorderWidth = 3f;
        BorderColor = Color.White.WithAlpha(0.5f);
        PressedScale = 0.96f;
        Label.Content = "";
        Icon = Add(new Image
        {
            Name = "Icon",
            Anchor = Anchors.Left,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(10f, 0f),
            SizeDelta = new Vector2(IconSize, IconSize),
            Texture = icon,
            PreserveAspect = true,
            RaycastTarget = false,
        });
        var valueParent = valueOnIcon ? (UiElement)Icon : this;
        Value = valueParent.Add(UiLook.Label("", valueOnIcon ? Palette.CounterSize : Palette.CounterSize - 2f).OnColour(3f));
        Value.BestFit = true;
        Value.MinFontSize = 20f;
        if (valueOnIcon)
        {
            // Stretched over the 88-unit icon less the margins, which leaves the value a box of 64
            // by 58, nudged up by 2.
            Value.AnchorMin = Vector2.Zero;
            Value.AnchorMax = Vector2.One;
            Value.SizeDelta = new Vector2(-24f, -30f);
            Value.AnchoredPosition = new Vector2(0f, -2f);
            Caption = Add(UiLook.Label("", Palette.CaptionSize + 2f).OnColour(3f));
            Place(Caption);
        }
        else
        {
            Place(Value);
        }
    }

    public Image Icon { get; }
    public Text Value { get; }
    /// <summary>
    /// Null unless the counter was built with valueOnIcon, so callers must check it.
    /// </summary>
    public Text? Caption { get; }

    // The text band right of the icon.
    private static void Place(Text text)
    {
        text.AnchorMin = new Vector2(0f, 0f);
        text.AnchorMax = new Vector2(1f, 1f);
        text.Pivot = Anchors.Center;
        // The band is 188 - 74 = 114 wide and its centre is shifted right by 29, so it spans 66 to
        // 180. That clears the icon, which ends at 54, and leaves 8 at the right end.
        text.SizeDelta = new Vector2(-(IconSize / 2f + 30f), -12f);
        text.AnchoredPosition = new Vector2((IconSize / 2f + 10f) / 2f + 2f, 0f);
        text.BestFit = true;
        // Replaces the minimum of 20 that the constructor gave a value placed here.
        text.MinFontSize = 18f;
    }
}
