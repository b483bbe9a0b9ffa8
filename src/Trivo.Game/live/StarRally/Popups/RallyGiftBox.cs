/*
 * Draws a gift box from two pictures, a base and a lid, laid over each other in one square. The
 * constructor creates both without textures, and Show picks the look for a box type and sets the
 * two together so they match.
 */
namespace Trivo.Game.Live.StarRally.Popups;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Profile;

/// <summary>The still gift box of a rally rank: gold, silver and bronze for the podium, purple for the rest of the top ten.</summary>
public sealed class RallyGiftBox : UiElement
{
    private readonly Image _box;
    private readonly Image _lid;

    public RallyGiftBox(float size)
    {
        Name = "GiftBox";
        SizeDelta = new Vector2(size, size);
        Pivot = Anchors.Center;
        // Each offset cancels its pivot. At size 100 the base's pivot lies 45 from the middle and
        // its position is 45 too, so base and lid both cover the parent's square.
        _box = Add(Part(size, new Vector2(0.5f, 0.95f), new Vector2(0f, size * 0.45f)));
        _lid = Add(Part(size, new Vector2(0.9f, 0.42f), new Vector2(size * 0.4f, size * -0.08f)));
    }

    public GiftBoxType BoxType { get; private set; } = GiftBoxType.RankedEventBasic;

    /// <summary>
    /// A type without its own case, RankedEventBasic among them, gets the blue look.
    /// </summary>
    public static GiftBoxPictures.Look LookOf(GiftBoxType type) => type switch
    {
        GiftBoxType.RankedEvent1 => GiftBoxPictures.Gold,
        GiftBoxType.RankedEvent2 => GiftBoxPictures.Silver,
        GiftBoxType.RankedEvent3 => GiftBoxPictures.Bronze,
        GiftBoxType.RankedEventMid => GiftBoxPictures.Purple,
        _ => GiftBoxPictures.Blue,
    };

    public void Show(GiftBoxType type)
    {
        BoxType = type;
        var look = LookOf(type);
        _box.Texture = GiftBoxPictures.Base(look);
        _lid.Texture = GiftBoxPictures.Lid(look);
    }

    private static Image Part(float size, Vector2 pivot, Vector2 position) => new()
    {
        Name = "Part",
        Anchor = Anchors.Center,
        Pivot = pivot,
        AnchoredPosition = position,
        SizeDelta = new Vector2(size, size),
        PreserveAspect = true,
        RaycastTarget = false,
    };
}
