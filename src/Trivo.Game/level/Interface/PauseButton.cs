/*
 * Draws a round button with two white bars instead of a caption; UI supplies its click handler.
 */
namespace Trivo.Game.Level.Interface;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui;

/// <summary>The round pause button at the top left of the level screen.</summary>
public sealed class PauseButton : Button
{
    public const float Size = 76f;

    public PauseButton()
    {
        Name = "PauseButton";
        SizeDelta = new Vector2(Size, Size);
        Color = Palette.Secondary;
        EdgeColor = Palette.SecondaryEdge;
        EdgeHeight = 6f;
        CornerRadius = Size / 2f;
        Shadow = UiShadow.Panel;
        // The inherited caption is hidden because the bars serve as the symbol.
        Label.Visible = false;
        for (int i = 0; i < 2; i++)
        {
            Add(new Image
            {
                Name = "Bar" + i,
                AnchoredPosition = new Vector2((i == 0 ? -1f : 1f) * 9f, -3f),
                SizeDelta = new Vector2(11f, 30f),
                CornerRadius = 4f,
                Color = Color.White,
                RaycastTarget = false,
            });
        }
    }
}
