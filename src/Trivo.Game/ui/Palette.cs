/*
 * Holds the shared colours, parsed from hex once when the type is initialised, and the text sizes
 * as constants. Screens and icon painters read them by name, while OnColour applies the white and
 * ink pair to a text element. A picture already painted into a PictureCache keeps the colours it
 * was painted with.
 */
namespace Trivo.Game.Ui;

using Trivo.Engine.Core;
using Trivo.Engine.UI;

/// <summary>The game's colours and type scale; every screen takes its look from here.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.Hex("#6EC6FF");
    public static readonly Color SkyBottom = Color.Hex("#3A8DDE");
    public static readonly Color Panel = Color.Hex("#FFFFFF");
    public static readonly Color Ribbon = Color.Hex("#FF7A45");
    public static readonly Color RibbonEdge = Color.Hex("#D9582A");
    public static readonly Color Primary = Color.Hex("#3DBE5A");
    public static readonly Color PrimaryEdge = Color.Hex("#2A9445");
    public static readonly Color Secondary = Color.Hex("#3C8CE7");
    public static readonly Color SecondaryEdge = Color.Hex("#2A6DBA");
    public static readonly Color Close = Color.Hex("#F0524F");
    public static readonly Color Coin = Color.Hex("#FFC928");
    public static readonly Color CoinRim = Color.Hex("#E59A00");
    public static readonly Color Star = Color.Hex("#FFD84D");
    public static readonly Color Heart = Color.Hex("#FF4D6D");
    public static readonly Color Ink = Color.Hex("#24305E");
    public static readonly Color BoxFloor = Color.Hex("#F3E9D8");
    public static readonly Color BoxWall = Color.Hex("#E2D3BA");
    /// <summary>
    /// MenuIcons.Friends paints the gap around its front figure in this colour, so the gap blends
    /// in only on a matching bar.
    /// </summary>
    public static readonly Color CartBar = Color.Hex("#4B3F72");
    public static readonly Color CartSlot = Color.Hex("#6B5C9E");

    public const float TitleSize = 56f;
    public const float CounterSize = 40f;
    public const float BodySize = 36f;
    public const float CaptionSize = 28f;

    /// <summary>White text with the ink outline, for text on colour.</summary>
    public static Text OnColour(this Text text, float outline = 4f)
    {
        // Changes the given element in place and returns it, so the call can sit inside an Add, as
        // in MenuTab.
        text.Color = Color.White;
        text.OutlineColor = Ink;
        text.OutlineWidth = outline;
        return text;
    }
}
