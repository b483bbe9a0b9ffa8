/*
 * Runs the popup that a stopped level shows, as a small state machine over Step. BuildBody makes
 * the widgets once, and Setup fills them for each showing and puts Step back to Initial, so the
 * body must exist before Setup runs. From the offer, a coin payment or a finished advertisement
 * dispatches the subclass's event and closes the popup, while each accepted press of close plays
 * the current screen out and lets an After… callback pick the next one. Steps without anything to
 * lose are skipped, and GiveUp ends the walk. The _uiBlocked flag keeps clicks out between
 * screens, and a per-frame step refreshes the advertisement allowance while the popup is active.
 */
namespace Trivo.Game.Level.Continue;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Session;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>
/// The offer that stops a level (time over, full cart): continue for coins or an advertisement, or
/// give up and walk through what is lost — the duck dash streak, the win streak, the collected
/// items, a life — before the level-failed popup.
/// </summary>
public abstract class ContinueOfferPopup : BasePopup
{
    private Text _title = null!;
    private UiElement _views = null!;
    private Text _caption = null!;
    private Image _rewardBadge = null!;
    private Text _rewardBadgeLabel = null!;
    private Image _wandTag = null!;
    private Text _wandTagLabel = null!;
    private Text _adsLeft = null!;
    private LevelTagBadge _levelTag = null!;
    private CollectablesRow _offerRow = null!;
    private LoseViews _lose = null!;

    /// <summary>
    /// Number of this continue within the level; it picks the row of the price table in Reward.
    /// </summary>
    protected int _levelResumeCount;
    protected int _collectable;
    protected int _dailyChallengeCollectable;
    /// <summary>
    /// Result of the slider's Init in Setup; above 0, giving up goes through the duck screen first.
    /// </summary>
    protected int _currentDuckDashLevel;
    /// <summary>
    /// Made on the first advertisement click and reused for later ones, so its callbacks are bound
    /// once.
    /// </summary>
    private RewardedAdRequest? _adRequest;
    /// <summary>
    /// Kept in a field so that OnDeactivated unregisters the same delegate that OnActivated
    /// registered; null until the first activation.
    /// </summary>
    private FrameCallback? _step;

    /// <summary>
    /// Names the screen now shown; while a screen animates out it still names that one, and the
    /// After… callback moves it on.
    /// </summary>
    public GiveUpStep Step { get; private set; }
    public UiElement OfferView { get; private set; } = null!;
    public Button CoinButton { get; private set; } = null!;
    public Button AdButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public LoseViews Lose => _lose;
    /// <summary>
    /// Continues beyond the table keep its last row: with 3 rows, counts 0, 1, 2, 3 give rows 0, 1,
    /// 2, 2. The table must not be empty, because Math.Clamp throws when its maximum is -1.
    /// </summary>
    public LevelResumeReward Reward => GameRules.LevelResumeRewards[Math.Clamp(_levelResumeCount, 0, GameRules.LevelResumeRewards.Length - 1)];
    /// <summary>The popup id of the current screen, as the analytics and server events name it.</summary>
    public int PopupId => StateOf(Step);

    /// <summary>
    /// Title, OfferText and OfferIcon are read only while BuildBody runs, so values that depend on
    /// Setup's arguments would not show. RewardText and AdText are read again in Setup.
    /// </summary>
    protected abstract string Title { get; }
    protected abstract string OfferText { get; }
    protected abstract TextureData OfferIcon { get; }
    /// <summary>"+60s" on the offer's picture, or null for none.</summary>
    protected abstract string? RewardText { get; }
    /// <summary>
    /// Null gives the button the text "Free".
    /// </summary>
    protected abstract string? AdText { get; }
    protected abstract string SuccessToast { get; }
    /// <summary>
    /// This event and AdEvent are the popup's only signal that the level goes on; it does not
    /// resume the level itself, so a listener has to.
    /// </summary>
    protected abstract int CoinsEvent { get; }
    protected abstract int AdEvent { get; }
    protected abstract string AdPlacement { get; }
    protected abstract int StateOf(GiveUpStep step);

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(760f, Title, out _title);
        CloseButton = body.Add(PopupLook.CloseButton(OnClickClose));
        _views = body.Add(UiLook.Stretch(new UiElement { Name = "Views" }, 0f, 60f, 0f, 0f));

        // Both are assigned inside the initializer below, so that the badge, the wand tag and the
        // item row can be attached to them afterwards.
        Image icon;
        UiElement bonus;
        OfferView = _views.Add(new PanelColumn
        {
            Name = "Offer", Bottom = 40f, Spacing = 5f,
            Children =
            {
                (_levelTag = new LevelTagBadge().HoldingPlace()),
                (icon = PopupLook.Icon(OfferIcon, 170f)),
                (_caption = PopupLook.Line(OfferText, Palette.BodySize, 90f)),
                // The magic wands of the offer, or in their place the collected items it keeps.
                (bonus = new UiElement { Name = "Bonus", SizeDelta = new Vector2(PopupLook.PanelWidth, 76f) }),
                Spacer.Push(),
                new ButtonStack
                {
                    Children =
                    {
                        (CoinButton = PopupLook.IconButton("", PopupIcons.Coin, OnClickBuy, 400f)),
                        (AdButton = PopupLook.IconButton(AdText ?? "Free", PopupIcons.Clock, OnClickAdBtn, 400f, secondary: true)),
                    },
                },
            },
        });
        _rewardBadge = icon.Add(PopupLook.Badge("", new Vector2(110f, 54f), out _rewardBadgeLabel));
        _rewardBadge.AnchoredPosition = new Vector2(-6f, -18f);
        // The wand tag and the item row share the bonus slot; Setup shows at most one of them,
        // depending on whether the reward has wands.
        _wandTag = bonus.Add(PopupLook.WellBox(new Vector2(200f, 76f)));
        _wandTag.Add(PopupLook.Icon(PopupIcons.Wand, 60f, new Vector2(20f, 0f), Anchors.Left, Anchors.Left));
        _wandTagLabel = _wandTag.Add(PopupLook.Label("", Palette.CounterSize));
        _wandTagLabel.AnchoredPosition = new Vector2(34f, 0f);
        _offerRow = bonus.Add(new CollectablesRow { Anchor = Anchors.Center, Pivot = Anchors.Center, LocalScale = new Vector2(0.7f) });
        // It sits just under the button, on the panel: the panel's ink, not the button's white.
        _adsLeft = AdButton.Add(PopupLook.Label("", 22f));
        _adsLeft.AnchorMin = new Vector2(0f, 1f);
        _adsLeft.AnchorMax = new Vector2(1f, 1f);
        _adsLeft.SizeDelta = new Vector2(0f, 30f);
        _adsLeft.AnchoredPosition = new Vector2(0f, 18f);

        // The lose screens get the same close handler as the offer, so a press on any of them
        // advances the one Step machine.
        _lose = new LoseViews(_views, OnClickClose);
        return body;
    }

    /// <summary>
    /// Gives null for missing data and for data of another type, so callers need to handle null.
    /// </summary>
    protected static T? As<T>(PopupData? data) where T : PopupData => data as T;

    /// <summary>
    /// Resets whatever an earlier showing left behind, since the same widgets are filled again.
    /// Subclasses pass in the counts from their own popup data.
    /// </summary>
    protected void Setup(int levelResumeCount, int collectable, int daily)
    {
        _levelResumeCount = levelResumeCount;
        _collectable = collectable;
        _dailyChallengeCollectable = daily;

        _uiBlocked = true;
        Step = GiveUpStep.Initial;
        _lose.HideAll();
        // Tweens are stopped before the values are restored; one still running from the last exit
        // animation would overwrite them again.
        OfferView.KillTweens();
        OfferView.Visible = true;
        OfferView.Alpha = 1f;
        OfferView.LocalScale = Vector2.One;
        _currentDuckDashLevel = _lose.Slider.Init();

        var reward = Reward;
        CoinButton.Label.Content = reward.Cost.ToString("N0", CultureInfo.InvariantCulture);
        _wandTag.Visible = reward.Wands > 0;
        _wandTagLabel.Content = "+" + reward.Wands.ToString(CultureInfo.InvariantCulture);
        _rewardBadge.Visible = RewardText != null;
        _rewardBadgeLabel.Content = RewardText ?? "";
        // Without a current level the badge falls back to VeryEasy.
        _levelTag.Show(GameManager.Instance?.CurrentLevel?.LevelTag ?? LevelTag.VeryEasy);

        AdButton.Label.Content = AdText ?? "Free";
        // Clears a "Loading..." state that an earlier request may have left on the button.
        ShowAdLoading(false);
        ShowAdButton();

        bool any = collectable > 0 || daily > 0;
        // Wands take precedence: 12 collected items with 0 wands show the row, and the same items
        // with 2 wands show "+2" instead.
        _offerRow.Visible = any && reward.Wands == 0;
        if (any)
        {
            // Both rows are filled even when the offer hides its own, because the later
            // Collectables screen shows the second. With nothing collected they keep old contents,
            // but neither is shown.
            _offerRow.Fill(collectable, daily);
            _lose.Row.Fill(collectable, daily);
        }
    }

    private bool HasCollectables => _collectable > 0 || _dailyChallengeCollectable > 0;

    /// <summary>Pays the continue with coins; too few coins opens the store instead and pays nothing.</summary>
    public void OnClickBuy()
    {
        if (_uiBlocked || Animating || Step != GiveUpStep.Initial) return;
        var reward = Reward;
        // Coins equal to the cost are enough. On a shortfall the popup stays open at the same
        // step, so the player can buy coins and press again.
        if (ActivePlayer.Coins < reward.Cost)
        {
            PopupManager.Instance?.Open(PopupType.Store);
            return;
        }
        // Set before paying, so that another press while the popup closes cannot charge twice.
        _uiBlocked = true;
        ActivePlayer.TrySpend(reward.Cost);
        ActivePlayer.Save(false);
        ToastUI.ShowSuccess(SuccessToast);
        EventManager.Instance.Dispatch(CoinsEvent);
        Close();
        // Step is still Initial here, so PopupId names the offer screen in the logged events.
        if (ActivePlayer.Profile != null) LogCoinContinue((int)reward.Cost);
    }

    /// <summary>A continue paid with coins: the spend and the resume, for the analytics and the server.</summary>
    private void LogCoinContinue(int cost)
    {
        string popup = PopupId.ToString(CultureInfo.InvariantCulture);
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.COIN_SPEND, [new GameEventParameter("popup_id", popup), TrivoAnalytics.GetUpdatedCoinCount()]);
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.LEVEL_RESUME,
        [
            new GameEventParameter("popup_id", popup),
            new GameEventParameter("resumemethod", "0"),
            new GameEventParameter("resumecost", _levelResumeCount.ToString(CultureInfo.InvariantCulture)),
        ]);
        ServerEventsHelper.QueueCoinsSpendEvent(popup, cost, 0, 0);
        // The second argument is the way of resuming, 0 for coins and 1 for an advertisement,
        // matching "resumemethod" above.
        ServerEventsHelper.QueueLevelResume(cost, 0, PopupId);
    }

    protected override void OnActivated()
    {
        _step ??= ReplenishStep;
        UpdateManager.Make().RegisterUpdate(_step);
    }

    protected override void OnDeactivated()
    {
        // The manager may already be gone at this point, hence the null check that OnActivated
        // does without.
        if (_step != null) UpdateManager.Instance?.UnregisterUpdate(_step);
        _adRequest?.Cancel();
    }

    /// <summary>A new day's resume advertisements once the window has ended.</summary>
    private void ReplenishStep()
    {
        // Runs every frame, but saves and redraws only in the frame where the stored window has
        // ended. With a limit of 3 all used up, the label then goes from "0 left" to "3 left".
        var p = ActivePlayer.Profile;
        if (p != null && AdOffers.ReplenishResumeAds(p)) ShowAdButton();
    }

    /// <summary>The advertisement button when this player may resume with one, with the advertisements left today.</summary>
    private void ShowAdButton()
    {
        var p = ActivePlayer.Profile;
        // Without a profile there is no allowance to check, so the button and its counter are
        // hidden.
        AdButton.Visible = p != null && AdOffers.CanShowLevelResumeAd(p);
        _adsLeft.Visible = AdButton.Visible;
        if (p != null) _adsLeft.Content = AdOffers.ResumeAdsLeft(p).ToString(CultureInfo.InvariantCulture) + " left";
    }

    /// <summary>
    /// Also handed to the request as its loading callback, so the request itself switches the
    /// button off and on.
    /// </summary>
    private void ShowAdLoading(bool loading)
    {
        AdButton.Interactable = !loading;
        AdButton.Label.Content = loading ? "Loading..." : AdText ?? "Free";
    }

    /// <summary>Whether an advertisement was asked for and has not answered yet.</summary>
    public bool AdRequested => _adRequest?.Requested ?? false;

    public void OnClickAdBtn()
    {
        // One request at a time: a second press does nothing until the first has answered.
        if (Animating || Step != GiveUpStep.Initial || AdRequested) return;
        // CheckConnection has opened the no-internet popup itself when it returns false, so
        // nothing more is shown here.
        if (!AdOffers.CheckConnection()) return;
        _adRequest ??= AdOffers.Request(AdPlacement, OnAdReward, ShowAdLoading);
        _adRequest.Start();
        // Logged when the advertisement is asked for, not when it is earned; the server event
        // waits for OnAdReward.
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.LEVEL_RESUME,
        [
            new GameEventParameter("popup_id", PopupId.ToString(CultureInfo.InvariantCulture)),
            new GameEventParameter("resumemethod", "1"),
        ]);
    }

    /// <summary>The advertisement ran to its end: count it, continue the level.</summary>
    private void OnAdReward()
    {
        _uiBlocked = true;
        var p = ActivePlayer.Profile;
        if (p != null)
        {
            // Counted before ShowAdButton so that the label shows the new number: at a limit of 3,
            // going from 1 to 2 watched gives "1 left". The save below keeps the count.
            AdOffers.CountResumeAd(p);
            ShowAdButton();
            ServerEventsHelper.QueueLevelResume(0, 1, PopupId);
            p.Save(false);
        }
        ToastUI.ShowSuccess(SuccessToast);
        EventManager.Instance.Dispatch(AdEvent);
        Close();
    }

    /// <summary>The close button: one step further into giving up.</summary>
    public void OnClickClose()
    {
        if (!AcceptClick()) return;
        switch (Step)
        {
            case GiveUpStep.Initial:
                ScreenAnimation.Out(OfferView, AfterOfferOut);
                break;
            case GiveUpStep.DuckStreak:
                ScreenAnimation.Out(_lose.Duck, AfterDuckOut);
                break;
            case GiveUpStep.StarStreak:
                ScreenAnimation.Out(_lose.Star, AfterStarOut);
                break;
            // Collectables and LoseLives are the last screens, so closing either one gives up.
            default:
                GiveUp();
                break;
        }
    }

    private void AfterOfferOut()
    {
        // The star streak screen is reached only through this duck branch; without a duck streak
        // the walk goes straight to the items or the life.
        if (_currentDuckDashLevel > 0)
        {
            Step = GiveUpStep.DuckStreak;
            // Clicks stay blocked until the duck's own animation has ended, not just until the
            // screen is in.
            ScreenAnimation.In(_lose.Duck, () => _lose.Slider.LoseDuckAnimation(() => _uiBlocked = false));
            return;
        }
        if (HasCollectables)
        {
            Step = GiveUpStep.Collectables;
            ScreenAnimation.In(_lose.Items);
        }
        else ShowLifeScreen();
        _uiBlocked = false;
    }

    private void ShowLifeScreen()
    {
        Step = GiveUpStep.LoseLives;
        _lose.ShowLife();
    }

    private void AfterDuckOut()
    {
        if (LoseViews.CanLoseStarStreak)
        {
            Step = GiveUpStep.StarStreak;
            _lose.ShowStarStreak();
            _uiBlocked = false;
            return;
        }
        // No star streak to lose, so the walk continues as if that screen had just gone out.
        AfterStarOut();
    }

    private void AfterStarOut()
    {
        Step = GiveUpStep.Collectables;
        // Reached from the duck or star screen. With nothing collected it gives up at once,
        // without the life screen that AfterOfferOut would show.
        if (HasCollectables)
        {
            ScreenAnimation.In(_lose.Items);
            _uiBlocked = false;
        }
        else GiveUp();
    }

    private void GiveUp()
    {
        // Record takes the elapsed time from GameManager and does nothing when that or the profile
        // is missing; the popup closes and LevelFailed opens either way.
        AbandonedLevel.Record();
        Close();
        PopupManager.Instance?.Open(PopupType.LevelFailed);
    }
}
