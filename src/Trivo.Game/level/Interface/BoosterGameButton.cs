namespace Trivo.Game.Level.Interface;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// One booster button under the cart: the booster's picture with a badge of how many the player
/// holds, a green "+" when none are left (asking for the shop), or a padlock with the unlock level
/// while the booster is still locked. A use that the level accepts costs one booster.
/// </summary>
public sealed class BoosterGameButton : Button
{
    public const float Width = 124f, Height = 124f;

    private readonly Image _icon;
    private readonly Image _locked;
    private readonly Badge _countUI;
    private readonly Text _countLabel;
    private readonly Badge _addButton;
    private readonly Text _lockLabel;
    private readonly Action<EventData> _onPurchase;
    private uint _count = 5;
    private bool _listening;
    private Tween? _nudge;

    public BoosterGameButton(BoosterType type)
    {
        this.type = type;
        _onPurchase = _ => ReadCount();
        Name = "Booster" + type;
        SizeDelta = new Vector2(Width, Height);
        PreferredWidth = Width;
        PreferredHeight = Height;
        Color = UiLook.Panel;
        EdgeColor = Color.Hex("#C9CFDB");
        EdgeHeight = 8f;
        CornerRadius = 30f;
        Shadow = UiShadow.Panel;
        PressedScale = 0.9f;
        Label.Visible = false;
        _icon = Add(new Image
        {
            Name = "Icon",
            AnchoredPosition = new Vector2(0f, -6f),
            SizeDelta = new Vector2(84f, 84f),
            Texture = BoosterIcons.Get(type),
            PreserveAspect = true,
            RaycastTarget = false,
        });
        _locked = Add(new Image
        {
            Name = "Locked",
            AnchoredPosition = new Vector2(0f, -14f),
            SizeDelta = new Vector2(64f, 64f),
            Texture = BoosterIcons.Lock,
            PreserveAspect = true,
            RaycastTarget = false,
            Visible = false,
        });
        _lockLabel = _locked.Add(UiLook.Label("", UiLook.Caption - 6f));
        _lockLabel.AnchorMin = new Vector2(-0.5f, 1f);
        _lockLabel.AnchorMax = new Vector2(1.5f, 1.55f);
        _countUI = Add(CornerBadge("Count", UiLook.Ribbon, UiLook.RibbonEdge));
        _countUI.Text = "0";
        _countLabel = _countUI.Label;
        _addButton = Add(CornerBadge("Add", UiLook.Primary, Palette.PrimaryEdge));
        _addButton.Visible = false;
        _addButton.Add(new Image { Name = "Bar", SizeDelta = new Vector2(24f, 7f), CornerRadius = 3.5f, Color = Color.White, AnchoredPosition = new Vector2(0f, -2f), RaycastTarget = false });
        _addButton.Add(new Image { Name = "Bar", SizeDelta = new Vector2(7f, 24f), CornerRadius = 3.5f, Color = Color.White, AnchoredPosition = new Vector2(0f, -2f), RaycastTarget = false });
        OnClick = OnClickButton;
        Setup();
    }

    private static Badge CornerBadge(string name, Color face, Color edge) => new()
    {
        Name = name,
        Anchor = Anchors.TopRight,
        AnchoredPosition = new Vector2(-8f, 8f),
        Size = new Vector2(46f, 46f),
        Color = face,
        EdgeColor = edge,
        EdgeHeight = 4f,
        BorderWidth = 3f,
        BorderColor = Color.White,
        FontSize = UiLook.Caption - 2f,
    };

    public readonly BoosterType type;
    public bool IsLocked { get; private set; }
    public uint Count => _count;
    public bool ShowsAdd => _addButton.Visible;
    public bool ShowsCount => _countUI.Visible;
    public string CountText => _countLabel.Content;

    /// <summary>Raised on every accepted click, before the booster is used.</summary>
    public Action<BoosterGameButton>? OnClickEvent;

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Action<BoosterType>? BuyRequested;
        public Func<BoosterType?> TutorialBooster = static () => null;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>A click on a button with no boosters left: the shop for this booster should open.</summary>
    public static event Action<BoosterType>? BuyRequested { add => Held.BuyRequested += value; remove => Held.BuyRequested -= value; }

    /// <summary>While a booster tutorial runs, the booster it teaches; only that button reacts then.</summary>
    public static Func<BoosterType?> TutorialBooster { get => Held.TutorialBooster; set => Held.TutorialBooster = value; }

    /// <summary>Reads the lock and the count again (when the level screen is made, and after a level-up).</summary>
    public void Setup()
    {
        IsLocked = BoosterInventory.IsLocked(type);
        _icon.Visible = !IsLocked;
        _locked.Visible = IsLocked;
        _lockLabel.Content = string.Create(CultureInfo.InvariantCulture, $"Lvl. {BoosterInventory.UnlockLevel(type)}");
        Interactable = !IsLocked;
        Color = IsLocked ? Color.Hex("#E6E9F0") : UiLook.Panel;
        if (IsLocked)
        {
            _countUI.Visible = false;
            _addButton.Visible = false;
            return;
        }
        ReadCount();
    }

    private void ReadCount()
    {
        _count = BoosterInventory.GetCount(type);
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (IsLocked) return;
        _addButton.Visible = _count == 0;
        _countUI.Visible = _count != 0;
        _countLabel.Content = _count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Re-reads the count whenever a purchase lands (the shop may be open over the level).</summary>
    public void Listen()
    {
        if (_listening || IsLocked) return;
        _listening = true;
        EventManager.Instance.Listen(Events.UIEvents.ItemPurchased, _onPurchase);
        EventManager.Instance.Listen(Events.UIEvents.PurchaseComplete, _onPurchase);
    }

    public void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        EventManager.Instance.RemoveListener(Events.UIEvents.ItemPurchased, _onPurchase);
        EventManager.Instance.RemoveListener(Events.UIEvents.PurchaseComplete, _onPurchase);
    }

    public void OnClickButton()
    {
        if (IsLocked) return;
        if (TutorialBooster() is { } taught && taught != type) return;
        OnClickEvent?.Invoke(this);
        if (_count == 0)
        {
            if (Held.BuyRequested != null) Held.BuyRequested(type);
            else Nudge();
            return;
        }
        if (GameManager.Instance is not { } game || !game.OnBoosterUse(type)) return;
        _count = BoosterInventory.Spend(type);
        UpdateUI();
        // A level played on its own (a tool, the level lab) has no player to report for.
        if (ActivePlayer.Profile == null) return;
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.GAME_BOOSTER,
            [new GameEventParameter("gamebooster_id", TrivoAnalytics.Number((int)type)), TrivoAnalytics.GetUpdatedBoosterCount()]);
        ServerEventsHelper.QueueGameBooster((int)type, -1);
    }

    /// <summary>A short shake of the "+" badge: there are none left to use.</summary>
    private void Nudge()
    {
        _nudge?.Kill();
        _addButton.Rotation = 0f;
        _nudge = Tween.Sequence()
            .Append(_addButton.RotateTo(-18f, 0.06f))
            .Append(_addButton.RotateTo(16f, 0.1f))
            .Append(_addButton.RotateTo(-10f, 0.08f))
            .Append(_addButton.RotateTo(0f, 0.06f))
            .SetTarget(this);
    }
}
