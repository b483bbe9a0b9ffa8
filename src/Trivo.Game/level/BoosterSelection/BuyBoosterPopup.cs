/*
 * Shows one booster with its pack size and price, and exchanges the active profile's coins for
 * that pack. BuildBody creates the controls with empty texts, and Initialize has to come after it
 * because it writes into those controls, taking price and quantity from the items database by
 * booster id. OnClickBuy then charges the Cost and grants the Quantity that Initialize stored, so
 * the player pays the price shown on the button.
 */
namespace Trivo.Game.Level.BoosterSelection;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Items;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>Sells one booster pack for coins; a level in progress pauses while it is open.</summary>
public sealed class BuyBoosterPopup : BasePopup
{
    /// <summary>Buys nothing.</summary>
    public override UiElement? MoveOnButton => CloseButton;

    private Text _title = null!;
    private Image _boosterIcon = null!;
    private Text _quantity = null!;
    private Text _description = null!;
    private BuyBoosterPopupData? _data;

    public BuyBoosterPopup() => Type = PopupType.BuyBooster;

    public Button BuyButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public BoosterType Booster => _data?.BoosterID ?? BoosterType.MagicWand;
    public int Cost { get; private set; }
    public int Quantity { get; private set; }

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(640f, "", out _title);
        CloseButton = body.Add(PopupLook.CloseButton(Close));
        Image well;
        body.Add(new PanelColumn
        {
            Top = 80f, Bottom = 50f, Spacing = 20f,
            Children =
            {
                (well = PopupLook.WellBox(new Vector2(260f, 230f))),
                (_description = PopupLook.Line("", Palette.CaptionSize + 2f, 100f)),
                Spacer.Push(),
                (BuyButton = PopupLook.IconButton("", PopupIcons.Coin, OnClickBuy, 360f)),
            },
        });
        _boosterIcon = well.Add(PopupLook.Icon(PopupIcons.Wand, 170f, new Vector2(0f, -6f), Anchors.Center));
        var badge = well.Add(PopupLook.Badge("", new Vector2(86f, 50f), out _quantity));
        badge.AnchoredPosition = new Vector2(-20f, -20f);
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        // Null, or data of another type, leaves _data null, and Booster then falls back to
        // MagicWand.
        _data = data as BuyBoosterPopupData;
        Properties |= PopupProperties.PauseGame;
        var type = Booster;
        _title.Content = BoosterNames.Name(type);
        _description.Content = BoosterNames.Description(type);
        _boosterIcon.Texture = BoosterIcons.InPopup(type);
        var item = GameState.Instance is { IsInitialized: true } s ? s.ItemsDatabase.GetItem((uint)type) : null;
        // A null item, for example while the game state is not initialized, gives cost 0 and
        // quantity 1; disabling the button below keeps that free pack from being bought.
        Cost = item?.Value ?? 0;
        Quantity = item?.MinPurchaseQuantity ?? 1;
        _boosterCostLabel.Content = Cost.ToString("N0", CultureInfo.InvariantCulture);
        _quantity.Content = "x" + Quantity.ToString(CultureInfo.InvariantCulture);
        BuyButton.Interactable = item != null;
    }

    private Text _boosterCostLabel => BuyButton.Label;

    public void OnClickBuy()
    {
        if (_uiBlocked || Animating || ActivePlayer.Profile is not { } profile) return;
        // Checked before anything changes because the coin count is unsigned: taking 500 from 300
        // would wrap round to a huge balance. The clamp to 0 stops a negative cost from becoming a
        // huge ulong in the cast.
        if (profile.Coins < (ulong)Math.Max(0, Cost))
        {
            ToastUI.ShowError("Not enough coins, Purchase some!");
            PopupManager.Instance?.Open(PopupType.Store);
            return;
        }
        // Set before the purchase, so a second tap is turned away by the first check and cannot
        // pay twice.
        _uiBlocked = true;
        uint id = (uint)Booster;
        profile.IncreaseItemCount(id, (uint)Math.Max(1, Quantity));
        profile.Coins -= (ulong)Math.Max(0, Cost);
        profile.Save(true);
        ToastUI.ShowSuccess("Booster purchased!");
        // Dispatched after the profile has changed, so the count sent is the player's new holding,
        // not the pack size.
        EventManager.Instance.Dispatch(Events.UIEvents.ItemPurchased, new EventItemPurchaseData(id, profile.GetItemCount(id)));
        Close();
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.COIN_SPEND,
            [new GameEventParameter("popup_id", ((int)id + 5).ToString(CultureInfo.InvariantCulture)), TrivoAnalytics.GetUpdatedCoinCount()]);
        ServerEventsHelper.QueueCoinsSpendEvent("", Math.Max(0, Cost), (int)id, Math.Max(1, Quantity));
    }
}
