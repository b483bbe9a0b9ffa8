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
}
