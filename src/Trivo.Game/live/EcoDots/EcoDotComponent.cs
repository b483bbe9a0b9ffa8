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
    private const float BarWidth = 200f;

    private readonly Action<EventData> _refresh;
    private Button _progressObject = null!;
    private ProgressBar _bar = null!;
    private Text _progressText = null!;

    public EcoDotComponent() => _refresh = _ => Refresh();

    /// <summary>The bar as a child of <paramref name="parent"/>, living with the current scene.</summary>
    public static EcoDotComponent Create(UiElement parent, Vector2 position)
    {
        var component = new Node("EcoDots").AddBehaviour<EcoDotComponent>();
        component.Build(parent, position);
        return component;
    }

    /// <summary>The bar of the main menu now showing.</summary>
    public static EcoDotComponent? Instance { get => App.Slot<EcoDotComponent>(); private set => App.Slot<EcoDotComponent>() = value; }

    public UiElement ProgressObject => _progressObject;
    public float SliderMaxValue { get; private set; } = GameRules.EcoDotsLevel + SliderOffset;
    public float SliderValue { get; private set; }
    public string ProgressText => _progressText.Content;

    private static EcoDotsData Data => GameState.Instance.EcoDotsData;

    private void Build(UiElement parent, Vector2 position)
    {
        _progressObject = parent.Add(new Button
        {
            Name = "EcoDots",
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            AnchoredPosition = position,
            SizeDelta = new Vector2(BarWidth + 110f, 84f),
            Color = Palette.Panel.WithAlpha(0.92f),
            EdgeColor = Color.Hex("#2A9445"),
            EdgeHeight = 5f,
            CornerRadius = 42f,
            Shadow = UiShadow.Panel,
            Visible = false,
            OnClick = OnClickEcoDot,
        });
        _progressObject.Label.Content = "";
        _progressObject.Add(PopupLook.Icon(EcoIcons.LeafBadge, 70f, new Vector2(44f, -3f), Anchors.Left)).RaycastTarget = false;
        _bar = _progressObject.Add(new ProgressBar
        {
            Anchor = Anchors.Left,
            Pivot = Anchors.Left,
            AnchoredPosition = new Vector2(88f, -14f),
            Size = new Vector2(BarWidth, 24f),
            CornerRadius = 12f,
            Color = Color.Hex("#DCEFD9"),
            FillColor = Color.Hex("#3DBE5A"),
        });
        var caption = _progressObject.Add(UiLook.Label("Eco Dots", Palette.CaptionSize - 4f, Palette.Ink));
        caption.Anchor = Anchors.Left;
        caption.Pivot = Anchors.Left;
        caption.HorizontalAlign = HorizontalAlign.Left;
        caption.AnchoredPosition = new Vector2(90f, 16f);
        caption.SizeDelta = new Vector2(110f, 30f);
        caption.RaycastTarget = false;
        _progressText = _progressObject.Add(UiLook.Label("", Palette.CaptionSize - 4f, Palette.Ink));
        _progressText.Anchor = Anchors.Left;
        _progressText.Pivot = Anchors.Right;
        _progressText.HorizontalAlign = HorizontalAlign.Right;
        _progressText.AnchoredPosition = new Vector2(88f + BarWidth, 16f);
        _progressText.SizeDelta = new Vector2(100f, 30f);
        _progressText.RaycastTarget = false;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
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
        if (!data.EcoDotsEnabled) PopupManager.Make().Open(PopupType.EcoDot, null, PopupPriority.EcoDot);
    }

    public void OnClickEcoDot() => PopupManager.Make().Open(PopupType.EcoDotInfo);
}
