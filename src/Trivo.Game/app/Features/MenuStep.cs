namespace Trivo.Game.App.Features;

/// <summary>
/// The steps of a visit to the main menu that features take part in, by their place in the entry
/// sequence. The menu runs them in this order, and at each step the features in the order of the
/// feature list; the menu's own steps (lives, stars, special offers, feedback, the daily reward)
/// sit between them.
/// </summary>
public enum MenuStep
{
    /// <summary>Before anything shows.</summary>
    Entered = 1,
    /// <summary>The chests' claim buttons are wired.</summary>
    ClaimButtons = 4,
    /// <summary>A new week may begin.</summary>
    NewPeriod = 7,
    /// <summary>The live-event icons are set up, before the last win's count-ups.</summary>
    EventIcons = 9,
    /// <summary>The widgets show the progress, counting up from the copy of the last won level when there is one.</summary>
    Progress = 10,
    /// <summary>Icons join the jump sequence (once per menu).</summary>
    JumpingIcons = 12,
    /// <summary>The remaining icons are set up.</summary>
    IconsSetUp = 15,
    /// <summary>The game was opened from a rewards notification and no daily reward waits.</summary>
    RewardsNotification = 16,
    /// <summary>Animation steps are queued.</summary>
    AnimationSteps = 17,
    /// <summary>Popups that wait for the animations are queued.</summary>
    AfterAnimations = 18,
    /// <summary>The invitation to connect an account is queued after the animations.</summary>
    SignInInvitation = 19,
}
