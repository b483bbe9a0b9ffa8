/*
 * Holds the colours shared by WallSizer for the walls, World for the floor and GameSceneBuilder
 * for the camera background.
 */
namespace Trivo.Game.Level.Field;

using Trivo.Engine.Core;

/// <summary>The tray's palette.</summary>
public static class BoxColors
{
    public static readonly Color Floor = Color.Hex("#F3E9D8");
    public static readonly Color Wall = Color.Hex("#E2D3BA");
    public static readonly Color SkyTop = Color.Hex("#6EC6FF");
    public static readonly Color SkyBottom = Color.Hex("#3A8DDE");
}
