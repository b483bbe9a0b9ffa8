/*
 * Builds a full-screen house ad, runs its countdown and reports to the opener how it ended. Open
 * creates the node, sets the fields and calls Build, which lays out the widgets and registers Step
 * for the frame updates. Step adds frame time to _elapsed, and Refresh derives the moving items,
 * texts and button visibility from that number. The buttons end in Close, while a node taken down
 * from elsewhere ends in OnDestroy; whichever comes first sets _closed, so the callback runs at
 * most once.
 */
namespace Trivo.Game.Monetisation.Ads;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// A house ad on screen: a full-screen card of the game's items that bob and turn, a countdown,
/// and the close button once the countdown has run out. A rewarded ad can be skipped early (no
/// reward); the reward is earned when the countdown ends.
/// </summary>
public sealed class HouseAdView : Behaviour
{
    public const int SortOrder = 250;
    private const int ItemColumns = 3;
    private const int ItemRows = 3;
    private const float ItemCell = 150f;

    private static readonly Color Backdrop = Color.Hex("#1B2450");
    private static readonly Color CardTop = Color.Hex("#6EC6FF");
    private static readonly Color CardBottom = Color.Hex("#3A8DDE");

    /// <summary>
    /// An item's index here is also its cell number, from which Refresh works out its place and
    /// phase.
    /// </summary>
    private readonly List<Image> _items = new();
    private Text _countdown = null!;
    private Image _countdownBubble = null!;
    private Text _rewardLine = null!;
    private ProgressBar _progress = null!;
    private Action<bool>? _onClosed;
    private FrameCallback? _step;
    /// <summary>
    /// Keeps growing after the countdown has run out, so the items go on moving until the ad is
    /// closed.
    /// </summary>
    private float _elapsed;
    private bool _closed;

    public AdFormat Format { get; private set; }
    public string Placement { get; private set; } = "";
    public float Seconds { get; private set; }
    public float SecondsLeft => MathF.Max(0f, Seconds - _elapsed);
    /// <summary>
    /// True from the start when Seconds is zero, which the settings allow.
    /// </summary>
    public bool Finished => _elapsed >= Seconds;
    public Button CloseButton { get; private set; } = null!;
    public Button SkipButton { get; private set; } = null!;

    /// <summary>The ad on screen, if any.</summary>
    public static HouseAdView? Current { get => App.Slot<HouseAdView>(); private set => App.Slot<HouseAdView>() = value; }

    /// <summary>Shows an ad; <paramref name="onClosed"/> gets whether it ran to its end.</summary>
    public static HouseAdView Open(AdFormat format, string placement, float seconds, Action<bool> onClosed)
    {
        var node = new Node("HouseAd") { DontDestroyOnLoad = true };
        var view = node.AddBehaviour<HouseAdView>();
        // The fields must be set before Build, which reads Format for the skip button and, through
        // its first Refresh, Seconds for the countdown.
        view.Format = format;
        view.Placement = placement;
        view.Seconds = seconds;
        view._onClosed = onClosed;
        view.Build();
        Current = view;
        return view;
    }

    private void Build()
    {
        var canvas = Node.AddBehaviour<Canvas>();
        canvas.SortOrder = SortOrder;
        var root = canvas.Add(UiLook.Stretch(new Image { Name = "Backdrop", Color = Backdrop, RaycastTarget = true }, 0f, 0f, 0f, 0f));

        var tag = root.Add(new Image
        {
            Name = "AdTag",
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.TopLeft,
            AnchoredPosition = new Vector2(24f, 24f),
            SizeDelta = new Vector2(74f, 40f),
            CornerRadius = 10f,
            Color = Color.Hex("#FFC928"),
            RaycastTarget = false,
        });
        tag.Add(UiLook.Stretch(PopupLook.Label("Ad", 26f), 0f, 0f, 0f, 0f));

        var card = root.Add(new Image
        {
            Name = "Card",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, -30f),
            SizeDelta = new Vector2(560f, 760f),
            CornerRadius = 40f,
            Color = CardTop,
            Color2 = CardBottom,
            EdgeColor = Color.Hex("#2A6DBA"),
            EdgeHeight = 12f,
            Shadow = UiShadow.Panel,
            RaycastTarget = false,
        });
        // Both locals are assigned inside the initializer below, so that the item images can be
        // added to the well and the title adjusted afterwards.
        Image well;
        Text title;
        card.Add(new PanelColumn
        {
            Top = 30f, Bottom = 34f, Spacing = 3f,
            Children =
            {
                (title = PopupLook.Line("Trivo", 84f, 100f, Color.White).OnColour(6f)),
                PopupLook.Line("Tap three alike. Clear the pile!", 30f, 44f, Color.White).OnColour(3f),
                (well = new Image
                {
                    Name = "Items",
                    SizeDelta = new Vector2(ItemColumns * ItemCell + 20f, ItemRows * ItemCell + 20f),
                    CornerRadius = 30f,
                    Color = Color.Hex("#F3E9D8"),
                    EdgeColor = Color.Hex("#E2D3BA"),
                    EdgeHeight = 8f,
                    RaycastTarget = false,
                }),
                (_rewardLine = PopupLook.Line("", 32f, 48f, Color.White).OnColour(3f)),
                (_progress = new ProgressBar
                {
                    Name = "ProgressBar",
                    Size = new Vector2(460f, 20f),
                    CornerRadius = 10f,
                    Color = Color.Hex("#2A6DBA"),
                    FillColor = Color.Hex("#FFC928"),
                }),
            },
        });
        title.BestFit = false; // the word mark keeps its size, its line's room or not
        var kinds = ItemKinds.Matchable;
        int offset = (int)(App.Random.NextSingle() * kinds.Count);
        // The count check also keeps the remainder below from dividing by zero when there are no
        // kinds.
        for (int i = 0; i < ItemColumns * ItemRows && kinds.Count > 0; i++)
        {
            // Steps through the kinds seven at a time from a random start. With 20 kinds and
            // offset 3 the picks are 3, 10, 17, 4, 11, 18, 5, 12, 19. The nine differ whenever
            // there are at least nine kinds and their number is not a multiple of 7.
            var kind = kinds[(offset + i * 7) % kinds.Count];
            _items.Add(well.Add(new Image
            {
                Name = kind.Name,
                Anchor = Anchors.Center,
                Pivot = Anchors.Center,
                AnchoredPosition = CellCentre(i),
                SizeDelta = new Vector2(ItemCell - 14f),
                Texture = ItemKinds.Preview(kind),
                PreserveAspect = true,
                RaycastTarget = false,
            }));
        }

        _countdownBubble = root.Add(new Image
        {
            Name = "Countdown",
            Anchor = Anchors.TopRight,
            Pivot = Anchors.TopRight,
            AnchoredPosition = new Vector2(-24f, 24f),
            SizeDelta = new Vector2(84f, 84f),
            CornerRadius = 42f,
            Color = Color.Hex("#00000066"),
            BorderWidth = 4f,
            BorderColor = Color.White,
            RaycastTarget = false,
        });
        _countdown = _countdownBubble.Add(UiLook.Stretch(PopupLook.Label("", 38f, Color.White), 0f, 0f, 0f, 0f));

        CloseButton = root.Add(PopupLook.CloseButton(OnClickClose));
        CloseButton.Anchor = Anchors.TopRight;
        CloseButton.Pivot = Anchors.TopRight;
        CloseButton.AnchoredPosition = new Vector2(-24f, 24f);
        // Shares the top-right corner with the countdown bubble; Refresh shows one or the other.
        CloseButton.Visible = false;

        SkipButton = root.Add(PopupLook.SecondaryButton("Skip (no reward)", OnClickSkip, 330f));
        SkipButton.Anchor = Anchors.Bottom;
        SkipButton.Pivot = Anchors.Bottom;
        SkipButton.AnchoredPosition = new Vector2(0f, -40f);
        SkipButton.Label.FontSize = 32f;
        SkipButton.Visible = Format == AdFormat.Rewarded;

        // Fills the empty labels and sets the button visibility before the first frame step.
        Refresh();
        // The delegate is kept in a field so that the same instance can be unregistered later.
        _step = Step;
        UpdateManager.Make().RegisterUpdate(_step);
    }

    /// <summary>
    /// Offset of cell i from the middle of the well, row by row. Cell 0 gives (-150, -150), cell 4
    /// gives (0, 0) and cell 5 gives (150, 0).
    /// </summary>
    private static Vector2 CellCentre(int i) =>
        new((i % ItemColumns - (ItemColumns - 1) / 2f) * ItemCell, (i / ItemColumns - (ItemRows - 1) / 2f) * ItemCell);

    private void Step()
    {
        if (_closed) return;
        // Unscaled time keeps the countdown running whatever the game's time scale is.
        _elapsed += App.Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        float t = _elapsed;
        for (int i = 0; i < _items.Count; i++)
        {
            // Each item runs 0.7 radians ahead of the one before, so they move as a wave.
            // Positions start afresh from the cell centre each time, so the 10-unit bob cannot
            // drift.
            float phase = t * 2.4f + i * 0.7f;
            _items[i].AnchoredPosition = CellCentre(i) + new Vector2(0f, MathF.Sin(phase) * 10f);
            _items[i].Rotation = MathF.Sin(phase * 0.5f) * 12f;
            _items[i].LocalScale = new Vector2(1f + 0.06f * MathF.Sin(phase + 1.3f));
        }
        // A zero length counts as complete; 0 / 0 would give NaN, which Clamp passes through.
        float fraction = Seconds <= 0f ? 1f : Math.Clamp(_elapsed / Seconds, 0f, 1f);
        _progress.Value = fraction;
        bool done = Finished;
        _countdownBubble.Visible = !done;
        // Rounds up, so 0.8 seconds left reads 1 and the visible bubble does not show 0.
        _countdown.Content = ((int)MathF.Ceiling(SecondsLeft)).ToString(CultureInfo.InvariantCulture);
        CloseButton.Visible = done;
        SkipButton.Visible = Format == AdFormat.Rewarded && !done;
        _rewardLine.Content = Format == AdFormat.Rewarded
            ? done ? "Reward earned!" : string.Create(CultureInfo.InvariantCulture, $"Reward in {(int)MathF.Ceiling(SecondsLeft)}s")
            : done ? "Thanks for watching" : "Back to the game in a moment";
    }

    /// <summary>Closes the ad once its countdown is over.</summary>
    public void OnClickClose()
    {
        if (!Finished) return;
        Close(finished: true);
    }

    /// <summary>Leaves a rewarded ad before its end: it closes without the reward.</summary>
    public void OnClickSkip()
    {
        // Once the countdown is over a skip is refused, so an earned reward cannot be reported as
        // unfinished.
        if (Format != AdFormat.Rewarded || Finished) return;
        Close(finished: false);
    }

    private void Close(bool finished)
    {
        if (_closed) return;
        // Must be set before the node is destroyed, or OnDestroy would report the ad as unfinished
        // first.
        _closed = true;
        // Clears the slot only if it still holds this view, so a newer ad stays registered.
        if (Current == this) Current = null;
        if (_step != null) UpdateManager.Instance?.UnregisterUpdate(_step);
        Node.Destroy();
        // The callback comes last, with the slot cleared and the field emptied, so a handler that
        // opens another ad does not have it undone here. HouseAdFormat raises Rewarded from it
        // only for true, then Closed.
        var done = _onClosed;
        _onClosed = null;
        done?.Invoke(finished);
    }

    protected override void OnDestroy()
    {
        if (_step != null) UpdateManager.Instance?.UnregisterUpdate(_step);
        if (Current == this) Current = null;
        // Taken down from outside (a scene reset): the ad ends without its reward.
        if (!_closed)
        {
            // Reports false even if the countdown had run out: the reward depends on the close
            // button being pressed.
            _closed = true;
            var done = _onClosed;
            _onClosed = null;
            done?.Invoke(false);
        }
    }
}
