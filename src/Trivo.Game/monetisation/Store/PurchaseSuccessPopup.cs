/*
 * Shows the player what a bought product grants; it grants nothing itself. BuildBody makes a fixed
 * set of tiles before any product is known, and Initialize then looks up the product's grants in
 * the catalogue held by IAPManager and fills one tile per grant, in catalogue order. Initialize
 * therefore needs the body in place. Tile visibility alone says which tiles count, and RowTexts
 * reads the shown texts back by it.
 */
namespace Trivo.Game.Monetisation.Store;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

public sealed class PurchaseSuccessPopupData : PopupData
{
    public string IAPItemID = "";
}

/// <summary>After a purchase: the items just granted, one tile each.</summary>
public sealed class PurchaseSuccessPopup : BasePopup
{
    public override UiElement? MoveOnButton => CollectButton;

    /// <summary>
    /// Tiles made in advance; a grant past the seventh is not shown. Seven tiles of 66 with six
    /// gaps of 8 take 510 of the grid's 520 units, so an eighth would need a wider grid or smaller
    /// tiles.
    /// </summary>
    private const int Rows = 7;
    private readonly List<Row> _rows = new();
    private Text _name = null!;

    private sealed record Row(UiElement Tile, Image Icon, Text Count, Image InfiniteCountBg, Text InfiniteCount);

    public PurchaseSuccessPopup() => Type = PopupType.PurchaseSuccess;

    public Button CollectButton { get; private set; } = null!;
    public string ProductName => _name.Content;

    /// <summary>The texts of the shown rows: the count, or for timed boosts the hours on the badge.</summary>
    public IReadOnlyList<string> RowTexts => _rows.Where(r => r.Tile.Visible)
        .Select(r => r.InfiniteCountBg.Visible ? r.InfiniteCount.Content : r.Count.Content).ToList();

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(600f, "Thank You!", out _);
        HorizontalLayoutGroup grid;
        var column = body.Add(new PanelColumn
        {
            Top = 65f, Bottom = 40f, Spacing = 10f,
            Children =
            {
                PopupLook.Icon(PopupIcons.Check.Tinted(Palette.Primary), 110f),
                (_name = PopupLook.Line("", Palette.BodySize, 50f)),
                (grid = new HorizontalLayoutGroup
                {
                    Name = "Items",
                    SizeDelta = new Vector2(520f, 130f),
                    Spacing = 8f,
                    ChildHorizontalAlign = HorizontalAlign.Center,
                    ChildVerticalAlign = VerticalAlign.Middle,
                }),
                Spacer.Push(),
            },
        });
        for (int i = 0; i < Rows; i++)
        {
            var tile = grid.Add(new Image { Name = "Row", SizeDelta = new Vector2(66f, 120f), PreferredHeight = 120f, Color = PopupLook.Well, CornerRadius = 18f, RaycastTarget = false });
            var icon = tile.Add(PopupLook.Icon(PopupIcons.Coin, 56f, new Vector2(0f, 40f)));
            var count = tile.Add(PopupLook.Label("", Palette.CaptionSize - 2f));
            count.Anchor = Anchors.Bottom;
            count.Pivot = Anchors.Bottom;
            count.AnchoredPosition = new Vector2(0f, -8f);
            count.SizeDelta = new Vector2(64f, 30f);
            count.BestFit = true;
            count.MinFontSize = 12f;
            var badge = tile.Add(PopupLook.Badge("", new Vector2(56f, 30f), out var badgeText));
            badge.Name = "InfiniteCountBg";
            badge.Anchor = Anchors.Bottom;
            badge.AnchoredPosition = new Vector2(0f, -24f);
            badgeText.Name = "CountText";
            _rows.Add(new Row(tile, icon, count, badge, badgeText));
        }
        CollectButton = column.Add(PopupLook.PrimaryButton("Great!", OnClickCollect));
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        string id = (data as PurchaseSuccessPopupData)?.IAPItemID ?? "";
        // A missing manager and an unknown id both end as an empty list, which blanks the name and
        // hides the tiles.
        var grants = IAPManager.Instance?.Catalogue.Grants(id) ?? [];
        _name.Content = grants.Count > 0 ? ProductNames.Title(id) : "";
        for (int i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            row.Tile.Visible = i < grants.Count;
            // A hidden tile keeps whatever texts it had, so a reader has to check Tile.Visible
            // first, as RowTexts does.
            if (!row.Tile.Visible) continue;
            var (item, count) = grants[i];
            bool timed = item is (uint)RewardItem.InfiniteLife or (uint)RewardItem.InfiniteWand or (uint)RewardItem.InfiniteHour;
            // Timed amounts are divided by 60 to be shown as hours, in whole numbers: 180 gives 3,
            // 90 gives 1, and anything under 60 gives 0.
            uint shown = timed ? count / 60 : count;
            row.Icon.Texture = PopupIcons.Item((RewardItem)item);
            // Unlimited lives carry their hours here, as in "3H", since they get no badge. Coins
            // are grouped, so 20000 reads "20,000". For the two items with a badge this text is
            // set but stays hidden.
            row.Count.Content = (RewardItem)item switch
            {
                RewardItem.NoAds => "",
                RewardItem.InfiniteLife => shown.ToString(CultureInfo.InvariantCulture) + "H",
                RewardItem.Coins => shown.ToString("N0", CultureInfo.InvariantCulture),
                _ => shown.ToString(CultureInfo.InvariantCulture),
            };
            bool badge = item is (uint)RewardItem.InfiniteWand or (uint)RewardItem.InfiniteHour;
            row.InfiniteCountBg.Visible = badge;
            row.Count.Visible = !badge;
            if (badge) row.InfiniteCount.Content = shown.ToString(CultureInfo.InvariantCulture) + "H";
            // Replaces the icon set above: ad removal takes its picture from the shop's product
            // display instead.
            if (item == (uint)RewardItem.NoAds) row.Icon.Texture = IAPProductComponent.ItemIcon(item);
        }
    }

    public void OnClickCollect()
    {
        if (AcceptClick()) Close();
    }
}
