/*
 * Builds the shop popup and keeps it current while it is open. BuildBody creates the wide cards
 * and the product cards once; Initialize activates them for the present profile, and LayoutContent
 * places whatever is visible, running again when a wide card reports a change through AreaChanged.
 * While active, the shop listens for completed purchases and loaded store items and ticks its
 * cards per frame; OnDeactivated undoes those registrations. A completed purchase ends a matching
 * special offer, refreshes the coin total and closes the shop.
 */
namespace Trivo.Game.Monetisation.Store;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>The shop: coin packs, booster packs, unlimited lives and ad removal, with the coin total.</summary>
public sealed class ShopView : BasePopup
{
    /// <summary>Buys nothing.</summary>
    public override UiElement? MoveOnButton => CloseButton;

    /// <summary>
    /// The order sets both the place in the grid and the accent colour, which BuildBody picks by
    /// index: 0 to 3 coin packs, 4 and 5 booster packs, 6 lives, 7 ad removal. Inserting an entry
    /// means moving those bounds too.
    /// </summary>
    public static readonly string[] Products =
    [
        "trvo_coins_1000", "trvo_coins_3000", "trvo_coins_7500", "trvo_coins_20000",
        "trvo_boosterpack_small", "trvo_boosterpack_large", "trvo_timed_lives_3h", "trvo_removead",
    ];

    private readonly List<IAPProductComponent> _products = new();
    /// <summary>
    /// One delegate kept for the popup's life, so OnDeactivated unregisters the very one
    /// OnActivated registered.
    /// </summary>
    private readonly FrameCallback _step;
    /// <summary>
    /// Made on first activation and then kept, because removing a listener needs the delegate that
    /// was added; a fresh lambda would not match it.
    /// </summary>
    private Action<EventData>? _onPurchase, _onLoaded;
    private Text _coins = null!;

    public ShopView()
    {
        Type = PopupType.Store;
        _step = Step;
    }

    public IReadOnlyList<IAPProductComponent> ProductComponents => _products;
    public string CoinsText => _coins.Content;
    public Button CloseButton { get; private set; } = null!;
    /// <summary>Runs each time the shop has closed.</summary>
    public Action? Closed { get; set; }

    public IAPProductComponent? Product(string id) => _products.FirstOrDefault(p => p.ID == id);

    public SpecialOfferCard SpecialOffer { get; private set; } = null!;
    public IAPTimedProductComponent FirstDaysProduct { get; private set; } = null!;
    public AdRewardCoins FreeCoins { get; private set; } = null!;
    public AdRemovalStore AdRemoval { get; private set; } = null!;
    public ScrollView Scroll { get; private set; } = null!;

    private const float CardW = 250f, CardH = 206f, Gap = 12f;

    protected override UiElement BuildBody()
    {
        const float width = 540f;
        var body = PopupLook.Panel(1040f, "Shop", out _, width);
        CloseButton = body.Add(PopupLook.CloseButton(Close));
        Image coins;
        // The product list takes the panel's height below the coin total.
        body.Add(new PanelColumn
        {
            Top = 68f, Bottom = 24f, Spacing = 14f, ControlChildHeight = true,
            Children =
            {
                (coins = PopupLook.WellBox(new Vector2(240f, 64f))),
                (Scroll = new ScrollView { Name = "Products", AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1f, 0f), SizeDelta = new Vector2(-16f, 0f), FlexibleHeight = 1f }),
            },
        });
        coins.Add(PopupLook.Icon(PopupIcons.Coin, 50f, new Vector2(34f, 0f), Anchors.Left, Anchors.Center));
        _coins = coins.Add(PopupLook.Label("", Palette.BodySize));
        _coins.SizeDelta = new Vector2(-70f, 0f);
        _coins.AnchoredPosition = new Vector2(26f, 0f);
        var content = Scroll.Content;
        const float wide = 2 * CardW + Gap;
        SpecialOffer = content.Add(new SpecialOfferCard(wide) { Anchor = Anchors.Top, Pivot = Anchors.Top });
        SpecialOffer.AreaChanged = LayoutContent;
        FirstDaysProduct = content.Add(new IAPTimedProductComponent(wide) { Anchor = Anchors.Top, Pivot = Anchors.Top, Visible = false });
        FirstDaysProduct.AreaChanged = LayoutContent;
        // Takes the coin label, so _coins has to be assigned before this.
        FreeCoins = content.Add(new AdRewardCoins(wide, _coins) { Anchor = Anchors.Top, Pivot = Anchors.Top, Visible = false });
        FreeCoins.AreaChanged = LayoutContent;
        AdRemoval = content.Add(new AdRemovalStore(wide, Node) { Anchor = Anchors.Top, Pivot = Anchors.Top, Visible = false });
        AdRemoval.AreaChanged = LayoutContent;
        for (int i = 0; i < Products.Length; i++)
        {
            var accent = i < 4 ? Palette.Coin : i < 6 ? Palette.Secondary : i == 6 ? Palette.Heart : Palette.Close;
            var card = content.Add(new IAPProductComponent(Products[i], new Vector2(CardW, CardH), accent) { Anchor = Anchors.Top, Pivot = Anchors.Top });
            _products.Add(card);
        }
        // Has to wait until here because it reads all four wide cards, which are null until
        // created above.
        LayoutContent();
        return body;
    }

    /// <summary>The wide cards that are shown on top (offers, free coins, ad removal), the products two by two under them.</summary>
    private void LayoutContent()
    {
        float top = 4f;
        foreach (var wide in (ReadOnlySpan<UiElement>)[SpecialOffer, FirstDaysProduct, FreeCoins, AdRemoval])
        {
            if (!wide.Visible) continue;
            wide.AnchoredPosition = new Vector2(0f, top);
            top += wide.SizeDelta.Y + Gap;
        }
        int shown = 0;
        foreach (var card in _products)
        {
            if (!card.Visible) continue;
            // Counts shown cards, not list positions, so a hidden one leaves no hole. Cards sit
            // 131 left or right of the centre, (250 + 12) / 2, and rows are 218 apart: the third
            // shown card gets column 0, row 1.
            int col = shown % 2, row = shown / 2;
            card.AnchoredPosition = new Vector2((col == 0 ? -1f : 1f) * (CardW + Gap) / 2f, top + row * (CardH + Gap));
            shown++;
        }
        var content = Scroll.Content;
        content.Anchor = Anchors.Top;
        content.Pivot = Anchors.Top;
        // The row count is rounded up: seven and eight cards both give four rows, so with no wide
        // card shown the height is 4 + 4 * 218 + 10 = 886.
        content.SizeDelta = new Vector2(2 * CardW + Gap, top + (shown + 1) / 2 * (CardH + Gap) + 10f);
    }

    public override void Initialize(PopupData? data)
    {
        ShowCoins();
        bool noAds = ActivePlayer.Profile?.HasNoAdPack ?? false;
        if (Product("trvo_removead") is { } removeAds) removeAds.Visible = !noAds;
        foreach (var p in _products) p.Activate();
        SpecialOffer.Activate();
        FirstDaysProduct.Activate();
        AdRemoval.Activate();
        FreeCoins.Activate();
        // Needed even if no wide card changed: the ad removal product is shown or hidden above
        // without an AreaChanged call.
        LayoutContent();
        Scroll.Offset = Vector2.Zero;
    }

    protected override void OnActivated()
    {
        var bus = EventManager.Instance;
        // Event data of another type still refreshes the coins and closes the shop, with an empty
        // product id.
        bus.Listen(Events.UIEvents.PurchaseComplete, _onPurchase ??= e => OnPurchaseComplete((e as EventDataString)?.value ?? ""));
        bus.Listen(Events.IOEvents.IAPItemsLoaded, _onLoaded ??= _ => { foreach (var p in AllProducts) p.UpdateComponentData(); });
        UpdateManager.Make().RegisterUpdate(_step);
    }

    protected override void OnDeactivated()
    {
        var bus = EventManager.Instance;
        if (_onPurchase != null) bus.RemoveListener(Events.UIEvents.PurchaseComplete, _onPurchase);
        if (_onLoaded != null) bus.RemoveListener(Events.IOEvents.IAPItemsLoaded, _onLoaded);
        UpdateManager.Instance?.UnregisterUpdate(_step);
        FreeCoins?.Deactivate();
        AdRemoval?.Deactivate();
        // Comes last, so the handler runs with the shop's listeners and frame step already
        // removed.
        Closed?.Invoke();
    }

    private void Step()
    {
        foreach (var p in _products) p.Tick();
        SpecialOffer.Tick();
        FirstDaysProduct.Tick();
        FreeCoins.Tick();
        AdRemoval.Tick();
    }

    /// <summary>
    /// Adds the product displays nested in the wide cards, which must also be updated when the
    /// store items load. Step goes through _products alone, as the wide cards have a Tick of their
    /// own.
    /// </summary>
    private IEnumerable<IAPProductComponent> AllProducts =>
        _products.Concat(SpecialOffer.Cards).Concat(AdRemoval.Packs).Append(FirstDaysProduct.Product);

    private void ShowCoins() => _coins.Content = ActivePlayer.Profile?.GetFormattedCoins() ?? "0";

    private void OnPurchaseComplete(string productId)
    {
        SpecialOffer.OnPurchaseComplete(productId);
        ShowCoins();
        Close();
    }
}
