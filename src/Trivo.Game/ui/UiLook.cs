/*
 * Holds shared colours and type sizes, and builds or places elements that use them. RoundedPanel
 * and Label return new elements, falling back to Panel and Text when no colour is given; Stretch
 * changes the element it receives and returns that same one. None of them attaches an element to a
 * parent.
 */
namespace Trivo.Game.Ui;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;

/// <summary>The level screen's palette, type sizes and a few layout helpers.</summary>
public static class UiLook
{
    public static readonly Color Panel = Color.White;
    public static readonly Color Text = Color.Hex("#24305E");
    public static readonly Color Ribbon = Color.Hex("#FF7A45");
    public static readonly Color RibbonEdge = Color.Hex("#D9582A");
    public static readonly Color Star = Color.Hex("#FFD84D");
    public static readonly Color StarRim = Color.Hex("#E59A00");
    public static readonly Color Primary = Color.Hex("#3DBE5A");
    public static readonly Color Danger = Color.Hex("#F0524F");

    public const float Title = 56f, Counter = 40f, Body = 36f, Caption = 28f;

    /// <summary>Stretches an element over its parent, inset by the given margins (canvas units).</summary>
    public static T Stretch<T>(T e, float left, float top, float right, float bottom) where T : UiElement
    {
        // Between opposite corner anchors SizeDelta is relative to the parent's size, hence
        // negative, and the centre moves by half the margin difference: left 10 and right 30 give
        // a width 40 below the parent's, shifted 10 to the left.
        e.AnchorMin = Anchors.TopLeft;
        e.AnchorMax = Anchors.BottomRight;
        e.Pivot = Anchors.Center;
        e.SizeDelta = new Vector2(-(left + right), -(top + bottom));
        e.AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return e;
    }

    /// <summary>A rounded white panel with the game's soft shadow.</summary>
    public static Image RoundedPanel(Vector2 size, Color? color = null, float radius = 28f) => new()
    {
        SizeDelta = size,
        Color = color ?? Panel,
        CornerRadius = radius,
        Shadow = UiShadow.Panel,
        RaycastTarget = false,
    };

    /// <summary>
    /// A zero SizeDelta between corner anchors makes the label fill its parent, so the text is
    /// centred there.
    /// </summary>
    public static Text Label(string text, float size, Color? color = null) => new()
    {
        Content = text,
        FontSize = size,
        Color = color ?? Text,
        HorizontalAlign = HorizontalAlign.Center,
        VerticalAlign = VerticalAlign.Middle,
        AnchorMin = Anchors.TopLeft,
        AnchorMax = Anchors.BottomRight,
        SizeDelta = Vector2.Zero,
    };
}
