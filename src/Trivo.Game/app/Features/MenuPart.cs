namespace Trivo.Game.App.Features;

using Trivo.Engine.UI;
using Trivo.Game.Profile;

/// <summary>
/// A feature's presence on one visit to the main menu: made when the menu is built, told the entry
/// steps, the player's actions that concern it, and the end of the visit.
/// </summary>
public abstract class MenuPart
{
    /// <summary>The menu is being built: the part puts its widgets into the menu's places.</summary>
    public virtual void Build(IMainMenu menu) { }

    /// <summary>The menu became active (listen to the bus here) or inactive (stop listening).</summary>
    public virtual void Enable() { }

    public virtual void Disable() { }

    /// <summary>One step of the entry sequence; <paramref name="profile"/> is the active one.</summary>
    public virtual void Enter(MenuStep step, IMainMenu menu, PlayerProfile profile) { }

    /// <summary>
    /// The play button was pressed and the player can play: true when this part holds the start
    /// back (to show something first), and goes on with <see cref="IMainMenu.OpenBoosterSelection"/> later.
    /// </summary>
    public virtual bool HoldsPlay(IMainMenu menu, PlayerProfile profile) => false;

    /// <summary>The level is about to load: back up what the level may take away (the profile is saved after).</summary>
    public virtual void LeavingForLevel(PlayerProfile profile) { }

    /// <summary>The home tab was selected again.</summary>
    public virtual void HomeTabShown() { }

    /// <summary>
    /// For the bot, with no popup open and the entry done: the element this part wants pressed now,
    /// or <see cref="MenuBotChoice.Wait"/> while it is busy, or none to leave the choice to others.
    /// </summary>
    public virtual MenuBotChoice BotChoice(PlayerProfile? profile) => MenuBotChoice.None;

    /// <summary>The menu is going away.</summary>
    public virtual void Leave() { }
}

/// <summary>What a menu part wants the bot to do: press an element, wait, or nothing.</summary>
public readonly record struct MenuBotChoice(UiElement? Press, bool Waits)
{
    public static MenuBotChoice None => default;
    public static MenuBotChoice Wait => new(null, true);
    public static MenuBotChoice Tap(UiElement element) => new(element, false);

    /// <summary>Press the element once it is shown and takes input; wait until then.</summary>
    public static MenuBotChoice WhenReady(UiElement element) =>
        element.VisibleInHierarchy && element.InteractableInHierarchy ? Tap(element) : Wait;
}
