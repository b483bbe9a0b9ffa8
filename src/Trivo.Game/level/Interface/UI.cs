namespace Trivo.Game.Level.Interface;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Level.Session;
using Trivo.Game.Ui;

/// <summary>
/// The level screen around the play field, stacked top to bottom by one vertical layout: the top bar
/// (pause, level label, clock, goal indicators), the middle area whose corners fix the box, the
/// cart bar whose centre fixes the cart, and the booster bar. Over them: the event counters, the
/// out-of-space message, the booster moments (magic wand, hourglass), the duck dash egg, the pause
/// shade and the black overlay the level fades in from.
/// </summary>
public sealed class UI : Behaviour
{
    public const float TopBarHeight = 236f;
    public const float CartBarHeight = 128f;
    public const float ButtonBarHeight = 140f;
    public const float BottomMargin = 12f;
    public const float SideMargin = 18f;
    /// <summary>Room around the middle area for the box's walls, which stand just outside it.</summary>
    public const float WallRoom = 26f;
    public const float TopRowY = 22f;

    /// <summary>The order of the booster buttons under the cart.</summary>
    public static readonly BoosterType[] ButtonBoosters = [BoosterType.Flashlight, BoosterType.Undo, BoosterType.Hairdrier, BoosterType.Freeze];

    public static UI? Instance { get => App.Slot<UI>(); private set => App.Slot<UI>() = value; }

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Action? PauseRequested;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>
    /// The pause button was pressed while the level runs. With a listener (the pause menu) the
    /// listener decides; without one the level pauses under its own shade.
    /// </summary>
    public static event Action? PauseRequested { add => Held.PauseRequested += value; remove => Held.PauseRequested -= value; }

    public Canvas? Canvas { get; private set; }
    public VerticalLayoutGroup LayoutGroup { get; private set; } = null!;
    public UiElement TopBar { get; private set; } = null!;
    public HorizontalLayoutGroup GoalBar { get; private set; } = null!;
    public UiElement Mid { get; private set; } = null!;
    public UiElement CartBar { get; private set; } = null!;
    public HorizontalLayoutGroup ButtonBarLayoutGroup { get; private set; } = null!;
    public BoosterGameButton[] BoosterButtons { get; private set; } = [];
    public PauseButton PauseButton { get; private set; } = null!;
    public Text LevelLabel { get; private set; } = null!;
    public TimerUI TimerUI { get; private set; } = null!;
    /// <summary>The Star Rally's meter between the level label and the clock; shown only in a level that counts for the rally.</summary>
    public StarMeterUI StarMeterUI { get; private set; } = null!;
    public Image BlackOverlay { get; private set; } = null!;
    public OutOfSpaceUI OutOfSpaceDialog { get; private set; } = null!;
    public MagicWandUI MagicWandUI { get; private set; } = null!;
    public CollectableUI[] CollectableUI { get; private set; } = [];
    public DuckDash DuckDash { get; private set; } = null!;
    public PauseShade PauseShade { get; private set; } = null!;

    protected override void Awake()
    {
        Instance = this;
        Canvas = Node.GetBehaviour<Canvas>() ?? Node.AddBehaviour<Canvas>();
        Build(Canvas);
        DuckDash.Activate();
    }

    private void Build(Canvas canvas)
    {
        LayoutGroup = canvas.Add(UiLook.Stretch(new VerticalLayoutGroup
        {
            Name = "Layout",
            Padding = new UiPadding(0f, 0f, 0f, BottomMargin),
            ControlChildWidth = true,
            ControlChildHeight = true,
        }, 0f, 0f, 0f, 0f));

        TopBar = LayoutGroup.Add(Row("TopBar", TopBarHeight));
        BuildTopBar(TopBar);

        var midArea = LayoutGroup.Add(Row("MidArea", 0f));
        midArea.FlexibleHeight = 1f;
        Mid = midArea.Add(UiLook.Stretch(new UiElement { Name = "Mid" }, SideMargin + WallRoom, WallRoom, SideMargin + WallRoom, WallRoom));

        var cartRow = LayoutGroup.Add(Row("CartRow", CartBarHeight));
        CartBar = cartRow.Add(UiLook.Stretch(new UiElement { Name = "CartBar" }, SideMargin, 0f, SideMargin, 0f));

        ButtonBarLayoutGroup = LayoutGroup.Add(new HorizontalLayoutGroup
        {
            Name = "ButtonBar",
            SizeDelta = new Vector2(0f, ButtonBarHeight),
            PreferredHeight = ButtonBarHeight,
            FlexibleWidth = 1f,
            Spacing = 24f,
            ChildHorizontalAlign = HorizontalAlign.Center,
            ChildVerticalAlign = VerticalAlign.Middle,
        });
        BoosterButtons = Array.ConvertAll(ButtonBoosters, t => ButtonBarLayoutGroup.Add(new BoosterGameButton(t)));

        // The weekly and the daily challenge collectables, one under the other; each keeps its place while hidden.
        CollectableUI = new CollectableUI[2];
        canvas.Add(new VerticalLayoutGroup
        {
            Name = "Collectables",
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.TopLeft,
            AnchoredPosition = new Vector2(10f, TopBarHeight + 12f),
            Spacing = 12f,
            ChildHorizontalAlign = HorizontalAlign.Left,
            FitContentWidth = true,
            FitContentHeight = true,
            Children =
            {
                (CollectableUI[0] = new CollectableUI { Name = "WeeklyCollectable", Pivot = Anchors.Left }.HoldingPlace()),
                (CollectableUI[1] = new CollectableUI { Name = "DailyChallengeCollectable", Pivot = Anchors.Left }.HoldingPlace()),
            },
        });
        OutOfSpaceDialog = canvas.Add(new OutOfSpaceUI
        {
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -(BottomMargin + ButtonBarHeight + CartBarHeight + 30f)),
        });
        MagicWandUI = midArea.Add(new MagicWandUI());
        // The hourglass flies from the middle of the screen into the clock.
        var clockCentre = new Vector2(Utils.Constants.DesignWidth - 24f - 98f, TopRowY + 38f);
        var screenCentre = new Vector2(Utils.Constants.DesignWidth, Utils.Constants.DesignHeight) / 2f;
        TimerUI.HourGlass = canvas.Add(new HourGlassUI(clockCentre - screenCentre));
        DuckDash = canvas.Add(new DuckDash());
        PauseShade = canvas.Add(UiLook.Stretch(new PauseShade(), 0f, 0f, 0f, 0f));
        BlackOverlay = canvas.Add(UiLook.Stretch(new Image { Name = "BlackOverlay", Color = Color.Black, RaycastTarget = true }, 0f, 0f, 0f, 0f));
    }

    private static UiElement Row(string name, float height) => new()
    {
        Name = name,
        SizeDelta = new Vector2(0f, height),
        PreferredHeight = height,
        FlexibleWidth = 1f,
    };

    private void BuildTopBar(UiElement bar)
    {
        UiElement levelPanel;
        bar.Add(new HorizontalLayoutGroup
        {
            Name = "PauseAndLevel",
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.TopLeft,
            AnchoredPosition = new Vector2(24f, TopRowY),
            Spacing = 14f,
            ChildVerticalAlign = VerticalAlign.Top,
            FitContentWidth = true,
            FitContentHeight = true,
            Children =
            {
                (PauseButton = new PauseButton { Pivot = Anchors.TopLeft, OnClick = OnClickPause }),
                (levelPanel = UiLook.RoundedPanel(new Vector2(176f, 76f), radius: 38f).Named("LevelPanel").Pivoted(Anchors.TopLeft)),
            },
        });
        LevelLabel = levelPanel.Add(UiLook.Label("Lvl. 1", UiLook.Body));
        LevelLabel.Name = "LevelLabel";

        TimerUI = bar.Add(new TimerUI
        {
            Anchor = Anchors.TopRight,
            Pivot = Anchors.TopRight,
            AnchoredPosition = new Vector2(-24f, TopRowY),
        });

        // Centred in the gap between the level panel (ends at 290) and the clock (starts at 422).
        StarMeterUI = bar.Add(new StarMeterUI { Anchor = Anchors.TopLeft, Pivot = Anchors.Top, AnchoredPosition = new Vector2(356f, TopRowY) });

        GoalBar = bar.Add(new HorizontalLayoutGroup
        {
            Name = "Goals",
            AnchorMin = new Vector2(0f, 0f),
            AnchorMax = new Vector2(1f, 0f),
            Pivot = Anchors.Top,
            AnchoredPosition = new Vector2(0f, 112f),
            SizeDelta = new Vector2(-2f * SideMargin, GoalItem.Height),
            Spacing = 14f,
            ChildHorizontalAlign = HorizontalAlign.Center,
            ChildVerticalAlign = VerticalAlign.Middle,
        });
    }

    protected override void OnEnable()
    {
        foreach (var b in BoosterButtons) b.Listen();
    }

    protected override void OnDisable()
    {
        foreach (var b in BoosterButtons) b.StopListening();
    }

    protected override void Start()
    {
        BlackOverlay.Alpha = 1f;
        BlackOverlay.Visible = true;
        StarMeterUI.Attach();
        EventManager.Instance.Dispatch(Events.UIEvents.GameUILoaded);
    }

    public void SetLevelLabel(int level) => LevelLabel.Content = string.Create(CultureInfo.InvariantCulture, $"Lvl. {level}");

    /// <summary>A new goal indicator in the top bar showing the kind's picture and count.</summary>
    public GoalItem CreateGoalItem(ItemKind kind, int count) => GoalBar.Add(new GoalItem(ItemKinds.Preview(kind), count));

    /// <summary>The pause button: only while the level clock runs.</summary>
    public void OnClickPause()
    {
        if (GameManager.Instance is not { } game || !game.LevelTimer.IsStarted()) return;
        if (Held.PauseRequested != null) Held.PauseRequested();
        else PauseShade.Show();
    }

    /// <summary>Pins the goal indicators and the booster buttons where they are, so one leaving or animating does not shift the others.</summary>
    public void DisableLayoutGroups()
    {
        Pin(GoalBar);
        Pin(ButtonBarLayoutGroup);
    }

    private void Pin(LayoutGroup group)
    {
        // Children added this frame have not been laid out yet; place them first, then pin them.
        Canvas?.EnsureLayout();
        var bar = group.RectInCanvas;
        // Read every rect before pinning any: pinning one reflows the rest.
        var children = group.Children.ToArray();
        var rects = Array.ConvertAll(children, c => c.RectInCanvas);
        for (int i = 0; i < children.Length; i++)
        {
            var child = children[i];
            if (child.IgnoreLayout) continue;
            child.IgnoreLayout = true;
            child.Anchor = Anchors.TopLeft;
            child.Pivot = Anchors.Center;
            child.SizeDelta = rects[i].Size;
            child.AnchoredPosition = rects[i].Center - bar.Min;
        }
    }

    protected override void OnDestroy()
    {
        OutOfSpaceDialog?.Kill();
        foreach (var b in BoosterButtons) b.StopListening();
        StarMeterUI?.Release();
        if (Instance == this) Instance = null;
    }
}
