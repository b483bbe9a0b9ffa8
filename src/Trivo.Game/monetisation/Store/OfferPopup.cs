/*
 * Shows a single product with a countdown and closes once a purchase completes. BuildBody must run
 * before Initialize, because it creates the card, timer and badge that the other methods use.
 * While the popup is active, a frame callback refreshes the price and timer, and two event
 * listeners follow purchases and catalogue loading. The concrete popups supply only texts, a
 * colour and an offer number, which picks the product and is compared with the profile's current
 * offer.
 */
namespace Trivo.Game.Monetisation.Store;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// A popup that sells one product for a limited time: a ribbon title, a tagline, a big product card
/// with its timer, and the close button. It ticks and listens to purchases only while open.
/// </summary>
public abstract class OfferPopup : BasePopup
{
    /// <summary>Buys nothing.</summary>
    public override UiElement? MoveOnButton => CloseButton;

    private readonly FrameCallback _step;
    /// <summary>
    /// Kept in fields because RemoveListener needs the delegate that was registered; writing the
    /// lambda again would create a different one.
    /// </summary>
    private Action<EventData>? _onPurchase, _onLoaded;
    protected Text _timer = null!;
    protected Text _badge = null!;
    private Image _badgeBack = null!;

    protected OfferPopup(PopupType type)
    {
        Type = type;
        _step = Step;
    }

    protected abstract string Title { get; }
    protected abstract string Tagline { get; }
    protected abstract string ProductId { get; }
    protected virtual Color Accent => Palette.Ribbon;

    public IAPProductComponent Product { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public string TimerText => _timer.Content;
    public string BadgeText => _badge.Content;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(540f, Title, out var title);
        CloseButton = body.Add(PopupLook.CloseButton(Close));
        // The close button covers the ribbon's right end: a long title fits between, still centred.
        title.SizeDelta = new Vector2(-120f, 0f);
        Image clock;
        body.Add(new PanelColumn
        {
            Top = 70f, Spacing = 12f,
            Children =
            {
                PopupLook.Line(Tagline, Palette.BodySize, 70f, PopupLook.Subtle),
                (clock = PopupLook.WellBox(new Vector2(260f, 60f))),
                (Product = new IAPProductComponent(ProductId, new Vector2(500f, 260f), Accent, slots: 6, showTitle: false)),
            },
        });
        // The icon is 44 wide and centred at 30, so it spans 8 to 52; the timer text is narrowed
        // and shifted right to clear it.
        clock.Add(PopupLook.Icon(PopupIcons.Clock, 44f, new Vector2(30f, 0f), Anchors.Left, Anchors.Center));
        _timer = clock.Add(PopupLook.Label("", Palette.BodySize));
        _timer.SizeDelta = new Vector2(-70f, 0f);
        _timer.AnchoredPosition = new Vector2(24f, 0f);
        // The card hides its own title here, so the grants move up from their default offset of
        // 52.
        Product.GrantRow.AnchoredPosition = new Vector2(0f, 26f);
        Product.BuyButton.SizeDelta = new Vector2(380f, 96f);
        Product.BuyButton.Label.FontSize = Palette.TitleSize * 0.8f;
        Product.OnPurchaseClicked = OnBuyClicked;
        // The badge sits across the card's top-right corner.
        _badgeBack = Product.Add(PopupLook.Badge("", new Vector2(150f, 58f), out _badge));
        _badgeBack.Anchor = Anchors.TopRight;
        _badgeBack.AnchoredPosition = new Vector2(-40f, -4f);
        _badgeBack.Rotation = 12f;
        _badgeBack.Visible = false;
        // Runs last, so an override can rely on the product, timer and badge being there.
        BuildExtra(body);
        return body;
    }

    protected virtual void BuildExtra(UiElement body) { }

    /// <summary>The corner badge ("50% OFF"); empty hides it.</summary>
    protected void ShowBadge(string text)
    {
        _badge.Content = text;
        _badgeBack.Visible = text.Length > 0;
    }

    public override void Initialize(PopupData? data)
    {
        // Clears a busy look left from an earlier showing and reloads price and grants; the Tick
        // after it fills the timer without waiting for a frame.
        Product.Activate();
        Tick();
    }

    protected override void OnActivated()
    {
        var bus = EventManager.Instance;
        bus.Listen(Events.UIEvents.PurchaseComplete, _onPurchase ??= e => OnPurchaseComplete((e as EventDataString)?.value ?? ""));
        // IAPManager.Init dispatches this at its end, so an open offer gets its price without
        // waiting for the card's three-second retry.
        bus.Listen(Events.IOEvents.IAPItemsLoaded, _onLoaded ??= _ => Product.UpdateComponentData());
        UpdateManager.Make().RegisterUpdate(_step);
    }

    protected override void OnDeactivated()
    {
        var bus = EventManager.Instance;
        if (_onPurchase != null) bus.RemoveListener(Events.UIEvents.PurchaseComplete, _onPurchase);
        if (_onLoaded != null) bus.RemoveListener(Events.IOEvents.IAPItemsLoaded, _onLoaded);
        UpdateManager.Instance?.UnregisterUpdate(_step);
    }

    private void Step()
    {
        // The card asks for its price again only while it has none.
        Product.Tick();
        Tick();
    }

    /// <summary>Per frame: the timer.</summary>
    protected abstract void Tick();

    /// <summary>
    /// Called after the card has turned busy and just before the purchase goes to IAPManager.
    /// </summary>
    protected virtual void OnBuyClicked() { }

    /// <summary>A tap beside an offer dismisses it, like its close button.</summary>
    public override void OnClickOverlay()
    {
        // The card is busy from the press until the store answers, so a stray tap cannot dismiss
        // the offer in between.
        if (!Animating && !IsBlocked && !Product.IsBusy) Close();
    }

    protected abstract void OnPurchaseComplete(string productId);
}

/// <summary>One of the three rotating special offers; bought or not, a purchase ends the current offer.</summary>
public abstract class SpecialOfferPopup : OfferPopup
{
    public const string NoTimeText = "0M: 00S";

    /// <summary>
    /// The offer number must be a valid index into SpecialOfferBundles, 0 to 2; BuildBody reads
    /// ProductId, so another value would throw there. Offer 1, for example, sells
    /// trvo_bundle3timed_4.99usd.
    /// </summary>
    protected SpecialOfferPopup(PopupType type, int offer) : base(type) => Offer = offer;

    public int Offer { get; }
    protected override string ProductId => IAPManager.SpecialOfferBundles[Offer];

    protected override void Tick()
    {
        // Without a profile the timer keeps its last text. Otherwise the profile is updated before
        // the comparison, and a popup whose offer is no longer current stays open showing
        // NoTimeText.
        if (ActivePlayer.Profile is not { } p) return;
        p.UpdateSpecialOffer();
        _timer.Content = p.CurrentSpecialOffer == Offer ? p.GetUpdatedSpecialOfferCardTimer() : NoTimeText;
    }

    /// <summary>
    /// Reached only for a newly granted purchase: IAPManager does not announce a token that was
    /// already finished.
    /// </summary>
    protected override void OnPurchaseComplete(string productId)
    {
        ActivePlayer.Profile?.DisableSpecialOffer();
        Close();
    }
}

public sealed class StaterPackPopup : SpecialOfferPopup
{
    public StaterPackPopup() : base(PopupType.StaterPack, 0) { }
    protected override string Title => "Starter Pack";
    protected override string Tagline => "Everything you need for a flying start!";
    protected override Color Accent => Palette.Primary;
}

public sealed class TimerBundlePopup : SpecialOfferPopup
{
    public TimerBundlePopup() : base(PopupType.TimerBundle, 1) { }
    protected override string Title => "Timer Bundle";
    protected override string Tagline => "An hour of unlimited wands and hourglasses!";
    protected override Color Accent => Palette.Secondary;
}

public sealed class CrazyBoosterPopup : SpecialOfferPopup
{
    public CrazyBoosterPopup() : base(PopupType.CrazyBooster, 2) { }
    protected override string Title => "Crazy Boosters";
    protected override string Tagline => "A mountain of boosters for the hardest levels!";
    protected override Color Accent => Palette.Close;
}
