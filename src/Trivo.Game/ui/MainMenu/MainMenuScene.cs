/*
 * Runs the home screen from creation to teardown. Awake builds the view and the helpers that point
 * into it, OnEnable and OnDisable pair the event listeners, and Start calls Enter once. Enter
 * brings the profile up to date, sets the displays from either the live profile or the copy kept
 * from the last win, and fills AnimationQueue with steps and follow-up callbacks before playing
 * it. Steps are methods that start an animation and return a number of seconds; they read fields
 * such as _starCollected that must be set before the queue plays. The input blocker stays up until
 * a queued callback hides it.
 */
namespace Trivo.Game.Ui.MainMenu;

using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.EcoDots;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Layout;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>
/// The hub between levels. Each visit plays what changed since the last level (stars into the star
/// chest, the level chest, the duck dash egg) behind an overlay that holds input, then opens the
/// waiting popups in priority order; from here the player starts the next level.
/// </summary>
public sealed partial class MainMenuScene : Behaviour
{
    public const string HAS_RATED_GAME = "hasRatedGame";
    public const string SEEN_DUCK_DASH_FTUE = DuckDashUI.SeenDuckDashFtueKey;
    public const int ShopTab = 0;
    public const int PlaceholderTab = 1;
    public const int HomeTab = 2;
    /// <summary>
    /// StarStep and DuckDashStep return these to the queue as their length, so they should cover
    /// the animations those steps start.
    /// </summary>
    public const float StarStepSeconds = 1f;
    public const float DuckDashStepSeconds = 2f;
    public const float ChestCountDelay = 0.5f;

    /// <summary>
    /// Holds HomeTab or ShopTab, never PlaceholderTab, and indexes View.Tabs directly.
    /// </summary>
    private int _activeTabIndex = HomeTab;
    /// <summary>
    /// Stars gained since the copy was taken, set by EnterAfterWin before it queues StarStep.
    /// </summary>
    private uint _starCollected;
    /// <summary>
    /// The callbacks are kept in fields so that registering and unregistering pass the same
    /// delegate. A lambda written out again at removal would not match the one registered.
    /// </summary>
    private readonly FrameCallback _lifeTimer;
    private readonly FrameCallback _infiniteLivesTimer;
    private readonly FrameCallback _dailyRewardTimer;
    private readonly FrameCallback _freedomPackTimer;
    private readonly Action<EventData> _adRemovalPurchase;
    private readonly Action<EventData> _adRemovalCheck;
    private readonly Action<EventData> _refresh;
    private readonly Action<EventData> _rewardFollowUp;
    private readonly Action<EventData> _startFromElsewhere;
    private readonly Action<EventData> _weeklyAssetsLoaded;
    /// <summary>
    /// Where the weekly bar should end; set just before WeeklyStep is queued, as a step takes no
    /// arguments.
    /// </summary>
    private ushort _weeklyProgressTarget;
    private DailyChallengeIconLoader _dailyChallenge = null!;
    private bool _entered;

    /// <summary>
    /// Only binds the callbacks. View is still null here, so nothing may call them before Awake.
    /// </summary>
    public MainMenuScene()
    {
        _lifeTimer = UpdateLifeTimer;
        _infiniteLivesTimer = UpdateInfiniteLivesTimer;
        _dailyRewardTimer = UpdateDailyRewardTimer;
        _freedomPackTimer = UpdateFreedomPackTimer;
        // An event with no string value is passed on as an empty product id instead of null.
        _adRemovalPurchase = e => OnAdRemovalPurchase((e as EventDataString)?.value ?? "");
        _adRemovalCheck = _ => CheckAdRemovalIcons();
        _refresh = _ => RefreshCounters();
        _rewardFollowUp = _ => OnRewardCollected();
        _startFromElsewhere = _ => OnClickPlayButton();
        _weeklyAssetsLoaded = _ => OnWeeklyAssetsLoaded();
    }

    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so it is null between menus and callers must allow
    /// for that.
    /// </summary>
    public static MainMenuScene? Instance { get => App.Slot<MainMenuScene>(); private set => App.Slot<MainMenuScene>() = value; }

    public MainMenuView View { get; private set; } = null!;
    public AnimationQueue AnimationQueue { get; private set; } = null!;
    public HomeScreenAnimationSequence JumpSequence { get; private set; } = null!;
    public int ActiveTabIndex => _activeTabIndex;
    public uint StarCollected => _starCollected;
    /// <summary>True from entry until the entry animations and their follow-ups have run.</summary>
    public bool IsEntering => View.InputBlocker.Visible;

    /// <summary>
    /// Read through GameState on each use, so a replaced profile is picked up. Long-lived callbacks
    /// should fetch it again and not hold on to an old one.
    /// </summary>
    private static PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;

    /// <summary>
    /// The order matters: the view needs the canvas, and the button wiring, the challenge loader
    /// and the reward targets all need the view.
    /// </summary>
    protected override void Awake()
    {
        Instance = this;
        var canvas = Node.GetBehaviour<Canvas>() ?? Node.AddBehaviour<Canvas>();
        View = new MainMenuView(canvas);
        Node.AddBehaviour<UiBehaviourHost>().Add(new SafeArea { Bottom = false }, View.SafeRoot);
        AnimationQueue = Node.AddBehaviour<AnimationQueue>();
        JumpSequence = Node.AddBehaviour<HomeScreenAnimationSequence>();
        WireButtons();
        _dailyChallenge = new DailyChallengeIconLoader(View.DailyChallenge);
        EcoDotComponent.Create(View.HomeView, new System.Numerics.Vector2(0f, 176f));
        // The reward collection gets a node of its own but is handed elements of this view, so its
        // targets are only good while this menu lives.
        var rewards = new Node("RewardCollection").AddBehaviour<RewardCollection>();
        rewards.CoinTarget = View.Coins.Icon;
        rewards.CoinLabel = View.Coins.Value;
        rewards.LifeTarget = View.Lives.Icon;
        rewards.BoosterTarget = View.PlayButton;
    }

    /// <summary>
    /// Every Listen here needs its RemoveListener in OnDisable, or a disabled menu would go on
    /// reacting. PurchaseComplete and RewardCollected each get two handlers: the refresh from the
    /// list and one of their own.
    /// </summary>
    protected override void OnEnable()
    {
        var bus = EventManager.Instance;
        foreach (int id in RefreshEvents) bus.Listen(id, _refresh);
        bus.Listen(Events.UIEvents.PurchaseComplete, _adRemovalPurchase);
        bus.Listen(Events.UIEvents.RewardCollected, _rewardFollowUp);
        bus.Listen(Events.UIEvents.StartGameFromNonMenu, _startFromElsewhere);
        bus.Listen(Events.AssetBundleEvents.WeeklyAssetBundleLoaded, _weeklyAssetsLoaded);
        bus.Listen(Events.GameEvents.UserCategoryParamentersFetched, _adRemovalCheck);
    }

    /// <summary>
    /// Takes off the listeners only. The per-frame timers stay registered until OnDestroy or until
    /// they stop themselves.
    /// </summary>
    protected override void OnDisable()
    {
        var bus = EventManager.Instance;
        foreach (int id in RefreshEvents) bus.RemoveListener(id, _refresh);
        bus.RemoveListener(Events.UIEvents.PurchaseComplete, _adRemovalPurchase);
        bus.RemoveListener(Events.UIEvents.RewardCollected, _rewardFollowUp);
        bus.RemoveListener(Events.UIEvents.StartGameFromNonMenu, _startFromElsewhere);
        bus.RemoveListener(Events.AssetBundleEvents.WeeklyAssetBundleLoaded, _weeklyAssetsLoaded);
        bus.RemoveListener(Events.GameEvents.UserCategoryParamentersFetched, _adRemovalCheck);
    }

    /// <summary>
    /// Events that can change what RefreshCounters draws. Both OnEnable and OnDisable loop over
    /// this list, so an id added here is listened to and removed without further code.
    /// </summary>
    private static readonly int[] RefreshEvents =
    [
        Events.UIEvents.PurchaseComplete, Events.UIEvents.ItemPurchased, Events.UIEvents.LifePurchased,
        Events.UIEvents.ChestClaimed, Events.UIEvents.RewardCollected, Events.UIEvents.CoinRewardAdDone,
        Events.UIEvents.MainMenuInventoryUpdated,
    ];

    protected override void Start()
    {
        // Guards the entry sequence, which would otherwise queue its steps and callbacks a second
        // time.
        if (_entered) return;
        _entered = true;
        Enter();
    }

    protected override void OnDestroy()
    {
        // A reward still waiting on the chest screen is dealt with first, while the view has not
        // begun to let go of its parts.
        View.ChestRewardScreen.GrantIfWaiting();
        View.EndlessSale.Release();
        GameState.Instance.EndlessSale?.OnExitingMainMenu();
        View.Weekly.Release();
        _dailyChallenge.Release();
        // These were registered during entry and refreshes, not in OnEnable, so they are removed
        // here; left in place they would keep calling into a dead view.
        var updates = UpdateManager.Instance;
        updates?.UnregisterUpdate(_lifeTimer);
        updates?.UnregisterUpdate(_infiniteLivesTimer);
        updates?.UnregisterUpdate(_dailyRewardTimer);
        updates?.UnregisterUpdate(_freedomPackTimer);
        // A newer menu may already have put itself in the slot in its Awake; clearing without the
        // check would wipe that one out.
        if (Instance == this) Instance = null;
    }

    /// <summary>The entry sequence, run once per visit. The steps in brackets belong to features still to come; their places keep the order.</summary>
    private void Enter()
    {
        var state = GameState.Instance;
        var p = Profile;
        state.EndlessSale.OnEnteredMainMenu();
        View.InputBlocker.Visible = true;

        // One save covers both reasons. When a life was added the right side is not evaluated,
        // which is harmless as the save happens anyway.
        if (p.CheckAndReplenishLife() || p.AttributionChanged) p.Save(false);

        View.StarChest.OnClaimClicked = OnClickStarChest;
        View.LevelChest.OnClaimClicked = OnClickLevelChest;

        // Players who come from an older version of the game have levels but no stars yet.
        if (p.CurrentLevel > 1 && p.Stars == 0) p.Stars = (uint)(p.CurrentLevel * GameRules.MaxStarsPerLevel);
        // The level card shows the level when the counters are refreshed below.
        // A new week: progress starts again and the week's theme loads (its arrival queues the onboarding).
        if (p.TakeUpNewWeek()) WeeklyAssetLoader.Load();

        // The offer is updated before ShowSpecialOffer is read. With a daily reward pending
        // nothing opens here, since OnRewardCollected brings the offer after that reward.
        p.UpdateSpecialOffer();
        if (!p.IsPendingDailyReward && p.SessionCount > 1 && !p.SpecialOfferPopupShownInSession && p.ShowSpecialOffer)
            OpenSpecialOffer();
        // (The Star Rally icon is set up here.)

        var soft = state.LastPlayerProfileSoftCopy;
        // The daily challenge icon counts up from the copy of the last won level, unless a challenge has just begun.
        bool challenge = _dailyChallenge.Create();
        // Setup runs only if Create returned true. With no challenge manager the pattern fails and
        // the live profile is used.
        if (challenge) _dailyChallenge.Setup(soft != null && DailyChallengeManager.Instance is { IsNewChallengeJustStarted: false } ? soft : p);
        if (soft != null) EnterAfterWin(p, soft);
        else
        {
            SetChests(p);
            ShowWeeklyBar(p);
        }

        View.Tabs[_activeTabIndex].Play(MenuTab.Selected);
        // Must follow the win handling above, which may drop the copy: if it is kept for the
        // weekly bar the counters show the old coins and lives, otherwise the live ones.
        RefreshCounters();

        if (p.IsPendingDailyReward)
            AnimationQueue.AddAfterAnimationCallBack(() => PopupManager.Make().Open(PopupType.DailyRewardScreen, null, PopupPriority.DailyReward));

        UpdateManager.Make().RegisterUpdate(_dailyRewardTimer);
        // Called once by hand so the time is there at once and not from the next frame on.
        UpdateDailyRewardTimer();
        View.EndlessSale.SetupUI();
        CheckAdRemovalIcons();
        // Comes after the chests have been set, because it may claim one and restart its count.
        OpenRewardFromNotification(p);

        // Queued on every visit, behind the star and weekly steps if a win added them.
        AnimationQueue.AddToQueue(DuckDashStep);
        AnimationQueue.AddAfterAnimationCallBack(OpenDailyChallengePopups);
        AnimationQueue.AddAfterAnimationCallBack(AdRemovalOffers.CheckAfterMenuAnimations);
        // ("Let's connect" follows the animations here.)
        AnimationQueue.AddAfterAnimationCallBack(() => View.InputBlocker.Visible = false);
        AddJumpingIcons();
        // Played only now that the steps and callbacks are in, with the one that releases input
        // added after the popups' callbacks.
        AnimationQueue.Play();
        NotificationsHelper.Instance?.SetLocalNotifications();
        // Sent directly and not from a queue callback, so listeners must not take it to mean that
        // the animations are over.
        EventManager.Instance.Dispatch(Events.UIEvents.MainMenuLoaded);
    }

    /// <summary>
    /// The copy gives the values the displays start from and the live profile those they end on.
    /// The copy is dropped at the end, unless the weekly bar still has a gain to show.
    /// </summary>
    private void EnterAfterWin(PlayerProfile p, PlayerProfile soft)
    {
        // Matches one level in each ten. If FeedbackOpenLevel were 5, going from 14 to 15 gives 4
        // and 5 and asks for feedback; revisiting the menu at 15 does not, as both sides then give
        // 5.
        if (soft.CurrentLevel % 10 == GameRules.FeedbackOpenLevel - 1 && p.CurrentLevel % 10 == GameRules.FeedbackOpenLevel
            && App.Prefs.GetInt(HAS_RATED_GAME, 0) == 0)
            AnimationQueue.AddAfterAnimationCallBack(() => PopupManager.Make().Open(PopupType.Feedback, null, PopupPriority.Feedback));

        // Holds only for the win that takes the player from the minimum level to the one after.
        // The shown flag keeps it from repeating an offer that Enter has just opened.
        if (!p.IsPendingDailyReward && soft.CurrentLevel == GameRules.SpecialOfferMinLevel && p.CurrentLevel == GameRules.SpecialOfferMinLevel + 1
            && !p.SpecialOfferPopupShownInSession && p.ShowSpecialOffer)
            OpenSpecialOffer();

        SetChests(soft);
        if (p.Stars > soft.Stars)
        {
            // The test above keeps this unsigned subtraction from wrapping: 42 stars against 39 in
            // the copy gives 3.
            _starCollected = p.Stars - soft.Stars;
            AnimationQueue.AddToQueue(StarStep);
            View.StarChest.OnStarAdded();
        }
        // Starts right away with its own delay and is not a queue step, so it can run alongside
        // the star animation.
        if (p.CurrentLevel > soft.CurrentLevel)
            View.LevelChest.AnimateCount(p.GetLevelsInCurrentChestCycle(), GameRules.LevelChestGoal, ChestCountDelay);

        // The weekly bar counts up from the copy; without a gain (or a running event) the copy is done with.
        if (p.IsWeeklyProgressionRunning() && soft.WeeklyProgressionProgress < p.WeeklyProgressionProgress)
        {
            View.Weekly.EnableProgression(soft.WeeklyProgressionProgress, false);
            _weeklyProgressTarget = p.WeeklyProgressionProgress;
            AnimationQueue.AddToQueue(WeeklyStep);
            // Leaves before the copy is cleared, so RefreshCounters goes on reading coins and
            // lives from it.
            return;
        }
        GameState.Instance.LastPlayerProfileSoftCopy = null;
        ShowWeeklyBar(p);
    }

    /// <summary>
    /// Shows the bar at its present value with no count-up; with no event running it gets 0 and a
    /// true second argument.
    /// </summary>
    private void ShowWeeklyBar(PlayerProfile p)
    {
        bool running = p.IsWeeklyProgressionRunning();
        View.Weekly.EnableProgression(running ? p.WeeklyProgressionProgress : (ushort)0, !running);
    }

    /// <summary>
    /// After the animations: a reward the previous challenge reached but did not pay, else the current
    /// milestone's reward; then, online, the explanation of a challenge that has just begun.
    /// </summary>
    private static void OpenDailyChallengePopups()
    {
        if (DailyChallengeManager.Instance is not { } m) return;
        var popups = PopupManager.Make();
        // The previous challenge comes first, and the else below means the current one is not
        // claimed in the same run, so at most one reward popup opens.
        if (m is { IsPreviousChallengeDataAvailable: true, PreviousChallengeData: { HasPendingRewards: true } previous })
        {
            popups.Open(previous.Challenge.RewardScreenPopupType, new DailyChallengeRewardPopupData
            {
                Rewards = previous.PendingRewards,
                Milestone = previous.Level,
                IsPreviousChallengePopup = true,
            }, PopupPriority.DailyChallenge);
            // Cleared once the popup has been asked for, so the next visit does not offer the same
            // rewards again.
            m.IsPreviousChallengeDataAvailable = false;
        }
        else if (m is { IsDailyChallengeComplete: false, IsDailyChallengeOngoing: true, CurrentChallenge: { } current } && m.IsRewardAvailable())
        {
            // Read before the claim, which may move the challenge on; the popup should name the
            // milestone that was paid.
            int level = m.GetCurrentLevel();
            var rewards = m.ClaimRewardAndProgress();
            popups.Open(current.RewardScreenPopupType, new DailyChallengeRewardPopupData { Rewards = rewards, Milestone = level }, PopupPriority.DailyChallenge);
            NotificationsHelper.Instance?.SetLocalNotifications();
        }
        // Separate from the rewards above, so it can open as well. Offline the flag stays set, and
        // the explanation waits for a later visit.
        if (m is { IsNewChallengeJustStarted: true, CurrentChallenge: { } fresh } && WeeklyProfileRules.IsConnected())
        {
            popups.Open(fresh.PopupType, null, PopupPriority.DailyChallenge);
            m.IsNewChallengeJustStarted = false;
        }
    }

    /// <summary>
    /// The view returns the step's length itself, unlike the star and duck dash steps with their
    /// fixed times.
    /// </summary>
    private float WeeklyStep() => View.Weekly.UpdateProgression(_weeklyProgressTarget);

    /// <summary>The week's theme arrived during the visit: the bar takes its art and the onboarding waits for the animations.</summary>
    private void OnWeeklyAssetsLoaded()
    {
        AnimationQueue.AddAfterAnimationCallBack(() =>
            PopupManager.Make().Open(PopupType.WeeklyOnBoarding, new WeeklyOnBoardingPopupData { OnBoarding = true }, PopupPriority.WeeklyProgression));
        View.Weekly.OnWeeklyAssetsLoaded();
    }

    /// <summary>
    /// The caller picks the starting point: the copy after a win, so the gains can be animated, or
    /// the live profile otherwise.
    /// </summary>
    private void SetChests(PlayerProfile from)
    {
        View.StarChest.SetCount(from.GetStarsInCurrentChestCycle(), GameRules.StarChestGoal);
        View.LevelChest.SetCount(from.GetLevelsInCurrentChestCycle(), GameRules.LevelChestGoal);
    }

    private float StarStep()
    {
        View.StarChest.PlayCollectAnimation(_starCollected);
        return StarStepSeconds;
    }

    private float DuckDashStep()
    {
        // The level is read when the step runs, not when it is queued.
        View.DuckDash.Setup(Profile.CurrentDuckDashLevel);
        return DuckDashStepSeconds;
    }

    private void AddJumpingIcons()
    {
        // Adds the icons only once. JumpRig takes the art's present height as its resting place,
        // so building it again in mid-hop would fix the raised position as the new rest.
        if (JumpSequence.Animators.Count > 0) return;
        JumpSequence.AddIcon(new HomeScreenAnimator(View.DailyRewardButton, HomeScreenAnimator.JumpRig(View.DailyRewardArt), order: 1));
        JumpSequence.AddIcon(new HomeScreenAnimator(View.PlayButton, HomeScreenAnimator.JumpRig(View.PlayButton.Label), order: 2));
        // Decided at entry: a challenge icon that becomes visible later in the visit does not join
        // the jumps.
        if (View.DailyChallenge.Visible)
            JumpSequence.AddIcon(new HomeScreenAnimator(View.DailyChallenge, HomeScreenAnimator.JumpRig(View.DailyChallenge), order: 3));
    }

    /// <summary>A start from a rewards notification opens what waits: the daily reward, else a full chest.</summary>
    private void OpenRewardFromNotification(PlayerProfile p)
    {
        var notifications = NotificationsManager.Instance;
        if (notifications?.LastIntentData is not { } launch) return;
        // Only the first match opens, so a pending daily reward leaves a full chest for the player
        // to tap.
        if (launch.Channel == NotificationsHelper.CHANNEL_REWARDS)
        {
            if (p.IsPendingDailyReward) PopupManager.Make().Open(PopupType.DailyRewardScreen, null, PopupPriority.None);
            else if (p.IsRemainingLevelChest()) OnClickLevelChest();
            else if (p.IsRemainingStarChest()) OnClickStarChest();
        }
        // Cleared for any channel, so the same launch is not acted on again at the next visit.
        notifications.LastIntentData = null;
    }

    /// <summary>The special offer of the current period, once per run of the game; only when the store can show it.</summary>
    private static void OpenSpecialOffer()
    {
        var p = Profile;
        // Counts on from StaterPack: offer 0 gives StaterPack itself and offer 1 the next popup
        // type, so those enum values must stay in offer order.
        var kind = PopupType.StaterPack + p.CurrentSpecialOffer;
        // Returns before the flag is set, so a missing template does not use up the session's one
        // showing.
        if (!PopupTemplates.Exists(kind)) return;
        p.SpecialOfferPopupShownInSession = true;
        PopupManager.Make().Open(kind, null, PopupPriority.SpecialOffer);
    }

    /// <summary>After a reward collection: the special offer that follows the daily reward.</summary>
    private void OnRewardCollected()
    {
        // Runs for every RewardCollected event, but goes on only if the daily reward was among the
        // triggers and no offer has been shown yet.
        var p = Profile;
        var rewards = RewardCollection.Instance;
        if (p.SpecialOfferPopupShownInSession || rewards == null || !rewards.HasTrigger(TriggerEvent.DailyReward) || !p.ShowSpecialOffer) return;
        if (p.SessionCount > 1)
        {
            OpenSpecialOffer();
            return;
        }
        // In the first session the offer follows only a win that has just reached the minimum
        // level, and it waits for the animations. Without a copy there is no such win to see, and
        // nothing opens.
        var soft = GameState.Instance.LastPlayerProfileSoftCopy;
        if (soft != null && soft.CurrentLevel == GameRules.SpecialOfferMinLevel - 1 && p.CurrentLevel == GameRules.SpecialOfferMinLevel)
            AnimationQueue.AddAfterAnimationCallBack(OpenSpecialOffer);
    }
}
