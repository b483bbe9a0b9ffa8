namespace Trivo.Game.App.Features;

using Trivo.Engine.UI;
using Trivo.Game.Profile;

/// <summary>What a feature's part of the main menu may ask of the menu during one visit.</summary>
public interface IMainMenu
{
    /// <summary>Puts a widget into one of the menu's places, where the menu lays it out.</summary>
    T Place<T>(MenuSlot slot, T widget) where T : UiElement;

    /// <summary>The element that holds a place's widgets, for a widget that builds itself into it.</summary>
    UiElement Area(MenuSlot slot);

    /// <summary>The entry animations: steps play one after another, then the callbacks in order.</summary>
    AnimationQueue AnimationQueue { get; }

    /// <summary>Makes the icon jump in turn with the menu's own, at that place in the order.</summary>
    void AddJumpingIcon(UiElement icon, UiElement jumpingPart, int order);

    /// <summary>The copy of the profile taken at the last win, while the count-ups still need it.</summary>
    PlayerProfile? SoftCopy { get; }

    /// <summary>The count-ups are done with the copy: the counters show the active profile from now on.</summary>
    void DropSoftCopy();

    /// <summary>True from entry until the entry animations and their follow-ups have run.</summary>
    bool IsEntering { get; }

    /// <summary>Opens the booster selection, whose play button starts the level.</summary>
    void OpenBoosterSelection();
}
