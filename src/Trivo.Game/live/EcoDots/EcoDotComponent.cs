namespace Trivo.Game.Live.EcoDots;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// The eco-dots bar on the main menu for players from the partner campaign: progress towards level
/// 40, where the impact choice opens. It shows the introduction once, and above level 40 gives way
/// to the certificate popup until that is done with. Refreshed when created and when the campaign
/// is detected.
/// </summary>
public sealed class EcoDotComponent : Behaviour
{
    public const float SliderOffset = 6f;
    public const float Width = 96f, Height = 166f;
    private const float BarWidth = 78f;

    private readonly Action<EventData> _refresh;
    private Button _progressObject = null!;
    private ProgressBar _bar = null!;
    private Text _progressText = null!;

    public EcoDotComponent() => _refresh = _ => Refresh();

    /// <summary>The widget, put in its place by <paramref name="place"/>; the component lives with the current scene.</summary>
    public static EcoDotComponent Create(Func<UiElement, UiElement> place)
    {
        var component = new Node("EcoDots").AddBehaviour<EcoDotComponent>();
        component.Build(place);
        return component;
    }

    /// <summary>The bar of the main menu now showing.</summary>
    public static EcoDotComponent? Instance { get => App.Slot<EcoDotComponent>(); private set => App.Slot<EcoDotComponent>() = value; }

    public UiElement ProgressObject => _progressObject;
    public float SliderMaxValue { get; private set; } = GameRules.EcoDotsLevel + SliderOffset;
    public float SliderValue { get; private set; }
    public string ProgressText => _progressText.Content;

    private static EcoDotsData Data => GameState.Instance.EcoDotsData;

    // A side icon of the menu: the leaf, its name, the bar and the levels to go, one under the other.
    private void Build(Func<UiElement, UiElement> place)
    {
        _progressObject = new Button
        {
            Name = "EcoDots",
            SizeDelta = new Vector2(Width, Height),
            Color = Palette.Panel.WithAlpha(0.92f),
            EdgeColor = Color.Hex("#2A9445"),
            EdgeHeight = 5f,
            CornerRadius = 26f,
            Shadow = UiShadow.Panel,
            Visible = false,
            OnClick = OnClickEcoDot,
        };
        place(_progressObject);
        _progressObject.Label.Content = "";
        _progressObject.Add(PopupLook.Icon(EcoIcons.LeafBadge, 64f, new Vector2(0f, 8f), Anchors.Top, Anchors.Top)).RaycastTarget = false;
        _progressObject.Add(Caption("Eco Dots", 74f, 18f));
        _bar = _progressObject.Add(new ProgressBar
        {
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            AnchoredPosition = new Vector2(0f, 108f),
            Size = new Vector2(BarWidth, 20f),
            CornerRadius = 10f,
            Color = Color.Hex("#DCEFD9"),
            FillColor = Color.Hex("#3DBE5A"),
        });
        _progressText = _progressObject.Add(Caption("", 130f, 16f));
    }

    /// <summary>A line of the icon's text, centred at <paramref name="top"/> and shrinking to fit its width.</summary>
    private static Text Caption(string text, float top, float minFontSize)
    {
        var label = UiLook.Label(text, Palette.CaptionSize - 6f, Palette.Ink);
        label.Anchor = Anchors.Top;
        label.Pivot = Anchors.Top;
        label.AnchoredPosition = new Vector2(0f, top);
        label.SizeDelta = new Vector2(Width - 8f, 30f);
        label.BestFit = true;
        label.MinFontSize = minFontSize;
        label.RaycastTarget = false;
        return label;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this bar, so a newer bar that took it over in
        // its Awake stays reachable.
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => EventManager.Instance.Listen(Events.UIEvents.EcoDotsUpdated, _refresh);

    protected override void OnDisable() => EventManager.Instance.RemoveListener(Events.UIEvents.EcoDotsUpdated, _refresh);

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var data = Data;
        int level = GameState.Instance.ActivePlayerProfile.CurrentLevel;
        if (!data.IsEcoDotsCreativeEnabled())
        {
            _progressObject.Visible = false;
            return;
        }
        if (level <= GameRules.EcoDotsLevel)
        {
            _progressObject.Visible = true;
            SliderValue = level + SliderOffset;
            _bar.Value = SliderValue / SliderMaxValue;
            _progressText.Content = (level - 1).ToString(CultureInfo.InvariantCulture) + " / " + GameRules.EcoDotsLevel.ToString(CultureInfo.InvariantCulture);
            if (!data.EcoDotsShowed)
            {
                PopupManager.Make().Open(PopupType.EcoDotInfo, null, PopupPriority.EcoDot);
                data.SetEcoDotsShowed(true);
            }
            return;
        }
        _progressObject.Visible = false;
        // A choice the partner could not take yet is tried again at most once a day.
        if (!data.EcoDotsEnabled && EcoRetry.MayOpen(data)) PopupManager.Make().Open(PopupType.EcoDot, null, PopupPriority.EcoDot);
    }

    public void OnClickEcoDot() => PopupManager.Make().Open(PopupType.EcoDotInfo);
}
