namespace Trivo.Game.App.Features;

/// <summary>The places of the main menu that features put their widgets in; the menu owns where each one is.</summary>
public enum MenuSlot
{
    /// <summary>The icon under the top bar on the right, opposite the daily reward.</summary>
    TopRightIcon,
    /// <summary>The narrow column left of the level card.</summary>
    LeftColumn,
    /// <summary>The narrow column right of the level card.</summary>
    RightColumn,
    /// <summary>Between the two top icons.</summary>
    TopCentre,
    /// <summary>The row over the play button; widgets line up left to right.</summary>
    ChestRow,
    /// <summary>Over the whole home view, for a widget that places itself.</summary>
    Home,
    /// <summary>Over the whole menu, tab bar included, under the entry's input blocker.</summary>
    Overlay,
}
