/*
 * Paints four 128 by 128 pictures in code, so the eco-dots screens need no image files. Each
 * property hands Get a name and a chain of fills; Get paints them on a new IconPainter and goes
 * through the shared cache.
 */
namespace Trivo.Game.Live.EcoDots;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.Ui;
using static Trivo.Game.Ui.IconPainter;

/// <summary>The eco-dots pictures: the leaf of the bar and the three impacts to choose from.</summary>
public static class EcoIcons
{
    /// <summary>
    /// The shapes use fixed coordinates on this canvas, with 64 as its middle, so changing the size
    /// means redrawing each of them.
    /// </summary>
    private const int Size = 128;
    private static readonly PictureCache _cache = new();
    private static readonly Color Leaf = Color.Hex("#3DBE5A");
    private static readonly Color LeafDark = Color.Hex("#2A9445");
    private static readonly Color Sea = Color.Hex("#3C8CE7");
    private static readonly Color Trunk = Color.Hex("#8A5A2B");

    public static TextureData LeafBadge => Get("eco_leaf", p => p
        .Fill(Circle(64, 64, 60), Color.White)
        .Fill(Ellipse(new(64, 60), new(30, 46)), Leaf, bottom: LeafDark)
        .Fill(Capsule(64, 26, 64, 104, 4), Color.White.WithAlpha(0.8f)));

    /// <summary>
    /// Fills are laid one over another, so the trunk comes first and the crown covers its top.
    /// </summary>
    public static TextureData Tree => Get("eco_tree", p => p
        .Fill(Box(64, 100, 10, 22, 4), Trunk)
        .Fill(Union(Circle(64, 48, 32), Circle(40, 70, 24), Circle(88, 70, 24)), Leaf, outline: 4f, rim: LeafDark, bottom: LeafDark));

    /// <summary>
    /// The shell comes after the head and legs to hide their inner ends, and the star goes on last.
    /// </summary>
    public static TextureData Turtle => Get("eco_turtle", p => p
        .Fill(Circle(108, 70, 13), Color.Hex("#7BCB6A"))
        .Fill(Union(Capsule(36, 96, 26, 108, 8), Capsule(88, 96, 98, 108, 8), Capsule(40, 52, 28, 40, 8), Capsule(86, 52, 98, 40, 8)), Color.Hex("#7BCB6A"))
        .Fill(Ellipse(new(62, 72), new(42, 32)), Color.Hex("#C98A3B"), outline: 5f, rim: Color.Hex("#8A5A2B"))
        .Fill(Star(62, 72, 16, 9), Color.Hex("#E0A95A")));

    public static TextureData Ocean => Get("eco_ocean", p => p
        .Fill(Circle(64, 64, 58), Sea, bottom: Color.Hex("#2A6DBA"))
        .Fill(Union(Arc(new(36, 58), 14, 5, 200, 340), Arc(new(64, 58), 14, 5, 200, 340), Arc(new(92, 58), 14, 5, 200, 340)), Color.White)
        .Fill(Union(Arc(new(50, 86), 14, 5, 200, 340), Arc(new(78, 86), 14, 5, 200, 340)), Color.White.WithAlpha(0.7f)));

    /// <summary>
    /// The name is the cache key, so two pictures must not share one.
    /// </summary>
    private static TextureData Get(string name, Func<IconPainter, IconPainter> paint) =>
        _cache.Get(name, () => paint(new IconPainter(Size)).ToTexture(name));
}
