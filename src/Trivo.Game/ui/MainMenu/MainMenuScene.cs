namespace Trivo.Game.Ui.MainMenu;

using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.App.Features;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Layout;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>
/// The hub between levels. Each visit plays what changed since the last level (the features' count-ups:
/// stars into the star chest, the level chest, the duck dash egg) behind an overlay that holds input,
/// then opens the waiting popups in priority order; from here the player starts the next level. The
/// features take part through their menu parts, at the entry's steps and in the menu's places.
/// </summary>
public sealed partial class MainMenuScene : Behaviour, IMainMenu
{
    public const string HAS_RATED_GAME = "hasRatedGame";
    public const string SEEN_DUCK_DASH_FTUE = "hasSeenDuckDashFTUE";
    public const int ShopTab = 0;
    public const int PlaceholderTab = 1;
    public const int HomeTab = 2;

    private int _activeTabIndex = HomeTab;
    private readonly MenuPart[] _parts;
    private readonly FrameCallback _lifeTimer;
    private readonly FrameCallback _infiniteLivesTimer;
    private readonly FrameCallback _dailyRewardTimer;
    private readonly FrameCallback _freedomPackTimer;
    private readonly Action<EventData> _adRemovalPurchase;
    private readonly Action<EventData> _adRemovalCheck;
    private readonly Action<EventData> _refresh;
    private readonly Action<EventData> _rewardFollowUp;
    private readonly Action<EventData> _startFromElsewhere;
    private bool _entered;

    /// <summary>A menu without features (a test of the menu's own rules).</summary>
    public MainMenuScene() : this([]) { }

    /// <param name="parts">the features' parts of this visit, in the order of the feature list</param>
    public MainMenuScene(MenuPart[] parts)
    {
        _parts = parts;
        _lifeTimer = UpdateLifeTimer;
        _infiniteLivesTimer = UpdateInfiniteLivesTimer;
        _dailyRewardTimer = UpdateDailyRewardTimer;
        _freedomPackTimer = UpdateFreedomPackTimer;
        _adRemovalPurchase = e => OnAdRemovalPurchase((e as EventDataString)?.value ?? "");
        _adRemovalCheck = _ => CheckAdRemovalIcons();
        _refresh = _ => RefreshCounters();
        _rewardFollowUp = _ => OnRewardCollected();
        _startFromElsewhere = _ => OnClickPlayButton();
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
    /// <summary>The features' parts of this visit.</summary>
    public IReadOnlyList<MenuPart> Parts => _parts;

    /// <summary>The part of that type, when its feature is on.</summary>
    public T? Part<T>() where T : MenuPart
    {
        foreach (var part in _parts)
            if (part is T mine) return mine;
        return null;
    }
    /// <summary>True from entry until the entry animations and their follow-ups have run.</summary>
    public bool IsEntering => View.InputBlocker.Visible;

    /// <summary>
    /// Read through GameState on each use, so a replaced profile is picked up. Long-lived callbacks
    /// should fetch it again and not hold on to an old one.
    /// </summary>
    private static PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;

    protected override void Awake()
    {
        Instance = this;
        var canvas = Node.GetBehaviour<Canvas>() ?? Node.AddBehaviour<Canvas>();
        View = new MainMenuView(canvas);
        Node.AddBehaviour<UiBehaviourHost>().Add(new SafeArea { Bottom = false }, View.SafeRoot);
        AnimationQueue = Node.AddBehaviour<AnimationQueue>();
        JumpSequence = Node.AddBehaviour<HomeScreenAnimationSequence>();
        WireButtons();
        foreach (var part in _parts) part.Build(this);
        var rewards = new Node("RewardCollection").AddBehaviour<RewardCollection>();
        rewards.CoinTarget = View.Coins.Icon;
        rewards.CoinLabel = View.Coins.Value;
        rewards.LifeTarget = View.Lives.Icon;
        rewards.BoosterTarget = View.PlayButton;
    }

    protected override void OnEnable()
    {
        var bus = EventManager.Instance;
        foreach (int id in RefreshEvents) bus.Listen(id, _refresh);
        bus.Listen(Events.UIEvents.PurchaseComplete, _adRemovalPurchase);
        bus.Listen(Events.UIEvents.RewardCollected, _rewardFollowUp);
        bus.Listen(Events.UIEvents.StartGameFromNonMenu, _startFromElsewhere);
        foreach (var part in _parts) part.Enable();
        bus.Listen(Events.GameEvents.UserCategoryParamentersFetched, _adRemovalCheck);
    }

    protected override void OnDisable()
    {
        var bus = EventManager.Instance;
        foreach (int id in RefreshEvents) bus.RemoveListener(id, _refresh);
        bus.RemoveListener(Events.UIEvents.PurchaseComplete, _adRemovalPurchase);
        bus.RemoveListener(Events.UIEvents.RewardCollected, _rewardFollowUp);
        bus.RemoveListener(Events.UIEvents.StartGameFromNonMenu, _startFromElsewhere);
        foreach (var part in _parts) part.Disable();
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
        foreach (var part in _parts) part.Leave();
        var updates = UpdateManager.Instance;
        updates?.UnregisterUpdate(_lifeTimer);
        updates?.UnregisterUpdate(_infiniteLivesTimer);
        updates?.UnregisterUpdate(_dailyRewardTimer);
        updates?.UnregisterUpdate(_freedomPackTimer);
        if (Instance == this) Instance = null;
    }

    /// <summary>The entry sequence, run once per visit; the features' parts take their turns at the numbered steps.</summary>
    private void Enter()
    {
        var p = Profile;
        Step(MenuStep.Entered, p);
        View.InputBlocker.Visible = true;

        if (p.CheckAndReplenishLife() || p.AttributionChanged) p.Save(false);

        Step(MenuStep.ClaimButtons, p);

        // Players who come from an older version of the game have levels but no stars yet.
        if (p.CurrentLevel > 1 && p.Stars == 0) p.Stars = (uint)(p.CurrentLevel * GameRules.MaxStarsPerLevel);
        // The level card shows the level when the counters are refreshed below.
        Step(MenuStep.NewPeriod, p);

        p.UpdateSpecialOffer();
        if (!p.IsPendingDailyReward && p.SessionCount > 1 && !p.SpecialOfferPopupShownInSession && p.ShowSpecialOffer)
            OpenSpecialOffer();
        Step(MenuStep.EventIcons, p);

        if (SoftCopy is { } soft) EnterAfterWin(p, soft);
        Step(MenuStep.Progress, p);
        AddJumpingIcons(p);

        View.Tabs[_activeTabIndex].Play(MenuTab.Selected);
        RefreshCounters();

        if (p.IsPendingDailyReward)
            AnimationQueue.AddAfterAnimationCallBack(() => PopupManager.Make().Open(PopupType.DailyRewardScreen, null, PopupPriority.DailyReward));

        UpdateManager.Make().RegisterUpdate(_dailyRewardTimer);
        UpdateDailyRewardTimer();
        Step(MenuStep.IconsSetUp, p);
        CheckAdRemovalIcons();
        OpenRewardFromNotification(p);

        Step(MenuStep.AnimationSteps, p);
        Step(MenuStep.AfterAnimations, p);
        AnimationQueue.AddAfterAnimationCallBack(AdRemovalOffers.CheckAfterMenuAnimations);
        Step(MenuStep.SignInInvitation, p);
        AnimationQueue.AddAfterAnimationCallBack(() => View.InputBlocker.Visible = false);
        AnimationQueue.Play();
        NotificationsHelper.Instance?.SetLocalNotifications();
        EventManager.Instance.Dispatch(Events.UIEvents.MainMenuLoaded);
    }

    private void Step(MenuStep step, PlayerProfile p)
    {
        foreach (var part in _parts) part.Enter(step, this, p);
    }

    /// <summary>The menu's own follow-ups of a win: the feedback request and the special offer of its level.</summary>
    private void EnterAfterWin(PlayerProfile p, PlayerProfile soft)
    {
        if (soft.CurrentLevel % 10 == GameRules.FeedbackOpenLevel - 1 && p.CurrentLevel % 10 == GameRules.FeedbackOpenLevel
            && App.Prefs.GetInt(HAS_RATED_GAME, 0) == 0)
            AnimationQueue.AddAfterAnimationCallBack(() => PopupManager.Make().Open(PopupType.Feedback, null, PopupPriority.Feedback));

        if (!p.IsPendingDailyReward && soft.CurrentLevel == GameRules.SpecialOfferMinLevel && p.CurrentLevel == GameRules.SpecialOfferMinLevel + 1
            && !p.SpecialOfferPopupShownInSession && p.ShowSpecialOffer)
            OpenSpecialOffer();
    }

    private void AddJumpingIcons(PlayerProfile p)
    {
        if (JumpSequence.Animators.Count > 0) return;
        JumpSequence.AddIcon(new HomeScreenAnimator(View.DailyRewardButton, HomeScreenAnimator.JumpRig(View.DailyRewardArt), order: 1));
        JumpSequence.AddIcon(new HomeScreenAnimator(View.PlayButton, HomeScreenAnimator.JumpRig(View.PlayButton.Label), order: 2));
        Step(MenuStep.JumpingIcons, p);
    }

    // ---- what the features' parts ask of the menu ----

    public T Place<T>(MenuSlot slot, T widget) where T : UiElement => View.Place(slot, widget);

    public UiElement Area(MenuSlot slot) => View.Area(slot);

    public void AddJumpingIcon(UiElement icon, UiElement jumpingPart, int order) =>
        JumpSequence.AddIcon(new HomeScreenAnimator(icon, HomeScreenAnimator.JumpRig(jumpingPart), order));

    public PlayerProfile? SoftCopy => GameState.Instance.LastPlayerProfileSoftCopy;

    public void DropSoftCopy() => GameState.Instance.LastPlayerProfileSoftCopy = null;

    /// <summary>A start from a rewards notification opens what waits: the daily reward, else what the features keep (a full chest).</summary>
    private void OpenRewardFromNotification(PlayerProfile p)
    {
        var notifications = NotificationsManager.Instance;
        if (notifications?.LastIntentData is not { } launch) return;
        if (launch.Channel == NotificationsHelper.CHANNEL_REWARDS)
        {
            if (p.IsPendingDailyReward) PopupManager.Make().Open(PopupType.DailyRewardScreen, null, PopupPriority.None);
            else Step(MenuStep.RewardsNotification, p);
        }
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
