namespace Trivo.Tests.DailyRewards;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Tests.Profile;
using Trivo.Tests.Support;


/// <summary>An engine on a fake clock with a loaded profile past the daily-reward level, the popup manager, a reward collection and the server events queue.</summary>
internal sealed class DailyRewardFixture : IDisposable
{
    // A Wednesday, 10:00 UTC.
    public static readonly DateTime StartTime = new(2025, 3, 12, 10, 0, 0, DateTimeKind.Utc);

    private readonly TestEngine _host;

    public DailyRewardFixture()
    {
        Clock = new FakeClock(StartTime);
        _host = new TestEngine(1, Clock);
        EventManager.Init();
        ServerEvents.Make();
        GameState.Instance.Init();
        PopupTemplates.Register(PopupType.DailyRewardScreen, static () => new DailyRewardScreenPopup());
        PopupTemplates.Register(PopupType.ClaimRewards, static () => new ClaimRewardsPopup());
        Rewards = new Node("Rewards").AddBehaviour<RewardCollection>();
        ProfileWorld.ReachLevel(Profile, 12);
        Steps.StepUntilDone("server events loaded", () => ServerEvents.Instance!.IsLoaded);
    }

    public FakeClock Clock { get; }
    public RewardCollection Rewards { get; }
    public PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;
    public PopupManager Popups => PopupManager.Make();

    public IEnumerable<ServerEvent> Queued(EconomyKingdoms kind) =>
        ServerEvents.Instance!.QueuedEvents.Where(e => e.Table == (byte)ServerEventsTables.Economy && e.Kingdom == (ushort)kind);

    public void Step(int frames = 1) => _host.Step(frames);
    public void StepSeconds(float seconds) => _host.StepSeconds(seconds);

    public void StepUntil(Func<bool> condition, float maxSeconds, string what) => Steps.StepUntil(what, condition, maxSeconds);

    /// <summary>Opens the daily reward screen on a streak and calendar position and lets its show finish.</summary>
    public DailyRewardScreenPopup OpenDaily(int streak, int dayCount, bool pending)
    {
        Profile.LoginStreak = (ushort)streak;
        Profile.LoginDayCount = (ushort)dayCount;
        Profile.IsPendingDailyReward = pending;
        return OpenDaily();
    }

    public DailyRewardScreenPopup OpenDaily()
    {
        var popup = (DailyRewardScreenPopup)Popups.Open(PopupType.DailyRewardScreen)!;
        StepUntil(() => !popup.Animating, 2f, "daily reward shown");
        return popup;
    }

    /// <summary>Goes through the gift and the bonus as a player would, then collects and waits for the rewards to land.</summary>
    public void Collect(DailyRewardScreenPopup popup)
    {
        if (popup.GiftScreen.Overlay.Visible)
        {
            StepUntil(() => popup.GiftScreen.IsOverlayReady, 4f, "gift opened");
            popup.GiftScreen.OnClickOverlay();
        }
        StepSeconds(0.4f);
        if (popup.Day7Bonus.IsShowing) popup.OnClickContinueDay7Reward();
        StepUntil(() => popup.IsReadyToCollect, 2f, "ready to collect");
        popup.OnContinue();
        StepUntil(() => !Popups.IsOpen(PopupType.DailyRewardScreen) && !Rewards.IsBusy, 12f, "rewards collected");
    }

    public void Dispose()
    {
        ServerEvents.Destroy();
        _host.Dispose();
    }
}
