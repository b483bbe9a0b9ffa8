namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>A soft drop shadow behind an image: offset and blur in canvas units.</summary>
public readonly record struct UiShadow(Vector2 Offset, float Blur, Color Color)
{
    /// <summary>The shadow under the game's panels.</summary>
    public static readonly UiShadow Panel = new(new Vector2(0f, 6f), 14f, new Color(0f, 0f, 0f, 0.25f));
}
