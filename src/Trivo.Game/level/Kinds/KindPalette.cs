/*
 * Holds the colours shared by the item builders, each parsed from its hex string once, when the
 * type is initialised, and read-only afterwards. HouseholdKinds imports the names with using
 * static and writes them bare. Changing a value recolours each builder that reads it; tints needed
 * for one detail are often written as hex literals in the builder instead.
 */
namespace Trivo.Game.Level.Kinds;

using Trivo.Engine.Core;

/// <summary>The item kinds' shared colours: saturated, bright, distinct from the tray and from each other.</summary>
internal static class KindPalette
{
    public static readonly Color Red = Color.Hex("#E8313A");
    public static readonly Color DeepRed = Color.Hex("#B81D2E");
    public static readonly Color Cherry = Color.Hex("#D0143C");
    public static readonly Color Orange = Color.Hex("#FF8A1F");
    public static readonly Color Tangerine = Color.Hex("#FF7A12");
    public static readonly Color Yellow = Color.Hex("#FFD21F");
    public static readonly Color Lemon = Color.Hex("#FFE83A");
    public static readonly Color Lime = Color.Hex("#A8D83A");
    public static readonly Color Green = Color.Hex("#45C03A");
    /// <summary>
    /// The plant pot alternates this with Green, so the two must stay far enough apart to tell its
    /// leaves from one another.
    /// </summary>
    public static readonly Color Leaf = Color.Hex("#3A9E36");
    public static readonly Color DarkGreen = Color.Hex("#2C6E2E");
    public static readonly Color Brown = Color.Hex("#7A4A2A");
    public static readonly Color DarkBrown = Color.Hex("#4E2C18");
    public static readonly Color Tan = Color.Hex("#DDA15E");
    public static readonly Color Wood = Color.Hex("#C8894A");
    public static readonly Color Cream = Color.Hex("#FFF1D6");
    public static readonly Color Pink = Color.Hex("#FF86B8");
    public static readonly Color HotPink = Color.Hex("#FF3D8B");
    public static readonly Color Purple = Color.Hex("#7E3DCC");
    public static readonly Color Violet = Color.Hex("#B06CF0");
    public static readonly Color Blue = Color.Hex("#2F7FE6");
    public static readonly Color Sky = Color.Hex("#5BC8F5");
    public static readonly Color Teal = Color.Hex("#16B8A6");
    /// <summary>
    /// Slightly off-white, as Black is slightly off-black.
    /// </summary>
    public static readonly Color White = Color.Hex("#F8F8F4");
    public static readonly Color Steel = Color.Hex("#B4BECA");
    public static readonly Color Grey = Color.Hex("#8A939E");
    public static readonly Color DarkGrey = Color.Hex("#4A5059");
    public static readonly Color Black = Color.Hex("#2A2A33");
    public static readonly Color Gold = Color.Hex("#FFC928");
    /// <summary>
    /// The bell blends from this towards a light yellow by surface direction, so it must stay
    /// darker than Gold to read as shadow.
    /// </summary>
    public static readonly Color GoldDark = Color.Hex("#E59A00");
}
