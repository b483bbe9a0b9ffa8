namespace Trivo.Game.Ui.MainMenu;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App.Features;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The main menu's layout: the sky, the top bar (lives with their timer, coins, settings), the daily
/// reward and the places the features' widgets go in (<see cref="MenuSlot"/>: the icons beside and
/// under the top bar, the columns beside the level card, the chest row over the play button), the
/// level card, the play button and the tab bar; over them a place for the features' overlays and the
/// overlay that holds input during the entry animations. Top and bottom groups are anchored to their
/// edges, so tall windows open up space in the middle.
/// </summary>
public sealed class MainMenuView
{
    /// <summary>
    /// Top of the 88-unit icons within the bar. Lives, coins and settings all centre on TopBarY +
    /// 44, here 70, so the settings button spans 26 to 114.
    /// </summary>
    public const float TopBarY = 26f;
    /// <summary>
    /// Sizes the tab bar and also lifts the play area in BuildCentre, so a taller bar pushes the
    /// chests and the play button up with it.
    /// </summary>
    public const float TabBarHeight = 132f;
    public const float PlayButtonHeight = 132f;

    public MainMenuView(Canvas canvas)
    {
        Canvas = canvas;
        canvas.Add(UiLook.Stretch(new Image { Name = "Sky", Color = Palette.SkyTop, Color2 = Palette.SkyBottom, RaycastTarget = false }, 0f, 0f, 0f, 0f));
        Backdrop = canvas.Add(UiLook.Stretch(new MenuBackdrop(), 0f, 0f, 0f, 0f));

        // Everything but the sky and the tab bar keeps clear of a notch at the top.
        SafeRoot = canvas.Add(UiLook.Stretch(new UiElement { Name = "SafeRoot" }, 0f, 0f, 0f, 0f));
        HomeView = SafeRoot.Add(UiLook.Stretch(new UiElement { Name = "HomeView" }, 0f, 0f, 0f, 0f));
        BuildTopBar(SafeRoot);
        BuildSideIcons(HomeView);
        BuildCentre(HomeView);
        _areas[MenuSlot.Home] = HomeView.Add(Area("HomeArea"));
        BuildTabBar(canvas);

        _areas[MenuSlot.Overlay] = canvas.Add(Area("OverlayArea"));
        // Holds input from the start: the entry sequence lifts it once its animations have run.
        InputBlocker = canvas.Add(UiLook.Stretch(new Image { Name = "InputBlocker", Color = Color.Clear, RaycastTarget = true }, 0f, 0f, 0f, 0f));
    }

    private readonly Dictionary<MenuSlot, UiElement> _areas = new();

    /// <summary>Where each place puts a widget (anchor, pivot, position); the chest row and the areas lay out their own.</summary>
    private static readonly Dictionary<MenuSlot, (Vector2 Anchor, Vector2 Pivot, Vector2 Position)> Spots = new()
    {
        [MenuSlot.TopRightIcon] = (Anchors.TopRight, Anchors.Top, new Vector2(-86f, 146f)),
        // The daily challenge and the endless sale keep to the narrow columns either side of the level card.
        [MenuSlot.RightColumn] = (Anchors.TopRight, Anchors.Top, new Vector2(-54f, 318f)),
        [MenuSlot.LeftColumn] = (Anchors.TopLeft, Anchors.Top, new Vector2(54f, 318f)),
        // The weekly bar sits between the side icons.
        [MenuSlot.TopCentre] = (Anchors.Top, Anchors.Top, new Vector2(0f, 156f)),
    };

    /// <summary>Puts a feature's widget into a place; it is drawn in the place's turn among the menu's own widgets.</summary>
    public T Place<T>(MenuSlot slot, T widget) where T : UiElement
    {
        if (Spots.TryGetValue(slot, out var spot))
        {
            widget.Anchor = spot.Anchor;
            widget.Pivot = spot.Pivot;
            widget.AnchoredPosition = spot.Position;
        }
        return _areas[slot].Add(widget);
    }

    /// <summary>The element that holds a place's widgets.</summary>
    public UiElement Area(MenuSlot slot) => _areas[slot];

    /// <summary>An area as large as its parent that holds widgets and takes no input itself.</summary>
    private static UiElement Area(string name) => UiLook.Stretch(new UiElement { Name = name }, 0f, 0f, 0f, 0f);

    public Canvas Canvas { get; }
    public MenuBackdrop Backdrop { get; }
    public UiElement SafeRoot { get; }
    public UiElement HomeView { get; }
    public MenuCounter Lives { get; private set; } = null!;
    public MenuCounter Coins { get; private set; } = null!;
    public Image CoinsPlus { get; private set; } = null!;
    public Button SettingsButton { get; private set; } = null!;
    public Button DailyRewardButton { get; private set; } = null!;
    public Text DailyRewardTimer { get; private set; } = null!;
    public UiElement DailyRewardArt { get; private set; } = null!;
    public Image DailyRewardDot { get; private set; } = null!;
    public Button NoAdsButton { get; private set; } = null!;
    public Button FreedomPackButton { get; private set; } = null!;
    public Text FreedomPackTimer { get; private set; } = null!;
    public Text FreedomPackDiscount { get; private set; } = null!;
    public LevelCard LevelCard { get; private set; } = null!;
    public Button PlayButton { get; private set; } = null!;
    public HorizontalLayoutGroup TabBar { get; private set; } = null!;
    public MenuTab[] Tabs { get; private set; } = [];
    public Image InputBlocker { get; }

    private void BuildTopBar(UiElement parent)
    {
        // Anchored to both top corners, so the width follows the parent and the X of 0 adds
        // nothing to it; only the height is fixed.
        var bar = parent.Add(new UiElement { Name = "TopBar", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.TopRight, Pivot = Anchors.Top, SizeDelta = new Vector2(0f, 110f) });
        // The left pivot puts the pill's left end at 52. Its icon is centred 10 further in and is
        // 88 wide, so it reaches to 62 - 44 = 18 from the edge.
        Lives = bar.Add(new MenuCounter("Lives", PopupIcons.Heart, valueOnIcon: true)
        {
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.Left,
            AnchoredPosition = new Vector2(52f, TopBarY + 44f),
        });
        // Anchored to the middle but pivoted on its left end, so the 188-wide pill runs from 44
        // left of the centre to 144 right of it.
        Coins = bar.Add(new MenuCounter("Coins", PopupIcons.Coin, valueOnIcon: false)
        {
            Anchor = Anchors.Top,
            Pivot = Anchors.Left,
            AnchoredPosition = new Vector2(-44f, TopBarY + 44f),
        });
        // A child of the counter with raycasts off, so that it does not take presses meant for the
        // coins button. Centred 4 inside the right end, the 46-wide disc sticks out by 23 - 4 =
        // 19.
        CoinsPlus = Coins.Add(new Image
        {
            Name = "Plus",
            Anchor = Anchors.Right,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(-4f, 0f),
            SizeDelta = new Vector2(46f, 46f),
            Color = Palette.Primary,
            EdgeColor = Palette.PrimaryEdge,
            EdgeHeight = 4f,
            CornerRadius = 23f,
            RaycastTarget = false,
            Visible = false,
        });
        var plus = CoinsPlus.Add(UiLook.Label("+", Palette.CounterSize - 10f).OnColour(2f));
        plus.AnchoredPosition = new Vector2(0f, -2f);
        plus.BestFit = true;
        plus.MinFontSize = 20f;
        SettingsButton = bar.Add(new Button
        {
            Name = "Settings",
            Anchor = Anchors.TopRight,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(-66f, TopBarY + 44f),
            SizeDelta = new Vector2(88f, 88f),
            Color = Palette.Secondary,
            EdgeColor = Palette.SecondaryEdge,
            EdgeHeight = 7f,
            CornerRadius = 44f,
            BorderWidth = 3f,
            BorderColor = Color.White.WithAlpha(0.6f),
        });
        SettingsButton.Label.Content = "";
        SettingsButton.Add(PopupLook.Icon(MenuIcons.Gear, 62f, new Vector2(0f, -3f), Anchors.Center));
    }

    private void BuildSideIcons(UiElement home)
    {
        DailyRewardButton = home.Add(new Button
        {
            Name = "DailyReward",
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.Top,
            AnchoredPosition = new Vector2(86f, 150f),
            SizeDelta = new Vector2(136f, 150f),
            Color = Color.Clear,
            EdgeColor = null,
            EdgeHeight = 0f,
            Visible = false,
        });
        DailyRewardButton.Label.Content = "";
        DailyRewardArt = DailyRewardButton.Add(PopupLook.Icon(MenuIcons.Calendar, 112f));
        DailyRewardArt.Pivot = Anchors.Top;
        DailyRewardDot = DailyRewardArt.Add(PopupLook.RedDot(new Vector2(-10f, 14f), 30f));
        var timerBack = DailyRewardButton.Add(new Image
        {
            Name = "TimerBack",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, 0f),
            SizeDelta = new Vector2(136f, 40f),
            CornerRadius = 20f,
            Color = Palette.Ink.WithAlpha(0.55f),
            RaycastTarget = false,
        });
        DailyRewardTimer = timerBack.Add(UiLook.Label("", Palette.CaptionSize - 4f).OnColour(2f));
        DailyRewardTimer.BestFit = true;
        DailyRewardTimer.MinFontSize = 16f;
        DailyRewardTimer.SizeDelta = new Vector2(124f, 36f);

        _areas[MenuSlot.TopRightIcon] = home.Add(Area("TopRightIconArea"));
        _areas[MenuSlot.RightColumn] = home.Add(Area("RightColumnArea"));
        _areas[MenuSlot.LeftColumn] = home.Add(Area("LeftColumnArea"));
        BuildAdRemovalIcons(home);
        _areas[MenuSlot.TopCentre] = home.Add(Area("TopCentreArea"));
    }

    /// <summary>The no-ads icon and the freedom pack with its discount and time left, for players who have met interstitials.</summary>
    private void BuildAdRemovalIcons(UiElement home)
    {
        NoAdsButton = home.Add(SideIcon("NoAds", MenuIcons.NoAds, new Vector2(NoAdsX, AdRemovalY)));
        var noAdsName = NoAdsButton.Add(UiLook.Label("No Ads", Palette.CaptionSize - 4f).OnColour(2f));
        noAdsName.Anchor = Anchors.Bottom;
        noAdsName.Pivot = Anchors.Bottom;
        noAdsName.SizeDelta = new Vector2(SideIconWidth, 32f);
        noAdsName.BestFit = true;
        noAdsName.MinFontSize = 14f;

        // The negative FreedomPackX makes SideIcon anchor this one to the right edge, opposite the
        // no-ads icon.
        FreedomPackButton = home.Add(SideIcon("FreedomPack", MenuIcons.FreedomPack, new Vector2(FreedomPackX, AdRemovalY)));
        // Badge returns the plate and passes its label out separately. Only the label is kept in a
        // property, because the plate's look is settled here while the discount text is left open.
        var discount = FreedomPackButton.Add(PopupLook.Badge("", new Vector2(SideIconWidth, 30f), out var discountLabel));
        discount.Anchor = Anchors.Top;
        discount.AnchoredPosition = new Vector2(0f, 6f);
        discount.Color = Palette.Close;
        discount.EdgeColor = Color.Hex("#B3213C");
        discountLabel.FontSize = Palette.CaptionSize - 6f;
        FreedomPackDiscount = discountLabel;
        var timerBack = FreedomPackButton.Add(new Image
        {
            Name = "TimerBack",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            SizeDelta = new Vector2(SideIconWidth, 32f),
            CornerRadius = 16f,
            Color = Palette.Ink.WithAlpha(0.55f),
            RaycastTarget = false,
        });
        FreedomPackTimer = timerBack.Add(UiLook.Label("", Palette.CaptionSize - 6f).OnColour(2f));
        FreedomPackTimer.BestFit = true;
        FreedomPackTimer.MinFontSize = 14f;
        FreedomPackTimer.SizeDelta = new Vector2(SideIconWidth - 12f, 28f);
    }

    // The narrow columns beside the level card, under the daily challenge and the endless sale.
    public const float SideIconWidth = 100f;
    /// <summary>
    /// Shared by both icons so they line up across the card. SideIcon makes them 126 tall, so they
    /// end at 620.
    /// </summary>
    public const float AdRemovalY = 494f;
    public const float NoAdsX = 54f;
    /// <summary>
    /// The sign matters: SideIcon reads a negative X as an offset from the right edge and anything
    /// else as one from the left.
    /// </summary>
    public const float FreedomPackX = -54f;

    /// <summary>A picture button of the side columns, hidden until its check shows it.</summary>
    private static Button SideIcon(string name, Trivo.Engine.Rendering.TextureData art, Vector2 position)
    {
        // The side comes from the sign of X alone: 54 anchors top left and spans 4 to 104 from
        // that edge, and -54 does the same from the right. The pivot is the top centre, so X
        // places the middle of the icon.
        var button = new Button
        {
            Name = name,
            Anchor = position.X < 0f ? Anchors.TopRight : Anchors.TopLeft,
            Pivot = Anchors.Top,
            AnchoredPosition = position,
            SizeDelta = new Vector2(SideIconWidth, 126f),
            Color = Color.Clear,
            EdgeColor = null,
            EdgeHeight = 0f,
            Visible = false,
        };
        button.Label.Content = "";
        var icon = button.Add(PopupLook.Icon(art, 88f, new Vector2(0f, 8f)));
        // With the pivot on the top edge, the offset of 8 places the top of the picture and not
        // its centre.
        icon.Pivot = Anchors.Top;
        return button;
    }

    private void BuildCentre(UiElement home)
    {
        // The card floats in the space between the side icons and the chests.
        LevelCard = home.Add(new LevelCard { Anchor = Anchors.Center, Pivot = Anchors.Center, AnchoredPosition = new Vector2(0f, -94f) });

        // Over the tab bar: the chest row, and the play button under it.
        home.Add(new VerticalLayoutGroup
        {
            Name = "PlayArea",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -(TabBarHeight + 20f)),
            Spacing = 26f,
            FitContentWidth = true,
            FitContentHeight = true,
            Children =
            {
                (_areas[MenuSlot.ChestRow] = new HorizontalLayoutGroup
                {
                    Name = "Chests",
                    Spacing = 20f,
                    ChildVerticalAlign = VerticalAlign.Bottom,
                    FitContentWidth = true,
                    FitContentHeight = true,
                }),
                (PlayButton = new Button
                {
                    Name = "Play",
                    Pivot = Anchors.Bottom,
                    SizeDelta = new Vector2(420f, PlayButtonHeight),
                    Color = Palette.Primary,
                    EdgeColor = Palette.PrimaryEdge,
                    EdgeHeight = 12f,
                    CornerRadius = 40f,
                    BorderWidth = 4f,
                    BorderColor = Color.White.WithAlpha(0.55f),
                    Shadow = new UiShadow(new Vector2(0f, 8f), 16f, new Color(0f, 0f, 0f, 0.3f)),
                }),
            },
        });
        PlayButton.Label.Content = "Play";
        PlayButton.Label.FontSize = Palette.TitleSize + 6f;
        PlayButton.Label.OnColour(4f);
    }

    private void BuildTabBar(Canvas canvas)
    {
        // Takes raycasts so that a press in the gaps between tabs stops at the bar instead of
        // reaching what lies behind it.
        var back = canvas.Add(new Image
        {
            Name = "TabBarBack",
            AnchorMin = Anchors.BottomLeft,
            AnchorMax = Anchors.BottomRight,
            Pivot = Anchors.Bottom,
            SizeDelta = new Vector2(0f, TabBarHeight),
            Color = Palette.CartBar,
            Color2 = Color.Hex("#3A3160"),
            RaycastTarget = true,
        });
        back.Add(new Image { Name = "Rim", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.TopRight, Pivot = Anchors.Top, SizeDelta = new Vector2(0f, 5f), Color = Color.White.WithAlpha(0.25f), RaycastTarget = false });
        TabBar = back.Add(UiLook.Stretch(new HorizontalLayoutGroup
        {
            Name = "Tabs",
            Spacing = 8f,
            ChildHorizontalAlign = HorizontalAlign.Center,
            ChildVerticalAlign = VerticalAlign.Middle,
        }, 0f, 6f, 0f, 0f));
        // The array order has to match the values of the tab constants, because the lookup below
        // uses HomeTab as an index. Moving Home among its siblings changes only the layout, to
        // Shop, Home, Friends; in the array Home stays last.
        Tabs =
        [
            TabBar.Add(new MenuTab(MainMenuScene.ShopTab, "Shop", MenuIcons.Shop)),
            TabBar.Add(new MenuTab(MainMenuScene.PlaceholderTab, "Friends", MenuIcons.Friends)),
            TabBar.Add(new MenuTab(MainMenuScene.HomeTab, "Home", MenuIcons.Home)),
        ];
        // Home sits in the middle of the bar.
        Tabs[MainMenuScene.HomeTab].SetSiblingIndex(1);
    }
}
