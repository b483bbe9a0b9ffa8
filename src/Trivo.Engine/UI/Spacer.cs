namespace Trivo.Engine.UI;

using System.Numerics;

/// <summary>
/// Empty room in a layout group: a fixed gap of <see cref="UiElement.SizeDelta"/> along the group's axis, or,
/// with a flexible size, a push that takes the spare room (a button kept at the bottom of a column).
/// </summary>
public sealed class Spacer : UiElement
{
    public Spacer() : this(0f) { }

    /// <summary>A gap of <paramref name="size"/> units along either axis.</summary>
    public Spacer(float size)
    {
        Name = "Spacer";
        SizeDelta = new Vector2(size, size);
    }

    /// <summary>A push that takes the spare room of a column or a row, beside any other flexible children.</summary>
    public static Spacer Push(float size = 0f) => new(size) { FlexibleWidth = 1f, FlexibleHeight = 1f };
}
