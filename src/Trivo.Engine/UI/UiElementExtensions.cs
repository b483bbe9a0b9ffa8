namespace Trivo.Engine.UI;

/// <summary>Settings for elements made by a factory, so they can be set inside a tree of initialisers.</summary>
public static class UiElementExtensions
{
    public static T Named<T>(this T e, string name) where T : UiElement
    {
        e.Name = name;
        return e;
    }

    /// <summary>Keeps the element's room in its layout group while it is hidden.</summary>
    public static T HoldingPlace<T>(this T e) where T : UiElement
    {
        e.HoldsPlaceWhenHidden = true;
        return e;
    }

    /// <summary>Sets the point that scale and rotation act about (in a layout group the rect itself is the group's).</summary>
    public static T Pivoted<T>(this T e, System.Numerics.Vector2 pivot) where T : UiElement
    {
        e.Pivot = pivot;
        return e;
    }
}
