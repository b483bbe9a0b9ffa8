/*
 * Offers a player short of lives three ways on: waiting, paying coins for a refill, or watching an
 * advertisement. Initialize sets the first view, then Step runs on each update while the popup is
 * active, credits lives that have regenerated, refreshes the countdown and closes the popup once
 * the lives are full. OnClickBuy changes the profile directly, while OnClickAdBtn only starts a
 * request whose reward arrives later in OnAdReward. The count last shown, _shownLives, also
 * decides when the advertisement button disappears.
 */
namespace Trivo.Game.Level.Continue;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>Out of lives: wait for the next one, refill them all for coins, or (with none left) watch an advertisement for one.</summary>
public sealed class LifeReplenishPopup : BasePopup
{
    private Text _livesLabel = null!;
    private Text _timerLabel = null!;
    private readonly FrameCallback _step;
    private int _shownLives = -1;
    /// <summary>
    /// Created on the first accepted click on the advertisement button and reused by later ones.
    /// While it is null, AdRequested is false.
    /// </summary>
    private RewardedAdRequest? _adRequest;

    public LifeReplenishPopup()
    {
        Type = PopupType.LifeReplenish;
        _step = Step;
    }

    public Button BuyButton { get; private set; } = null!;
    public Button AdButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public string TimerText => _timerLabel.Content;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(700f, "More lives", out _);
        CloseButton = body.Add(PopupLook.CloseButton(Close));
        Image heart;
        body.Add(new PanelColumn
        {
            Top = 80f, Bottom = 40f, Spacing = 6f,
            Children =
            {
                (heart = PopupLook.Icon(PopupIcons.Heart, 180f)),
                (_timerLabel = PopupLook.Line("", Palette.BodySize, 56f)),
                PopupLook.Line("Refill all your lives now:", Palette.CaptionSize + 2f, 44f, PopupLook.Subtle),
                Spacer.Push(),
                new ButtonStack
                {
                    Children =
                    {
                        (BuyButton = PopupLook.IconButton(GameRules.LifeCost.ToString(CultureInfo.InvariantCulture), PopupIcons.Coin, OnClickBuy, 380f)),
                        (AdButton = PopupLook.IconButton("+1 life", PopupIcons.Heart, OnClickAdBtn, 380f, secondary: true)),
                    },
                },
            },
        });
        _livesLabel = heart.Add(PopupLook.Label("", Palette.TitleSize).OnColour(4f));
        _livesLabel.AnchoredPosition = new Vector2(0f, -4f);
        return body;
    }

    protected override void OnActivated() => UpdateManager.Make().RegisterUpdate(_step);
    protected override void OnDeactivated()
    {
        UpdateManager.Instance?.UnregisterUpdate(_step);
        // Leaving the popup also cancels a request for an advertisement, if one was made.
        _adRequest?.Cancel();
    }

    public override void Initialize(PopupData? data)
    {
        _uiBlocked = true;
        // Has to be reset before ShowLives: -1 makes that call count as a first showing, which
        // writes the label without touching the advertisement button.
        _shownLives = -1;
        var p = ActivePlayer.Profile;
        ShowLives(p?.Lives ?? 0);
        AdButton.Visible = (p?.Lives ?? 0) == 0;
        ShowAdLoading(false);
        UpdateTimer();
    }

    private void ShowLives(int lives)
    {
        if (_shownLives == lives) return;
        bool changed = _shownLives >= 0;
        _shownLives = lives;
        _livesLabel.Content = lives.ToString(CultureInfo.InvariantCulture);
        // A count that changes while the popup is open withdraws the advertisement offer. Opened
        // with 0 lives, the button is visible; when a life regenerates, _shownLives goes from 0 to
        // 1 and the button is hidden.
        if (changed) AdButton.Visible = false;
    }

    private void Step()
    {
        var p = ActivePlayer.Profile;
        if (p == null) return;
        if (p.CheckAndReplenishLife()) p.Save(false);
        if (p.Lives >= GameRules.MaxLives)
        {
            // During an animation the close is put off; Step comes back here on the next update
            // and tries again.
            if (!Animating) Close();
            return;
        }
        ShowLives(p.Lives);
        UpdateTimer();
    }

    private void UpdateTimer()
    {
        var p = ActivePlayer.Profile;
        if (p == null || p.Lives >= GameRules.MaxLives)
        {
            _timerLabel.Content = "Your lives are full!";
            return;
        }
        // Called before SecondsToNextLife so that the countdown is read after regeneration has
        // been ensured; the profile is saved only when the call returns true.
        if (p.EnsureLifeRegeneration()) p.Save(false);
        _timerLabel.Content = "Next life in " + FormatLeft(p.SecondsToNextLife());
    }

    /// <summary>"45s" below 61 s, else "12m 03s".</summary>
    public static string FormatLeft(long t) =>
        t < 61 ? string.Create(CultureInfo.InvariantCulture, $"{t}s") : string.Create(CultureInfo.InvariantCulture, $"{t / 60}m {t % 60:D2}s");

    public void OnClickBuy()
    {
        var p = ActivePlayer.Profile;
        if (_uiBlocked || Animating || p == null || p.Lives >= GameRules.MaxLives) return;
        // Too few coins opens the store and leaves this popup unblocked, so the purchase can be
        // tried again afterwards.
        if (p.Coins < GameRules.LifeCost)
        {
            PopupManager.Instance?.Open(PopupType.Store);
            return;
        }
        // Set before the coins are taken, so that a second click is turned away by the check at
        // the top and cannot pay twice.
        _uiBlocked = true;
        p.AddLives(GameRules.MaxLives);
        p.Coins -= GameRules.LifeCost;
        // One save after both changes, so the new lives and the spent coins are stored together.
        p.Save(false);
        ToastUI.ShowSuccess("Life purchased!");
        EventManager.Instance.Dispatch(Events.UIEvents.LifePurchased);
        Close();
        // Comes after the coins are deducted, so the reported coin count is the one left after the
        // purchase.
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.COIN_SPEND, [new GameEventParameter("popup_id", "5"), TrivoAnalytics.GetUpdatedCoinCount()]);
        ServerEventsHelper.QueueCoinsSpendEvent("5", GameRules.LifeCost, 0, 0);
    }

    public const string AdPlacement = "outoflives";

    public bool AdRequested => _adRequest?.Requested ?? false;

    private void ShowAdLoading(bool loading)
    {
        AdButton.Interactable = !loading;
        AdButton.Label.Content = loading ? "Loading..." : "+1 life";
    }

    public void OnClickAdBtn()
    {
        // A request already under way is left alone, so repeated clicks start one advertisement,
        // not several.
        if (Animating || AdRequested) return;
        if (!AdOffers.CheckConnection()) return;
        _adRequest ??= AdOffers.Request(AdPlacement, OnAdReward, ShowAdLoading);
        _adRequest.Start();
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.OUT_OF_LIVES_AD_CLICK);
    }

    /// <summary>The advertisement ran to its end: one life, through the reward animation when there is one.</summary>
    private void OnAdReward()
    {
        _uiBlocked = true;
        var p = ActivePlayer.Profile;
        // Lives can fill up while the advertisement runs; in that case nothing is added.
        if (p == null || p.Lives >= GameRules.MaxLives) return;
        Close();
        var rewards = RewardCollection.Instance;
        if (rewards != null && !rewards.IsDestroyed)
        {
            rewards.PushReward(RewardCollection.Pack(RewardItem.OneLife, 1));
            rewards.SetTrigger(TriggerEvent.AdReward);
            // saveToProfile leaves the crediting to the reward animation. Adding the life here as
            // well would give two, so AddLives is called only in the other branch.
            rewards.Play(AdButton, saveToProfile: true);
        }
        else
        {
            p.AddLives(1);
            p.Save(false);
        }
    }
}
