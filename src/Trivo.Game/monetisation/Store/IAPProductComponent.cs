namespace Trivo.Game.Monetisation.Store;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>
/// One product in the shop: its name, what it grants and its price on a buy button. The button goes
/// to the store; the store's answer comes back as the normal look again (cancel, failure) or as the
/// grant and the success popup.
/// </summary>
public sealed class IAPProductComponent : Image
{
    public const string WaitText = "Wait...";
    public const double PriceRetrySeconds = 3;
    public const int DefaultSlots = 4;

    private readonly List<(Image Icon, Text Count)> _grants = new();
    private readonly Text _title;
    private readonly Text _price;
    private readonly Text _spinner;
    private readonly Button _button;
    private GameData.InAppPurchaseItem? _iapItem;
    private bool _uiActive = true;
    private double _retryAt = -1;

    public IAPProductComponent(string id, Vector2 size, Color? accent = null, int slots = DefaultSlots, bool showTitle = true)
    {
        ID = id;
        Name = id;
        SizeDelta = size;
        Color = Palette.Panel;
        CornerRadius = 26f;
        BorderWidth = 4f;
        BorderColor = (accent ?? Palette.Ribbon).WithAlpha(0.5f);
        Shadow = new UiShadow(new Vector2(0f, 5f), 10f, new Color(0f, 0f, 0f, 0.18f));
        RaycastTarget = true;

        // Name at the top, price at the foot; the grants' row is placed by the card that holds it
        // (under the name by default), so it stays out of the column.
        HorizontalLayoutGroup row;
        Add(new PanelColumn
        {
            Top = 12f, Bottom = 14f,
            Children =
            {
                (_title = PopupLook.Line(ProductNames.Title(id), Palette.CaptionSize + 2f, 36f)),
                (row = new HorizontalLayoutGroup
                {
                    Name = "Grants",
                    IgnoreLayout = true,
                    Anchor = Anchors.Top,
                    Pivot = Anchors.Top,
                    AnchoredPosition = new Vector2(0f, 52f),
                    SizeDelta = new Vector2(size.X - 20f, 96f),
                    Spacing = 6f,
                    ChildHorizontalAlign = HorizontalAlign.Center,
                    ChildVerticalAlign = VerticalAlign.Top,
                }),
                Spacer.Push(),
                (_button = PopupLook.PrimaryButton("", OnClickPurchase, size.X - 36f)),
            },
        });
        _title.Visible = showTitle;
        float slot = Math.Min(size.X > 400f ? 80f : 64f, (size.X - 40f) / slots);
        for (int i = 0; i < slots; i++)
        {
            var holder = row.Add(new UiElement { Name = "Slot", SizeDelta = new Vector2(slot, slot + 12f) });
            var icon = holder.Add(PopupLook.Icon(PopupIcons.Coin, slot - 8f, new Vector2(0f, (slot - 8f) / 2f)));
            var count = holder.Add(PopupLook.Label("", Palette.CaptionSize - 4f));
            count.Anchor = Anchors.Bottom;
            count.Pivot = Anchors.Bottom;
            count.SizeDelta = new Vector2(slot + 10f, 26f);
            count.BestFit = true;
            count.MinFontSize = 12f;
            _grants.Add((icon, count));
        }
        _button.SizeDelta = new Vector2(size.X - 36f, 66f);
        _button.Label.FontSize = Palette.BodySize;
        _price = _button.Label;
        _spinner = _button.Add(PopupLook.Label("...", Palette.BodySize).OnColour(3f));
        _spinner.Visible = false;
    }

    /// <summary>The product id.</summary>
    public string ID { get; }
    public Button BuyButton => _button;
    public string PriceLabel => _price.Content;
    public bool IsBusy => !_uiActive;
    public string Title => _title.Content;
    /// <summary>The count texts of the shown grant slots.</summary>
    public IEnumerable<string> GrantTexts => _grants.Where(g => g.Count.Parent!.Visible).Select(g => g.Count.Content);
    public Action? OnComponentDataUpdated { get; set; }
    /// <summary>Runs when a press goes to the store.</summary>
    public Action? OnPurchaseClicked { get; set; }
    /// <summary>The row of grant slots, for cards that place it themselves.</summary>
    public UiElement GrantRow => _grants[0].Icon.Parent!.Parent!;

    /// <summary>Back to the normal look and the latest price and grants.</summary>
    public void Activate()
    {
        ShowBusy(false);
        UpdateComponentData();
    }

    /// <summary>Repeats the refresh while the store has no price yet.</summary>
    public void Tick()
    {
        if (_retryAt >= 0 && App.Time.UnscaledTime >= _retryAt) UpdateComponentData();
    }

    public void UpdateComponentData()
    {
        var store = IAPManager.Instance;
        _iapItem = store?.Catalogue.Find(ID);
        string price = store?.PriceText(ID) ?? "";
        if (price.Length == 0)
        {
            _price.Content = WaitText;
            _retryAt = App.Time.UnscaledTime + PriceRetrySeconds;
        }
        else
        {
            _price.Content = price;
            _retryAt = -1;
        }
        int items = _iapItem?.ItemsLength ?? 0;
        for (int i = 0; i < _grants.Count; i++)
        {
            var (icon, count) = _grants[i];
            bool shown = i < items && _iapItem!.Value.Items(i) is not null;
            icon.Parent!.Visible = shown;
            if (!shown) continue;
            var item = _iapItem!.Value.Items(i)!.Value;
            icon.Texture = ItemIcon(item.ID);
            count.Content = GrantText(item.ID, item.Count);
        }
        OnComponentDataUpdated?.Invoke();
    }

    /// <summary>The item's picture; ad removal shows a red cross.</summary>
    public static Trivo.Engine.Rendering.TextureData ItemIcon(uint id) =>
        id == (uint)RewardItem.NoAds ? PopupIcons.Cross.Tinted(Palette.Close) : PopupIcons.Item((RewardItem)id);

    /// <summary>How a slot shows an amount: coins as they are, timed boosts in whole hours, ad removal by name.</summary>
    public static string GrantText(uint id, uint count) => (RewardItem)id switch
    {
        RewardItem.Coins => count.ToString("N0", CultureInfo.InvariantCulture),
        RewardItem.NoAds => "No Ads",
        RewardItem.InfiniteLife or RewardItem.InfiniteWand or RewardItem.InfiniteHour => (count / 60).ToString(CultureInfo.InvariantCulture) + "H",
        _ => "x" + count.ToString(CultureInfo.InvariantCulture),
    };

    public void OnClickPurchase()
    {
        if (!_uiActive || IAPManager.Instance is not { } store) return;
        if (_price.Content == WaitText)
        {
            ToastUI.ShowInfo("The store is still loading.");
            return;
        }
        ShowBusy(true);
        OnPurchaseClicked?.Invoke();
        store.Buy(ID, OnAnswer);
    }

    private void OnAnswer(PurchaseOutcome outcome)
    {
        ShowBusy(false);
        if (outcome.Result == PurchaseResult.Failed)
            PopupManager.Instance?.Open(PopupType.PuchaseFailed, new PurchaseFailedPopupData { Message = outcome.Error }, PopupPriority.None);
    }

    private void ShowBusy(bool busy)
    {
        _uiActive = !busy;
        _spinner.Visible = busy;
        _price.Alpha = busy ? 0f : 1f;
        _button.Interactable = !busy;
    }
}
