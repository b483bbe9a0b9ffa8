namespace Trivo.Game.Live.Milestones;

using Trivo.Game.App.Features;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>After the win of a milestone level, its celebration waits for the entry animations.</summary>
public sealed class MilestonesMenu : MenuPart
{
    public const int Every = 25;

    private int _reached;

    /// <summary>The milestone level just won, or 0 for none: the copy of the profile is still on that level.</summary>
    public static int Reached(PlayerProfile? soft, PlayerProfile p) =>
        soft is { CurrentLevel: > 0 } && soft.CurrentLevel % Every == 0 && p.CurrentLevel > soft.CurrentLevel ? soft.CurrentLevel : 0;

    public override void Enter(MenuStep step, IMainMenu menu, PlayerProfile p)
    {
        // The copy is read before the count-ups are done with it.
        if (step == MenuStep.EventIcons) _reached = Reached(menu.SoftCopy, p);
        else if (step == MenuStep.AfterAnimations && _reached > 0)
        {
            int level = _reached;
            // It waits like the feedback request, which never falls on a milestone level.
            menu.AnimationQueue.AddAfterAnimationCallBack(() => PopupManager.Make().Open(PopupType.LevelMilestone,
                new LevelMilestonePopupData { Level = level, Stars = p.Stars }, PopupPriority.Feedback));
        }
    }
}
