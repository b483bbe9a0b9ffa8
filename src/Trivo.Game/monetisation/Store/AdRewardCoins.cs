/*
 * Runs the shop card that pays coins for watching a video, limited to a number of videos per time
 * window. The shop calls Activate on opening, Tick each frame and Deactivate on closing. A press
 * starts the RewardedAdRequest, which calls back into ShowLoading, a toast on failure, or
 * OnRewardPlayer, where the video is counted and the coins are paid. The count watched and the end
 * of the window live in the player's profile, and the card's looks are derived from them.
 */
namespace Trivo.Game.Monetisation.Store;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Layout;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>
/// The shop's free coins: a rewarded video for <see cref="GameRules.CoinsRewardCount"/> coins, a few
/// times in each twelve-hour window. The count of videos left sits on the button; once they are used
/// up the card rests under a veil that says when the next window opens.
/// </summary>
public sealed class AdRewardCoins : UiElement
{
    /// <summary>
    /// Sent with the request and compared with the placement in the reward event; a reward under
    /// another name is ignored by this card.
    /// </summary>
    public const string PLACEMENT_ID = "free_coins";
    public const string NoAdsMessage = "No ads available!";
    public const string WaitMessage = "Please wait!";
    public const float Height = 150f;

    private readonly Image _adRewardCard;
    private readonly Button _showAdButton;
    private readonly Text _freeText;
    private readonly Image _playIcon;
    private readonly UISpinner _spinner;
    private readonly Image _adLeftBadge;
    private readonly Text _adLeftCount;
    private readonly Image _overlay;
    private readonly Text _overlayText;
    private readonly Text _coinCountText;
    private readonly RewardedAdRequest _request;
    private readonly Action<EventData> _onCheck, _onAdDone;
    private bool _listening;
    /// <summary>
    /// The second for which the veil's text was last written; 0 makes the next Tick write it anew.
    /// </summary>
    private ulong _shownOverlaySecond;

    /// <param name="coinCountText">The shop's coin total, which shows the coins as they arrive.</param>
    public AdRewardCoins(float width, Text coinCountText)
    {
        Name = "AdRewardCoins";
        SizeDelta = new Vector2(width, Height);
        _coinCountText = coinCountText;
        // ShowLoading uses the button's parts made further down, so the request must not be
        // started or cancelled before the constructor has finished.
        _request = new RewardedAdRequest(PLACEMENT_ID, OnRewardPlayer, () => ToastUI.ShowError(NoAdsMessage), ShowLoading);
        _onCheck = _ => CardCheck();
        _onAdDone = _ => ShowAdsLeft();

        _adRewardCard = Add(UiLook.Stretch(new Image
        {
            Name = "Card",
            Color = Palette.Panel,
            Color2 = Color.Hex("#FFF8E6"),
            CornerRadius = 26f,
            BorderWidth = 4f,
            BorderColor = Palette.Coin.WithAlpha(0.6f),
            Shadow = new UiShadow(new Vector2(0f, 5f), 10f, new Color(0f, 0f, 0f, 0.18f)),
            RaycastTarget = true,
        }, 0f, 0f, 0f, 0f));
        _adRewardCard.Add(PopupLook.Icon(StoreIcons.VideoCoins, 112f, new Vector2(78f, 0f), Anchors.Left, Anchors.Center));
        var title = _adRewardCard.Add(PopupLook.Label("Free Coins", Palette.BodySize));
        // The labels start at 146 and end at width - 194, just short of the button, whose left
        // edge is at width - 192 (170 wide, 22 from the right).
        Place(title, new Vector2(146f, -22f), new Vector2(width - 340f, 44f));
        var line = _adRewardCard.Add(PopupLook.Label(
            string.Format(CultureInfo.InvariantCulture, "{0} coins per video", GameRules.CoinsRewardCount), Palette.CaptionSize - 2f, PopupLook.Subtle));
        Place(line, new Vector2(146f, 22f), new Vector2(width - 340f, 36f));

        _showAdButton = _adRewardCard.Add(PopupLook.PrimaryButton("", OnClickShowAd, 170f));
        _showAdButton.Anchor = Anchors.Right;
        _showAdButton.Pivot = Anchors.Right;
        _showAdButton.SizeDelta = new Vector2(170f, 74f);
        _showAdButton.AnchoredPosition = new Vector2(-22f, 0f);
        // The button's own label stays empty: the play icon and the "Free" text are separate
        // elements, so ShowLoading can swap them for the spinner.
        _showAdButton.Label.Content = "";
        _playIcon = _showAdButton.Add(PopupLook.Icon(StoreIcons.Play, 34f, new Vector2(36f, -3f), Anchors.Left, Anchors.Center));
        _freeText = _showAdButton.Add(PopupLook.Label("Free", Palette.BodySize).OnColour(3f));
        _freeText.AnchoredPosition = new Vector2(16f, -3f);
        var spinner = _showAdButton.Add(PopupLook.Icon(StoreIcons.SpinnerRing, 46f, new Vector2(0f, -3f), Anchors.Center));
        _spinner = new UISpinner(spinner);
        _spinner.Stop();

        _adLeftBadge = _showAdButton.Add(PopupLook.RedDot(new Vector2(-6f, 4f), 40f));
        _adLeftBadge.Name = "AdsLeft";
        _adLeftBadge.Visible = true;
        _adLeftCount = _adLeftBadge.Add(UiLook.Label("", Palette.CaptionSize - 4f).OnColour(2f));
        _adLeftCount.BestFit = true;
        _adLeftCount.MinFontSize = 12f;
        _adLeftCount.SizeDelta = new Vector2(32f, 32f);

        // Used up: the card rests under a veil until the next window.
        _overlay = _adRewardCard.Add(UiLook.Stretch(new Image
        {
            Name = "Overlay",
            Color = Palette.Panel.WithAlpha(0.72f),
            CornerRadius = 26f,
            RaycastTarget = true,
            Visible = false,
        }, 0f, 0f, 0f, 0f));
        var veil = _overlay.Add(new Image
        {
            Name = "Veil",
            Anchor = Anchors.Right,
            Pivot = Anchors.Right,
            AnchoredPosition = new Vector2(-14f, 0f),
            SizeDelta = new Vector2(200f, 96f),
            CornerRadius = 22f,
            Color = Palette.Ink.WithAlpha(0.78f),
            RaycastTarget = false,
        });
        _overlayText = veil.Add(UiLook.Label("", Palette.CaptionSize - 4f).OnColour(2f));
        _overlayText.SizeDelta = new Vector2(184f, 84f);
        _overlayText.BestFit = true;
        _overlayText.MinFontSize = 14f;
    }

    public Button ShowAdButton => _showAdButton;
    public string AdsLeftText => _adLeftCount.Content;
    /// <summary>
    /// The veil's visibility is itself the used-up state; there is no separate flag to keep in
    /// step.
    /// </summary>
    public bool IsExhausted => _overlay.Visible;
    public bool IsLoading => _spinner.IsSpinning;
    public bool AdRequested => _request.Requested;
    /// <summary>Runs when the card appears or goes.</summary>
    public Action? AreaChanged { get; set; }

    private static void Place(Text label, Vector2 position, Vector2 size)
    {
        label.Anchor = Anchors.Left;
        label.Pivot = Anchors.Left;
        label.AnchoredPosition = position;
        label.SizeDelta = size;
        label.HorizontalAlign = HorizontalAlign.Left;
        label.BestFit = true;
        label.MinFontSize = 14f;
    }

    /// <summary>Whether the card would offer a video now: the player has reached it and the window has videos left (a window that has ended starts full).</summary>
    public static bool HasAdsLeft(PlayerProfile p)
    {
        int start = Rules.StoreRewardedAdStartLvl, limit = Rules.StoreRewardedAdLimit;
        // A start level of 0 turns the offer off for everyone.
        if (start == 0 || p.CurrentLevel < start) return false;
        // Treats an ended window as unwatched even if Tick has not reset the profile yet: with a
        // limit of 5 and 5 watched, the answer turns true the moment the window's end is reached.
        int watched = UnixTime.Now() >= p.CoinsAdReplenishTime ? 0 : p.CoinsRewardAdsWatched;
        return limit - watched > 0;
    }

    /// <summary>
    /// Looked up at each use, so a configuration that arrives later is picked up; the defaults
    /// serve while there is no ad manager.
    /// </summary>
    private static RewardedAdsConfig Rules => AdManager.Instance?.RewardedAdsConfig ?? RewardedAdsConfig.Default;

    /// <summary>When the shop opens: listens to the counters' changes and shows the card as the rules say.</summary>
    public void Activate()
    {
        // A second Activate adds no further listeners but still refreshes the card.
        if (!_listening)
        {
            _listening = true;
            EventManager.Instance.Listen(Events.GameEvents.UserCategoryParamentersFetched, _onCheck);
            EventManager.Instance.Listen(Events.UIEvents.CoinRewardAdDone, _onAdDone);
        }
        ShowLoading(false);
        CardCheck();
    }

    /// <summary>When the shop closes: a video still on its way is no longer waited for.</summary>
    public void Deactivate()
    {
        // Stands before the listening check so that it runs in any case. Cancel ends the request
        // with neither reward nor toast and puts the button back to its normal look.
        _request.Cancel();
        if (!_listening) return;
        _listening = false;
        EventManager.Instance.RemoveListener(Events.GameEvents.UserCategoryParamentersFetched, _onCheck);
        EventManager.Instance.RemoveListener(Events.UIEvents.CoinRewardAdDone, _onAdDone);
    }

    /// <summary>Hidden below the start level; else available, or used up for this window.</summary>
    public void CardCheck()
    {
        var p = ActivePlayer.Profile;
        int start = Rules.StoreRewardedAdStartLvl, limit = Rules.StoreRewardedAdLimit;
        if (p == null || start == 0 || p.CurrentLevel < start)
        {
            SetShown(false);
            return;
        }
        SetShown(true);
        SetExhausted(limit != 0 && p.CoinsRewardAdsWatched >= limit);
        // Brings the count down when the limit has been lowered: 5 watched under a limit of 3
        // becomes 3, so the badge shows 0 and not -2.
        p.CoinsRewardAdsWatched = (ushort)Math.Min(limit, (int)p.CoinsRewardAdsWatched);
        _adLeftCount.Content = (limit - p.CoinsRewardAdsWatched).ToString(CultureInfo.InvariantCulture);
        p.Save(false);
    }

    /// <summary>Per frame: a new window once the last one has ended.</summary>
    public void Tick()
    {
        if (ActivePlayer.Profile is not { } p) return;
        ulong now = UnixTime.Now();
        // The new window is counted from now and not from the end of the old one, so a player who
        // was away for days gets a single fresh window. It also puts the end later than now, which
        // the unsigned subtraction below relies on.
        if (now >= p.CoinsAdReplenishTime)
        {
            p.CoinsRewardAdsWatched = 0;
            p.CoinsAdReplenishTime = now + GameRules.CoinsAdReplenishTime;
            p.Save(false);
            _adLeftCount.Content = Rules.StoreRewardedAdLimit.ToString(CultureInfo.InvariantCulture);
            SetExhausted(false);
        }
        // Tick runs every frame, but the text only changes with the second, so it is rebuilt once
        // for each.
        if (_overlay.Visible && now != _shownOverlaySecond)
        {
            _shownOverlaySecond = now;
            _overlayText.Content = "More free coins\nin " + PlayerProfile.GetFormattedTimeLeft(TimeSpan.FromSeconds(p.CoinsAdReplenishTime - now));
        }
    }

    public void OnClickShowAd()
    {
        // Only an ad manager that needs a connection is held back here. With no manager at all the
        // press goes on, and the request fails with the toast.
        if (AdManager.Instance is { NeedsConnection: true } && !NoInternetPopup.IsConnected())
        {
            PopupManager.Instance?.Open(PopupType.NoInternet);
            return;
        }
        // A press during a running request ends here, before the toast and the analytics event, so
        // neither is repeated.
        if (_request.Requested) return;
        // Only informs the player; the request below still starts and waits for the ad being
        // loaded.
        if (AdManager.Instance is { IsRewardedAdLoading: true }) ToastUI.ShowInfo(WaitMessage);
        // Read before Start, so the event carries the number the player saw when pressing,
        // whatever the request changes during the call.
        string left = _adLeftCount.Content;
        _request.Start();
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.COINS_AD_CLICK, "adnumber", left);
    }

    /// <summary>The video ran to its end: one more watched, the coins through the reward animation when there is one.</summary>
    private void OnRewardPlayer()
    {
        if (ActivePlayer.Profile is not { } p) return;
        int limit = Rules.StoreRewardedAdLimit;
        // The sum is made as an int and capped before the cast, so the count cannot wrap or pass
        // the limit: with a limit of 5, 4 becomes 5 and 5 stays 5.
        p.CoinsRewardAdsWatched = (ushort)Math.Min(limit, p.CoinsRewardAdsWatched + 1);
        ShowAdsLeft();
        // Taken after the count went up, so the queued server event carries what is left after
        // this video.
        int left = AdManager.Instance?.GetFreeCoinsAdsLeft(p) ?? 0;
        ServerEventsHelper.QueueFreeCoinAdReward(GameRules.CoinsRewardCount, left);
        var rewards = RewardCollection.Instance;
        // Without a live reward collection the coins go straight into the profile. Otherwise they
        // are handed to the animation with saveToProfile set, and this method adds none itself.
        if (rewards == null || rewards.IsDestroyed) p.Coins += GameRules.CoinsRewardCount;
        else
        {
            rewards.PushReward(RewardCollection.Pack(RewardItem.Coins, GameRules.CoinsRewardCount));
            rewards.SetTrigger(TriggerEvent.AdReward);
            rewards.Play(_showAdButton, saveToProfile: true);
        }
        p.Save(false);
        // Comes back to this card through _onAdDone while it is listening, which only writes the
        // same count again.
        EventManager.Instance.Dispatch(Events.UIEvents.CoinRewardAdDone);
        _coinCountText.Content = p.GetFormattedCoins();
    }

    private void ShowAdsLeft()
    {
        if (ActivePlayer.Profile is not { } p) return;
        int left = AdManager.Instance?.GetFreeCoinsAdsLeft(p) ?? 0;
        _adLeftCount.Content = left.ToString(CultureInfo.InvariantCulture);
        // This only ever lowers the veil; lifting it is left to CardCheck and to Tick when a new
        // window opens.
        if (left == 0) SetExhausted(true);
    }

    private void ShowLoading(bool loading)
    {
        _freeText.Visible = !loading;
        _playIcon.Visible = !loading;
        if (loading) _spinner.Spin();
        else _spinner.Stop();
    }

    private void SetExhausted(bool exhausted)
    {
        _adLeftBadge.Visible = !exhausted;
        _showAdButton.Interactable = !exhausted;
        _overlay.Visible = exhausted;
        // Forgets the last written second, so a veil that has just appeared gets its text at the
        // next Tick.
        _shownOverlaySecond = 0;
    }

    private void SetShown(bool shown)
    {
        // AreaChanged runs only on a real change, so repeated checks do not make the owner react
        // each time.
        if (Visible == shown) return;
        Visible = shown;
        AreaChanged?.Invoke();
    }
}
