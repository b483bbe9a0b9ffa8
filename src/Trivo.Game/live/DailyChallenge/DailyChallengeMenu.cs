namespace Trivo.Game.Live.DailyChallenge;

using Trivo.Engine.UI;
using Trivo.Game.App.Features;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The daily challenge's icon left of the level card, counting up from the copy of the last won level,
/// and the popups that wait for the entry animations: a reward reached and not yet paid, and the
/// explanation of a challenge that has just begun.
/// </summary>
public sealed class DailyChallengeMenu : MenuPart
{
    public const int JumpOrder = 3;

    private DailyChallengeIconLoader _loader = null!;

    public DailyChallengeMainMenuIconUI DailyChallenge { get; private set; } = null!;

    public override void Build(IMainMenu menu)
    {
        DailyChallenge = menu.Place(MenuSlot.LeftColumn, new DailyChallengeMainMenuIconUI { Visible = false });
        _loader = new DailyChallengeIconLoader(DailyChallenge);
    }

    public override void Enter(MenuStep step, IMainMenu menu, PlayerProfile p)
    {
        switch (step)
        {
            // The icon counts up from the copy of the last won level, unless a challenge has just begun.
            case MenuStep.EventIcons:
                if (_loader.Create())
                    _loader.Setup(menu.SoftCopy is { } soft && DailyChallengeManager.Instance is { IsNewChallengeJustStarted: false } ? soft : p);
                break;
            case MenuStep.JumpingIcons:
                if (DailyChallenge.Visible) menu.AddJumpingIcon(DailyChallenge, DailyChallenge, JumpOrder);
                break;
            case MenuStep.AfterAnimations:
                menu.AnimationQueue.AddAfterAnimationCallBack(OpenPopups);
                break;
        }
    }

    public override void Leave() => _loader.Release();

    /// <summary>
    /// After the animations: a reward the previous challenge reached but did not pay, else the current
    /// milestone's reward; then, online, the explanation of a challenge that has just begun.
    /// </summary>
    private static void OpenPopups()
    {
        if (DailyChallengeManager.Instance is not { } m) return;
        var popups = PopupManager.Make();
        if (m is { IsPreviousChallengeDataAvailable: true, PreviousChallengeData: { HasPendingRewards: true } previous })
        {
            popups.Open(previous.Challenge.RewardScreenPopupType, new DailyChallengeRewardPopupData
            {
                Rewards = previous.PendingRewards,
                Milestone = previous.Level,
                IsPreviousChallengePopup = true,
            }, PopupPriority.DailyChallenge);
            m.IsPreviousChallengeDataAvailable = false;
        }
        else if (m is { IsDailyChallengeComplete: false, IsDailyChallengeOngoing: true, CurrentChallenge: { } current } && m.IsRewardAvailable())
        {
            int level = m.GetCurrentLevel();
            var rewards = m.PayMilestone();
            popups.Open(current.RewardScreenPopupType, new DailyChallengeRewardPopupData { Rewards = rewards, Milestone = level }, PopupPriority.DailyChallenge);
            NotificationsHelper.Instance?.SetLocalNotifications();
        }
        if (m is { IsNewChallengeJustStarted: true, CurrentChallenge: { } fresh } && WeeklyProfileRules.IsConnected())
        {
            popups.Open(fresh.PopupType, null, PopupPriority.DailyChallenge);
            m.IsNewChallengeJustStarted = false;
        }
    }
}
