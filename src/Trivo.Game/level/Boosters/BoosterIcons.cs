/*
 * Paints booster pictures and small level symbols in code and hands them out from one cache keyed
 * by name. The painters work alike: each starts a square canvas, combines shapes, lays them down
 * from back to front with Inked or Fill, and turns the result into a texture. Later shapes cover
 * earlier ones, so the order of the calls is part of the picture. The wand comes from its item
 * preview instead, and InPopup takes its pictures from the popup icons.
 */
namespace Trivo.Game.Level.Boosters;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

using static Trivo.Game.Ui.IconPainter;

/// <summary>
/// The pictures of the boosters and of the level screen's small symbols, painted once on first use:
/// each booster has its own shape and colour, with a dark ink outline so it reads on any panel.
/// </summary>
public static class BoosterIcons
{
    /// <summary>
    /// Width and height of the canvases painted here. Shapes sit at fixed coordinates with y
    /// growing downwards, so changing this alone would crop or pad the drawings instead of scaling
    /// them.
    /// </summary>
    public const int Size = 128;

    private static readonly Color Ink = Color.Hex("#24305E");
    private static readonly PictureCache Cache = new();

    /// <summary>The booster's picture ("booster_{type}").</summary>
    public static TextureData Get(BoosterType type) => type switch
    {
        BoosterType.MagicWand => Cached("booster_2", () => ItemKinds.Preview(ItemKinds.MagicWand)),
        BoosterType.HourGlass => Cached("booster_3", HourGlass),
        BoosterType.Flashlight => Cached("booster_4", Searchlight),
        BoosterType.Undo => Cached("booster_5", Undo),
        BoosterType.Hairdrier => Cached("booster_6", BlowDryer),
        _ => Cached("booster_7", Snowflake),
    };

    /// <summary>The booster as the popups show it: the same picture as its reward.</summary>
    public static TextureData InPopup(BoosterType type) => PopupIcons.Item((RewardItem)(int)type);

    public static TextureData Lock => Cached("lock", Padlock);
    /// <summary>
    /// The same painter as the plain hourglass in colder colours; it needs a key of its own, or the
    /// cache would return whichever was painted first.
    /// </summary>
    public static TextureData FrozenHourGlass => Cached("hourglass_frozen", () => HourGlassIn(Color.Hex("#BFE6FF"), Color.Hex("#6FB8F0"), Color.Hex("#E8F7FF")));
    /// <summary>
    /// Drawn by the same method as "booster_7", but cached separately under its own key.
    /// </summary>
    public static TextureData Snow => Cached("snowflake", Snowflake);

    private static TextureData Cached(string name, Func<TextureData> make) => Cache.Get(name, make);

    /// <summary>Paints the shape in its colour over an ink outline.</summary>
    private static IconPainter Inked(this IconPainter p, IconPainter.Shape shape, Color color, float outline = 5f) =>
        p.Fill(Grow(shape, outline), Ink).Fill(shape, color);

    /// <summary>
    /// Takes a colour that varies over the shape, such as a Vertical gradient. The grown shape is
    /// filled with ink first, and the shape itself then covers all but the rim.
    /// </summary>
    private static IconPainter Inked(this IconPainter p, IconPainter.Shape shape, Func<Vector2, Color> color, float outline = 5f) =>
        p.Fill(Grow(shape, outline), Ink).Fill(shape, color);

    private static TextureData Searchlight()
    {
        var p = new IconPainter(Size, Size);
        // The beam first, so the lamp sits on it.
        var beam = Polygon(new Vector2(70, 54), new Vector2(122, 4), new Vector2(124, 40), new Vector2(84, 68));
        p.Fill(beam, Color.Hex("#FFF3A6").WithAlpha(0.85f));
        // The handle runs 34 right and 34 up, a slope of 45 degrees, which is why the head and
        // lens boxes are turned by 45 too.
        var body = Capsule(new Vector2(22, 108), new Vector2(56, 74), 14f);
        p.Inked(body, Vertical(Color.Hex("#5B8DEF"), Color.Hex("#2F5FBF"), 70, 120));
        var head = Box(new Vector2(68, 62), new Vector2(16, 22), 6f, 45f);
        p.Inked(head, Vertical(Color.Hex("#FFB347"), Color.Hex("#F07F2A"), 40, 86));
        // The lens centre lies 9 right and 9 up from the head's, which keeps it on the lamp's
        // axis.
        p.Fill(Box(new Vector2(77, 53), new Vector2(4, 18), 3f, 45f), Color.Hex("#FFF6C2"));
        p.Fill(Capsule(new Vector2(30, 98), new Vector2(44, 84), 3f), Color.White.WithAlpha(0.6f));
        return p.ToTexture("booster_4");
    }

    private static TextureData Undo()
    {
        var p = new IconPainter(Size, Size);
        var c = new Vector2(66, 70);
        var arc = Arc(c, 34f, 11f, 200f, 90f);
        var head = Polygon(new Vector2(8, 58), new Vector2(50, 44), new Vector2(28, 84));
        // Joined before inking, so one outline runs round the whole arrow and no ink line cuts the
        // head from the arc.
        var arrow = Union(arc, head);
        p.Inked(arrow, Vertical(Color.Hex("#FFD24D"), Color.Hex("#FF9A2E"), 20, 110));
        p.Fill(Arc(c, 38f, 2.5f, 230f, 300f), Color.White.WithAlpha(0.7f));
        return p.ToTexture("booster_5");
    }

    /// <summary>
    /// The middle puff sets the limit on the right: it ends at 110 + 18 * 0.6 = 120.8, and its
    /// radius of 3.5 and outline of 3 take it to 127.3 on a canvas 128 wide. A longer puff would be
    /// cut off.
    /// </summary>
    private static TextureData BlowDryer()
    {
        var p = new IconPainter(Size, Size);
        var handle = Box(new Vector2(46, 88), new Vector2(11, 26), 9f, 18f);
        var body = Union(Circle(new Vector2(44, 48), 28f), Box(new Vector2(78, 46), new Vector2(22, 15), 5f));
        // The handle goes down first, so that the body covers the joint.
        p.Inked(handle, Vertical(Color.Hex("#FF7AA8"), Color.Hex("#E0457F"), 60, 118));
        p.Inked(body, Vertical(Color.Hex("#FF8FB8"), Color.Hex("#E0457F"), 20, 78));
        p.Fill(Circle(new Vector2(44, 48), 11f), Color.White);
        p.Fill(Circle(new Vector2(44, 48), 5f), Color.Hex("#E0457F"));
        p.Fill(Box(new Vector2(101, 46), new Vector2(4, 17), 2f), Ink);
        // Puffs of air leaving the nozzle.
        foreach (var (y, len) in new[] { (26f, 14f), (46f, 18f), (66f, 14f) })
            p.Inked(Capsule(new Vector2(110, y), new Vector2(110 + len * 0.6f, y), 3.5f), Color.Hex("#9FE3FF"), 3f);
        return p.ToTexture("booster_6");
    }

    private static TextureData Snowflake()
    {
        var p = new IconPainter(Size, Size);
        var c = new Vector2(64, 64);
        IconPainter.Shape? flake = null;
        // Six arms 60 degrees apart, from -90 to 210. Each tip is 48 from the centre; the arm's
        // radius of 6 and the outline of 5 take it to 59, inside the 64 between centre and edge.
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f - 90f;
            var tip = c + Dir(a) * 48f;
            var arm = Capsule(c, tip, 6f);
            var mid = c + Dir(a) * 30f;
            var branch = Union(Capsule(mid, mid + Dir(a - 45f) * 15f, 4.5f), Capsule(mid, mid + Dir(a + 45f) * 15f, 4.5f));
            var part = Union(arm, branch);
            // The first arm has nothing to join yet. Gathering the arms into one shape keeps ink
            // lines out of the places where they meet.
            flake = flake == null ? part : Union(flake, part);
        }
        var shape = Union(flake!, Circle(c, 12f));
        p.Inked(shape, Vertical(Color.Hex("#E8F7FF"), Color.Hex("#6FC3F7"), 16, 112));
        p.Fill(Circle(c, 6f), Color.White);
        return p.ToTexture("booster_7");
    }

    private static TextureData HourGlass() => HourGlassIn(Color.Hex("#FFD84D"), Color.Hex("#FF9A2E"), Color.Hex("#8FD3FF"));

    private static TextureData HourGlassIn(Color sand, Color frame, Color glass)
    {
        var p = new IconPainter(Size, Size);
        var bulbs = Union(
            Polygon(new Vector2(34, 24), new Vector2(94, 24), new Vector2(68, 64), new Vector2(60, 64)),
            Polygon(new Vector2(60, 64), new Vector2(68, 64), new Vector2(94, 104), new Vector2(34, 104)));
        // The glass is forced opaque, as a see-through colour would let the ink laid beneath it
        // show.
        p.Inked(Grow(bulbs, 4f), glass.WithAlpha(1f));
        p.Fill(Polygon(new Vector2(46, 40), new Vector2(82, 40), new Vector2(66, 60), new Vector2(62, 60)), sand);
        p.Fill(Polygon(new Vector2(64, 74), new Vector2(84, 98), new Vector2(44, 98)), sand);
        // The falling stream links the upper sand, which ends at y 60, with the heap that starts
        // at 74.
        p.Fill(Capsule(new Vector2(64, 60), new Vector2(64, 92), 2f), sand);
        // The two plates come last, so they cover the flat ends of the bulbs near y 24 and 104.
        p.Inked(Box(new Vector2(64, 18), new Vector2(40, 8), 5f), frame, 4f);
        p.Inked(Box(new Vector2(64, 110), new Vector2(40, 8), 5f), frame, 4f);
        return p.ToTexture("hourglass");
    }

    private static TextureData Padlock()
    {
        var p = new IconPainter(Size, Size);
        // The arch ends at 64 - 24 = 40 and 64 + 24 = 88, where the two straight legs below carry
        // on with the same 7.
        p.Inked(Arc(new Vector2(64, 56), 24f, 7f, 180f, 0f), Color.Hex("#C9CFDB"));
        p.Inked(Capsule(new Vector2(40, 56), new Vector2(40, 66), 7f), Color.Hex("#C9CFDB"));
        p.Inked(Capsule(new Vector2(88, 56), new Vector2(88, 66), 7f), Color.Hex("#C9CFDB"));
        // Painted over the lower ends of the legs, so they seem to enter the body. The gradient's
        // 58 and 114 are the centre 86 minus and plus 28, and have to move with the box.
        p.Inked(Box(new Vector2(64, 86), new Vector2(36, 28), 10f), Vertical(Color.Hex("#FFD84D"), Color.Hex("#E59A00"), 58, 114));
        p.Fill(Circle(new Vector2(64, 82), 8f), Ink);
        p.Fill(Capsule(new Vector2(64, 84), new Vector2(64, 98), 4f), Ink);
        return p.ToTexture("lock");
    }

    /// <summary>A flame for the difficulty tag; the extreme one burns purple with a second tongue.</summary>
    public static TextureData Flame(bool extreme) => Cached(extreme ? "flame_extreme" : "flame_hard", () =>
    {
        var p = new IconPainter(Size, Size);
        var outer = Union(Circle(new Vector2(64, 82), 34f), Polygon(new Vector2(34, 74), new Vector2(58, 8), new Vector2(94, 74)));
        // The second tongue joins the shape before inking, so both share one outline.
        if (extreme) outer = Union(outer, Polygon(new Vector2(70, 62), new Vector2(102, 22), new Vector2(98, 80)));
        p.Inked(outer, extreme ? Vertical(Color.Hex("#E0B3FF"), Color.Hex("#7B2FE0"), 10, 116) : Vertical(Color.Hex("#FFE066"), Color.Hex("#FF5A1F"), 10, 116));
        // The core stays inside the outer flame: its lowest point is 90 + 18 = 108, against 82 +
        // 34 = 116.
        var inner = Union(Circle(new Vector2(64, 90), 18f), Polygon(new Vector2(48, 86), new Vector2(62, 46), new Vector2(80, 86)));
        p.Fill(inner, extreme ? Color.Hex("#F6E8FF") : Color.Hex("#FFF3B0"));
        return p.ToTexture(extreme ? "flame_extreme" : "flame_hard");
    });
}
