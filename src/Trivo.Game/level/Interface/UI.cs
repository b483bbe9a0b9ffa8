namespace Trivo.Game;

using System.Globalization;
using System.Numerics;
using Trivo.Engine;

/// <summary>
/// The level screen around the play field: the top bar (level label, clock, goal indicators), the
/// middle area whose corners fix the box, the cart bar whose centre fixes the cart, the out-of-space
/// message and the black overlay the level fades in from.
/// </summary>
public sealed class UI : Behaviour
{
    public const float TopBarHeight = 236f;
    public const float CartBarHeight = 128f;
    public const float CartBarBottom = 74f;
    public const float SideMargin = 18f;
    /// <summary>Room around the middle area for the box's walls, which stand just outside it.</summary>
    public const float WallRoom = 26f;

    public static UI? Instance { get; private set; }

    public Canvas? Canvas { get; private set; }
    public UiElement TopBar { get; private set; } = null!;
    public HorizontalLayoutGroup GoalBar { get; private set; } = null!;
    public UiElement Mid { get; private set; } = null!;
    public UiElement CartBar { get; private set; } = null!;
    public Text LevelLabel { get; private set; } = null!;
    public TimerUI TimerUI { get; private set; } = null!;
    public Image BlackOverlay { get; private set; } = null!;
    public OutOfSpaceUI OutOfSpaceDialog { get; private set; } = null!;
    public LevelBanner Banner { get; private set; } = null!;

    protected override void Awake()
    {
        Instance = this;
        Canvas = Node.GetBehaviour<Canvas>() ?? Node.AddBehaviour<Canvas>();
        Build(Canvas);
    }

    private void Build(Canvas canvas)
    {
        TopBar = canvas.Add(new UiElement
        {
            Name = "TopBar",
            AnchorMin = Anchors.TopLeft,
            AnchorMax = Anchors.TopRight,
            Pivot = Anchors.Top,
            SizeDelta = new Vector2(0f, TopBarHeight),
        });
        var levelPanel = TopBar.Add(UiLook.RoundedPanel(new Vector2(196f, 76f), radius: 38f));
        levelPanel.Name = "LevelPanel";
        levelPanel.Anchor = Anchors.TopLeft;
        levelPanel.Pivot = Anchors.TopLeft;
        levelPanel.AnchoredPosition = new Vector2(24f, 22f);
        LevelLabel = levelPanel.Add(UiLook.Label("Lvl. 1", UiLook.Body));
        LevelLabel.Name = "LevelLabel";

        TimerUI = TopBar.Add(new TimerUI
        {
            Anchor = Anchors.TopRight,
            Pivot = Anchors.TopRight,
            AnchoredPosition = new Vector2(-24f, 22f),
        });

        GoalBar = TopBar.Add(new HorizontalLayoutGroup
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

        Mid = canvas.Add(UiLook.Stretch(new UiElement { Name = "Mid" }, SideMargin + WallRoom, TopBarHeight + WallRoom, SideMargin + WallRoom, CartBarBottom + CartBarHeight + WallRoom));
        CartBar = canvas.Add(new UiElement
        {
            Name = "CartBar",
            AnchorMin = Anchors.BottomLeft,
            AnchorMax = Anchors.BottomRight,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -CartBarBottom),
            SizeDelta = new Vector2(-2f * SideMargin, CartBarHeight),
        });
        OutOfSpaceDialog = canvas.Add(new OutOfSpaceUI
        {
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -(CartBarBottom + CartBarHeight + 30f)),
        });
        Banner = canvas.Add(new LevelBanner());
        BlackOverlay = canvas.Add(UiLook.Stretch(new Image { Name = "BlackOverlay", Color = Color.Black, RaycastTarget = true }, 0f, 0f, 0f, 0f));
    }

    protected override void Start()
    {
        BlackOverlay.Alpha = 1f;
        BlackOverlay.Visible = true;
        EventManager.Instance.Dispatch(Events.UIEvents.GameUILoaded);
    }

    public void SetLevelLabel(int level) => LevelLabel.Content = string.Create(CultureInfo.InvariantCulture, $"Lvl. {level}");

    /// <summary>A new goal indicator in the top bar showing the kind's picture and count.</summary>
    public GoalItem CreateGoalItem(ItemKind kind, int count) => GoalBar.Add(new GoalItem(ItemKinds.Preview(kind), count));

    /// <summary>Pins the goal indicators where they are, so one leaving does not shift the others.</summary>
    public void DisableLayoutGroups()
    {
        // Indicators added this frame have not been laid out yet; place them first, then pin them.
        Canvas?.EnsureLayout();
        var bar = GoalBar.RectInCanvas;
        // Read every rect before pinning any: pinning one reflows the rest.
        var children = GoalBar.Children.ToArray();
        var rects = Array.ConvertAll(children, c => c.RectInCanvas);
        for (int i = 0; i < children.Length; i++)
        {
            var child = children[i];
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
        if (Instance == this) Instance = null;
    }
}
