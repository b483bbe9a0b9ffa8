/*
 * Drives the sale popup from three sides: the base popup's calls build and fill it, the cards'
 * buttons report packs taken, and a per-frame callback runs the countdown, the slide and the
 * expiry check. Initialize lays out cards from the sale data's CurrPackId on, and OnShowDone then
 * lets the front card be tapped. A card advances the shared sale data before it calls
 * OnPackCollected, which starts the slide; OnMoveDone drops the taken card and appends the next
 * one. ShowEndScreen replaces the cards once the packs or the time have run out.
 */
namespace Trivo.Game.Live.EndlessSale;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Store;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Game.Ui.Sound;

/// <summary>
/// The endless sale: up to six packs along a path, only the first unlocked. Taking it (free packs
/// at once, paid ones through the store) slides the chain forward one step and unlocks the next;
/// when every pack is taken or the theme's time runs out, the end screen says so.
/// </summary>
public sealed class EndLessSalePopup : BasePopup
{
    /// <summary>
    /// Six cards just fill the 660-unit stage: with a Step of 112 (card height 100 plus a gap of
    /// 12) the last starts at 5 * 112 = 560 and ends at 660.
    /// </summary>
    public const int SHOWN_PACKS = 6;
    public const string ALL_PACKS_BOUGHT_HEADER = "CONGRATS!";
    public const string ALL_PACKS_BOUGHT_SUBTEXT = "You have claimed all the rewards!";
    public const string MISSED_PACKS_HEADER = "UH-OH!";
    public const string MISSED_PACKS_SUBTEXT = "The event has ended.";
    public const string LOCKED_TOAST = "Claim previous offer to unlock!";
    private const float Step = 112f, MoveSeconds = 0.35f;

    /// <summary>
    /// Index equals slot: entry 0 is the pack on offer and entry i rests at i * Step, so a new card
    /// has to be added with the next free slot.
    /// </summary>
    private readonly List<Card> _packsInPath = new();
    private readonly FrameCallback _frame;
    private Image _panel = null!, _banner = null!, _endScreen = null!;
    private Text _bannerText = null!, _countdown = null!, _endHeader = null!, _endSub = null!;
    private UiElement _path = null!;
    private bool _animatingMove, _endShown;
    /// <summary>
    /// Seconds into the slide, negative when none runs. OnPackCollected starts it together with
    /// _animatingMove, and Initialize and OnMoveDone reset both.
    /// </summary>
    private float _moveTime = -1f;

    public EndLessSalePopup()
    {
        Type = PopupType.EndLessSale;
        Animation = AnimationStyle.ExpandFromCenter;
        _frame = OnFrame;
    }

    private static EndlessSaleData Data => GameState.Instance.EndlessSale;
    public IReadOnlyList<Card> Cards => _packsInPath;
    public bool EndScreenVisible => _endScreen.Visible;
    public string EndHeader => _endHeader.Content;
    public bool AnimatingMove => _animatingMove;
    public Button CloseButton { get; private set; } = null!;

    protected override UiElement BuildBody()
    {
        _panel = PopupLook.Panel(880f, "Endless Sale", out _);
        CloseButton = _panel.Add(PopupLook.CloseButton(OnClose));
        UiElement stage;
        _panel.Add(new PanelColumn
        {
            Top = 70f, Bottom = 50f, Spacing = 5f,
            Children =
            {
                (_banner = PopupLook.WellBox(new Vector2(520f, 60f))),
                (_countdown = PopupLook.Line("", Palette.CaptionSize + 2f, 30f, PopupLook.Subtle)),
                (stage = new UiElement { Name = "Stage", SizeDelta = new Vector2(560f, 660f) }),
            },
        });
        _bannerText = _banner.Add(PopupLook.Label("", Palette.BodySize));
        // The cards slide along the path one step at a time, so they keep their own places on it.
        _path = stage.Add(new UiElement { Name = "Path", Anchor = Anchors.Top, Pivot = Anchors.Top, SizeDelta = new Vector2(560f, 720f) });
        // The end screen takes the space of the path: its words in the middle, Continue at its foot.
        _endScreen = stage.Add(UiLook.Stretch(PopupLook.WellBox(Vector2.Zero), 20f, 20f, 20f, 0f));
        _endScreen.Add(new PanelColumn
        {
            Top = 170f, Bottom = 50f, Spacing = 20f,
            Children =
            {
                (_endHeader = PopupLook.Line("", Palette.TitleSize, 80f)),
                (_endSub = PopupLook.Line("", Palette.BodySize, 80f, PopupLook.Subtle)),
                Spacer.Push(),
                PopupLook.PrimaryButton("Continue", OnClickContinue, 300f),
            },
        });
        return _panel;
    }

    public override void Initialize(PopupData? data)
    {
        SoundManager.i?.PlayOneShot(SoundName.GenericPop);
        var d = Data;
        // EndlessSaleUI checks this mark in SetupUI and then does not open a running sale by
        // itself again.
        d.PopupShownInSession = true;
        _endScreen.Visible = false;
        _endShown = false;
        _animatingMove = false;
        _moveTime = -1f;
        ClearCards();
        var theme = d.CurrThemeSO;
        _bannerText.Content = theme?.ThemeBannerIcon ?? "";
        _banner.Color = Rgba(theme?.ThemeColor ?? 0xFFFFFFFF);
        _panel.Color = Color.Lerp(Palette.Panel, Rgba(theme?.BgColor ?? 0xFFFFFFFF), 0.12f);
        d.UpdateCurrentState();
        if (theme == null || d.SaleOver || d.AllPacksBought)
        {
            // No cards are made here; OnShowDone repeats the test and brings up the end screen.
            _countdown.Content = "Finished";
            return;
        }
        // Near the end of a chain fewer packs remain: with 9 packs and CurrPackId 5, min(4, 6)
        // gives four cards, for packs 5 to 8.
        int n = Math.Min(theme.Packs.Count - d.CurrPackId, SHOWN_PACKS);
        // The locked argument governs only the shade, so the front card looks open at once but
        // refuses taps until OnShowDone calls DisableLock on it.
        for (int i = 0; i < n; i++) AddCard(theme.Packs[d.CurrPackId + i], i, locked: i != 0);
        Tick();
    }

    public override void OnShowDone()
    {
        base.OnShowDone();
        if (_packsInPath.Count > 0) _packsInPath[0].DisableLock();
        var d = Data;
        if (d.CurrThemeSO == null || d.SaleOver || d.AllPacksBought) ShowEndScreen();
    }

    protected override void OnActivated() => UpdateManager.Make().RegisterUpdate(_frame);
    protected override void OnDeactivated() => UpdateManager.Instance?.UnregisterUpdate(_frame);

    private void AddCard(EndlessSalePackSO pack, int slot, bool locked)
    {
        var card = _path.Add(new Card(pack, Rgba(Data.CurrThemeSO!.ThemeColor), locked, OnPackClicked, OnPackCollected));
        card.AnchoredPosition = new Vector2(0f, slot * Step);
        _packsInPath.Add(card);
    }

    private void ClearCards()
    {
        foreach (var c in _packsInPath) c.RemoveFromParent();
        _packsInPath.Clear();
    }

    private void Tick()
    {
        var d = Data;
        if (d.CurrThemeSO == null || _endShown) return;
        long left = d.TimeLeftInEvent;
        _countdown.Content = left <= 0 ? "Finished" : "Ends in " + FormatLeft(left);
    }

    /// <summary>
    /// Shows the two largest units and drops the rest: 90000 seconds give 1D 1H, 3900 give 1H 5M
    /// and 65 give 1M 05S. The main-menu icon uses it too.
    /// </summary>
    public static string FormatLeft(long seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return t.TotalDays >= 1 ? $"{(int)t.TotalDays}D {t.Hours}H" : t.TotalHours >= 1 ? $"{t.Hours}H {t.Minutes}M" : $"{t.Minutes}M {t.Seconds:00}S";
    }

    /// <summary>
    /// The expiry check is skipped while a slide runs, because ShowEndScreen empties the card list
    /// and the slide code below reads its first entry.
    /// </summary>
    private void OnFrame()
    {
        Tick();
        // A purchase at the store's dialog or its success popup finishes before the end screen takes the cards away.
        if (!_endShown && Data.CurrThemeSO != null && !_animatingMove && Data.SaleOver && !(IAPManager.i?.IsBusy ?? false)
            && !(PopupManager.Instance?.IsOpen(PopupType.PurchaseSuccess) ?? false))
        {
            Data.UpdateCurrentState();
            ShowEndScreen();
        }
        if (_moveTime < 0f) return;
        _moveTime += App.Time.UnscaledDeltaTime;
        float k = Math.Clamp(_moveTime / MoveSeconds, 0f, 1f);
        // Ease-out: halfway through the time k is 0.5 and e is 0.75, so the first card has alpha
        // 0.25 and scale 0.85, and the second is at (1 - 0.75) * 112 = 28.
        float e = 1f - (1f - k) * (1f - k);
        // The first card fades out as the rest slide up one step.
        var first = _packsInPath[0];
        first.Alpha = 1f - e;
        first.LocalScale = new Vector2(1f - 0.2f * e);
        for (int i = 1; i < _packsInPath.Count; i++) _packsInPath[i].AnchoredPosition = new Vector2(0f, (i - e) * Step);
        if (k >= 1f) OnMoveDone();
    }

    private void OnPackClicked() { }

    /// <summary>The pack at the front was taken (the data has advanced already).</summary>
    private void OnPackCollected(string packId)
    {
        var d = Data;
        // The taken card stays entry 0 until OnMoveDone, so its pack is read from the card; the
        // sale data already points at the next one.
        var pack = _packsInPath.Count > 0 ? _packsInPath[0].Pack : null;
        try
        {
            TrivoAnalyticsBridge.StepComplete(d, pack);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A failure to log never stops the sale.
        }
        // The event is sent only for coins, infinite life or collectables; a pack holding just an
        // hourglass sends none.
        if (pack != null && pack.Rewards.RewardItems.Any(i => i is RewardItem.Coins or RewardItem.InfiniteLife or RewardItem.Collectable))
            EventManager.Instance.Dispatch(Events.UIEvents.MainMenuInventoryUpdated);
        _animatingMove = true;
        _moveTime = 0f;
        // The next pack opens as the slide starts, not when it ends; after the last pack there is
        // no entry 1.
        if (_packsInPath.Count > 1) _packsInPath[1].DisableLock();
    }

    private void OnMoveDone()
    {
        _moveTime = -1f;
        var d = Data;
        var first = _packsInPath[0];
        _packsInPath.RemoveAt(0);
        first.RemoveFromParent();
        for (int i = 0; i < _packsInPath.Count; i++) _packsInPath[i].AnchoredPosition = new Vector2(0f, i * Step);
        var theme = d.CurrThemeSO;
        // The path should now reach from CurrPackId to CurrPackId + 5. In a 9-pack chain, taking
        // pack 0 makes next 6, which goes into slot 5; from CurrPackId 4 on, next is past the end
        // and the path gets shorter.
        int next = d.CurrPackId + SHOWN_PACKS - 1;
        if (theme != null && !d.AllPacksBought && next < theme.Packs.Count) AddCard(theme.Packs[next], _packsInPath.Count, locked: true);
        // Has to be cleared before ShowEndScreen, which returns at once while this flag is set.
        _animatingMove = false;
        if (d.AllPacksBought) ShowEndScreen();
    }

    /// <summary>
    /// The words depend on the packs, not the clock: a player who took them all is congratulated
    /// even if the time is up as well. _endShown keeps OnFrame from coming here again and Tick from
    /// rewriting the countdown.
    /// </summary>
    private void ShowEndScreen()
    {
        if (_animatingMove) return;
        _endShown = true;
        ClearCards();
        bool all = Data.AllPacksBought;
        _endHeader.Content = all ? ALL_PACKS_BOUGHT_HEADER : MISSED_PACKS_HEADER;
        _endSub.Content = all ? ALL_PACKS_BOUGHT_SUBTEXT : MISSED_PACKS_SUBTEXT;
        _countdown.Content = "Finished";
        _endScreen.Visible = true;
    }

    /// <summary>
    /// Refused during a slide, since clearing the cards would take away the first entry that
    /// OnFrame reads.
    /// </summary>
    public void OnClose()
    {
        if (_animatingMove || !AcceptClick()) return;
        SoundManager.i?.PlayOneShot(SoundName.ButtonClose);
        ClearCards();
        Close();
    }

    public void OnClickContinue()
    {
        if (!AcceptClick()) return;
        SoundManager.i?.PlayOneShot(SoundName.ButtonPlay);
        ClearCards();
        Close();
    }

    public override void OnClickOverlay()
    {
        if (!_animatingMove && !Animating) OnClose();
    }

    /// <summary>
    /// Unpacks a colour with red in the top byte and alpha in the lowest: 0xF5C542FF becomes 245,
    /// 197 and 66 over 255, fully opaque.
    /// </summary>
    private static Color Rgba(uint v) => new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);

    /// <summary>One pack on the path: its rewards, its price or "FREE", and its lock.</summary>
    public sealed class Card : Image
    {
        private readonly Action _onPackClicked;
        private readonly Action<string> _onPackCollected;
        private readonly Image _lock;
        private readonly Button _buy;
        /// <summary>
        /// The state that decides whether a tap counts; _lock is only its picture. It is false
        /// before DisableLock, after a free pack is taken and while a store purchase runs.
        /// </summary>
        private bool _purchasable;

        public Card(EndlessSalePackSO pack, Color colour, bool locked, Action onPackClicked, Action<string> onPackCollected)
        {
            Pack = pack;
            _onPackClicked = onPackClicked;
            _onPackCollected = onPackCollected;
            Name = "Pack";
            Anchor = Anchors.Top; Pivot = Anchors.Top;
            SizeDelta = new Vector2(540f, 100f);
            Color = colour;
            CornerRadius = 24f;
            var rewards = Add(new HorizontalLayoutGroup { Name = "Rewards", Spacing = 6f, FitContentWidth = true, FitContentHeight = true, Anchor = Anchors.Left, Pivot = Anchors.Left, AnchoredPosition = new Vector2(20f, 0f) });
            // A free gift box hides its contents behind a label, though OnFreeClick still claims
            // all of Pack.Rewards; a paid one lists its rewards like other packs.
            if (pack.IsGiftBox && !pack.IsPaid)
            {
                var gift = rewards.Add(PopupLook.Label("Mystery gift", Palette.BodySize));
                gift.SizeDelta = new Vector2(220f, 80f);
            }
            else
                for (int i = 0; i < pack.Rewards.RewardItems.Length; i++)
                {
                    // The reward view is drawn for a 120 x 140 cell; shown smaller in an 80-unit slot.
                    var slot = rewards.Add(new UiElement { Name = "Reward", SizeDelta = new Vector2(80f, 90f) });
                    var view = slot.Add(new RewardItemUI { Anchor = Anchors.Center, Pivot = Anchors.Center, LocalScale = new Vector2(0.64f, 0.64f) });
                    view.Setup(pack.Rewards.RewardItems[i], pack.Rewards.ItemCounts[i]);
                }
            string price = pack.IsPaid ? IAPManager.i?.PriceText(pack.PackId) ?? "" : "FREE";
            _buy = Add(pack.IsPaid ? PopupLook.PrimaryButton(price, OnPaidClick, 170f) : PopupLook.SecondaryButton(price, OnFreeClick, 170f));
            _buy.Anchor = Anchors.Right; _buy.Pivot = Anchors.Right; _buy.AnchoredPosition = new Vector2(-16f, 0f);
            _buy.SizeDelta = new Vector2(170f, 72f);
            UiElement? tag = null;
            if (pack.DiscountInPercentage > 0)
            {
                tag = Add(PopupLook.Badge(pack.DiscountInPercentage + " %\noff", new Vector2(80f, 56f), out _));
                tag.Anchor = Anchors.Right; tag.AnchoredPosition = new Vector2(-215f, -22f); tag.Rotation = -10f;
                var was = Add(PopupLook.Label(IAPManager.i?.PriceText(pack.PreDiscountPackId) ?? "", Palette.CaptionSize, PopupLook.Subtle));
                // The price before the discount sits under a slimmer buy button, inside the card.
                _buy.SizeDelta = new Vector2(170f, 58f);
                _buy.AnchoredPosition = new Vector2(-16f, -11f);
                was.Anchor = Anchors.Right; was.Pivot = Anchors.Right; was.AnchoredPosition = new Vector2(-16f, 35f); was.SizeDelta = new Vector2(170f, 22f);
            }
            // Made after the rewards and the button so that it covers them, which is why a
            // discount tag has to be brought to the front again afterwards.
            _lock = Add(new Image { Name = "Lock", Anchor = Anchors.Center, Pivot = Anchors.Center, SizeDelta = new Vector2(540f, 100f), Color = new Color(0f, 0f, 0f, 0.35f), CornerRadius = 24f, Visible = locked });
            // A dark plate with the word covers the buy button and the old price, leaving the rewards
            // readable under the shade; a discount's sticker stays on top as a teaser.
            var plate = _lock.Add(new Image { Name = "LockPlate", Anchor = Anchors.Right, Pivot = Anchors.Right, AnchoredPosition = new Vector2(-12f, 0f), SizeDelta = new Vector2(178f, 92f), Color = new Color(0.14f, 0.19f, 0.37f, 1f), CornerRadius = 30f });
            plate.Add(PopupLook.Label("LOCKED", Palette.BodySize, Palette.Panel));
            tag?.BringToFront();
        }

        public EndlessSalePackSO Pack { get; }
        public bool Locked => !_purchasable;
        /// <summary>The pack's price or "FREE" button.</summary>
        public Button BuyButton => _buy;

        public void DisableLock()
        {
            _purchasable = true;
            _lock.Visible = false;
            SoundManager.i?.PlayOneShot(SoundName.EndlessSaleDisableLock);
        }

        /// <summary>
        /// Returns true when the tap was refused, having already played the sound and shown the
        /// toast, so a caller only has to return.
        /// </summary>
        private bool RefuseLocked()
        {
            if (_purchasable) return false;
            SoundManager.i?.PlayOneShot(SoundName.EndlessSaleLockedPack);
            ToastUI.ShowInfo(LOCKED_TOAST);
            return true;
        }

        public void OnFreeClick()
        {
            if (RefuseLocked()) return;
            // Cleared before anything is granted, so a second tap is turned away by RefuseLocked
            // instead of claiming again.
            _purchasable = false;
            _onPackClicked();
            SoundManager.i?.PlayOneShot(SoundName.ButtonPlay);
            var profile = GameState.Instance.ActivePlayerProfile;
            // The pack's mark is saved with its rewards: a restart before the sale's own write moves past it.
            if (Data.CurrStep is { } step) profile.MarkPurchaseFinished(step.FreePackToken);
            profile.ClaimRewards(Pack.Rewards);
            // The token above belongs to the current step, so the sale moves on only after it is
            // read. It must have moved on before _onPackCollected, whose analytics call takes
            // CurrPackId - 1 as the finished step.
            Data.OnCurrPackPurchased();
            SoundManager.i?.PlayOneShot(SoundName.EndlessSaleReward);
            _onPackCollected(Pack.PackId);
        }

        public void OnPaidClick()
        {
            if (RefuseLocked() || IAPManager.i == null || Data.CurrStep is not { } step) return;
            _purchasable = false;
            _onPackClicked();
            SoundManager.i?.PlayOneShot(SoundName.ButtonPlay);
            // The store grants the product and moves the sale past this pack in one go, so a crash
            // between the two cannot leave a paid pack on offer; the card follows what the sale did.
            IAPManager.i.Buy(Pack.PackId, outcome =>
            {
                // A confirmed purchase counts as taken only if the sale has left the step
                // remembered at the tap. Each other outcome makes the card tappable again, and
                // only Failed also opens a popup with the error.
                if (outcome.Result == PurchaseResult.Confirmed && Data.CurrStep != step)
                {
                    _onPackCollected(Pack.PackId);
                    return;
                }
                _purchasable = true;
                if (outcome.Result == PurchaseResult.Failed)
                    PopupManager.Instance?.Open(PopupType.PuchaseFailed, new PurchaseFailedPopupData { Message = outcome.Error }, PopupPriority.None);
            }, step);
        }
    }
}

/// <summary>The analytics line of a taken pack.</summary>
internal static class TrivoAnalyticsBridge
{
    /// <summary>
    /// Expects the sale to have advanced: after pack 0 is taken CurrPackId is 1, so step 0 is
    /// logged. A negative start time is raised to 0 before the unsigned cast, and a free or missing
    /// pack is logged with an empty id.
    /// </summary>
    public static void StepComplete(EndlessSaleData d, EndlessSalePackSO? pack) =>
        Trivo.Game.Analytics.TrivoAnalytics.LogEndlessSaleStepComplete(d.CurrPackId - 1, (ulong)Math.Max(0, d.CurrThemeStartTimeInMs),
            pack is { IsPaid: true } ? pack.PackId : "", pack is { DiscountInPercentage: > 0 });
}
