namespace Trivo.Game.Ui.Rewards;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The one-line banner that drops in from the top for three seconds. One per process: it lives on
/// its own canvas that survives scene changes, and its animation carries the id the scene loader
/// spares, so a toast shown just before a scene change finishes normally.
/// </summary>
public sealed class ToastUI : Behaviour
{
    public const float StaySeconds = 3f;
    public const float OffscreenDistance = 1000f;
    public const int SortOrder = 200;

    private static readonly Color[] Backgrounds = [Color.Hex("#3DBE5A"), Color.Hex("#F0524F"), Color.Hex("#3C8CE7")];
    private static readonly Color[] Edges = [Color.Hex("#2A9445"), Color.Hex("#C23B38"), Color.Hex("#2A6DBA")];

    private Image _body = null!;
    private Text _label = null!;
    private Image _iconBG = null!;
    private Image _icon = null!;
    private Sequence? _ongoingSequence;
    private Vector2 _originalPosition;
    private ToastType _type;

    public static ToastUI? Instance { get => App.Slot<ToastUI>(); private set => App.Slot<ToastUI>() = value; }

    /// <summary>The toast, made on first use.</summary>
    public static ToastUI Make()
    {
        if (Instance is { IsDestroyed: false } t) return t;
        var node = new Node("ToastUI") { DontDestroyOnLoad = true };
        return node.AddBehaviour<ToastUI>();
    }

    public static void ShowSuccess(string message) => Make().Success(message).Show();
    public static void ShowError(string message) => Make().Error(message).Show();
    public static void ShowInfo(string message) => Make().Info(message).Show();

    public string Message => _label.Content;
    public ToastType Type => _type;
    public bool IsShowing => _body.Visible;

    protected override void Awake()
    {
        // A later copy gives way to the first.
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            Node.Destroy();
            return;
        }
        Instance = this;
        var canvas = Node.AddBehaviour<Canvas>();
        canvas.SortOrder = SortOrder;
        _body = canvas.Add(new Image
        {
            Name = "Toast",
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            AnchoredPosition = new Vector2(0f, 40f),
            SizeDelta = new Vector2(560f, 104f),
            CornerRadius = 52f,
            EdgeHeight = 8f,
            Shadow = UiShadow.Panel,
            RaycastTarget = false,
            Visible = false,
        });
        _iconBG = _body.Add(new Image
        {
            Name = "IconBG",
            Anchor = Anchors.Left,
            Pivot = Anchors.Left,
            AnchoredPosition = new Vector2(16f, -4f),
            SizeDelta = new Vector2(72f, 72f),
            CornerRadius = 36f,
            Color = Color.White,
            RaycastTarget = false,
        });
        _icon = _iconBG.Add(PopupLook.Icon(PopupIcons.Check, 52f, Vector2.Zero, Anchors.Center));
        _label = _body.Add(PopupLook.Label("", Palette.BodySize).OnColour(3f));
        _label.AnchorMin = Anchors.TopLeft;
        _label.AnchorMax = Anchors.BottomRight;
        _label.SizeDelta = new Vector2(-130f, -14f);
        _label.AnchoredPosition = new Vector2(40f, -4f);
        _label.BestFit = true;
        _label.MinFontSize = 20f;
        _originalPosition = _body.AnchoredPosition;
        SetType(ToastType.Info);
    }

    public ToastUI Success(string message) => SetType(ToastType.Success).SetMessage(message);
    public ToastUI Error(string message) => SetType(ToastType.Error).SetMessage(message);
    public ToastUI Info(string message) => SetType(ToastType.Info).SetMessage(message);

    public ToastUI SetMessage(string message)
    {
        _label.Content = message;
        return this;
    }

    private ToastUI SetType(ToastType type)
    {
        _type = type;
        _body.Color = Backgrounds[(int)type];
        _body.EdgeColor = Edges[(int)type];
        _icon.Texture = type switch { ToastType.Success => PopupIcons.Check, ToastType.Error => PopupIcons.Bang, _ => PopupIcons.Info };
        _icon.Color = Backgrounds[(int)type];
        return this;
    }

    public void Show()
    {
        _body.Visible = true;
        if (_ongoingSequence is { IsActive: true })
        {
            _ongoingSequence.Kill();
            _body.AnchoredPosition = _originalPosition;
        }
        _body.AnchoredPosition = _originalPosition - new Vector2(0f, OffscreenDistance);
        _ongoingSequence = Tween.Sequence()
            .Append(_body.MoveTo(_originalPosition, 0.3f).SetEase(Ease.OutBack).SetSnapping())
            .AppendInterval(StaySeconds)
            .Append(_body.MoveTo(_originalPosition - new Vector2(0f, 400f), 0.2f))
            .AppendCallback(Finish)
            .SetId(Utils.Constants.ToastUiTweenId);
    }

    public void Hide()
    {
        _ongoingSequence?.Kill();
        _ongoingSequence = Tween.Sequence()
            .Append(_body.MoveTo(_originalPosition - new Vector2(0f, OffscreenDistance), 0.2f).SetEase(Ease.InBack).SetSnapping())
            .AppendCallback(Finish)
            .SetId(Utils.Constants.ToastUiTweenId);
    }

    private void Finish()
    {
        _body.AnchoredPosition = _originalPosition;
        _body.Visible = false;
        _ongoingSequence = null;
    }

    protected override void OnDestroy()
    {
        _ongoingSequence?.Kill();
        if (Instance == this) Instance = null;
    }
}
