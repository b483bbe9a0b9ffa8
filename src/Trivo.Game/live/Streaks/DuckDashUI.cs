namespace Trivo.Game;

using System.Numerics;
using Trivo.Engine;

/// <summary>The duck dash icon on the main menu: the egg of the current streak, floating.</summary>
public sealed class DuckDashUI : UiElement
{
    public const string SeenDuckDashFtueKey = "hasSeenDuckDashFTUE";

    public DuckDashUI()
    {
        Name = "DuckDashUI";
        SizeDelta = new Vector2(150f, 170f);
        Visible = false;
    }

    /// <summary>Shows the egg of a streak level; returns how long its appear animation lasts (0 when hidden).</summary>
    public float Setup(int level)
    {
        Visible = level != 0 && App.Prefs.GetInt(SeenDuckDashFtueKey, 0) != 0;
        return 0f;
    }
}
