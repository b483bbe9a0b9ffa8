/*
 * Shows a short coloured message that slides in, waits and leaves again. The static Show methods
 * get an instance from Make, set its type and text, and start the animation. Build has to run
 * before any of that, because the setters write straight to the elements it creates. Show and Hide
 * both end in Finish, which puts the body back at its resting place and hides it.
 */
namespace Trivo.Game.Ui.Rewards;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui.Popups;

/// <summary>The one-line banner that drops in from the top for three seconds.</summary>
public sealed class ToastUI : Overlay<ToastUI>
{
    public const float StaySeconds = 3f;
    public const float OffscreenDistance = 1000f;
    public const int SortOrder = 200;

    /// <summary>
    /// Indexed by the number of the ToastType, as is Edges, so a new type needs an entry in both
    /// arrays or SetType throws.
    /// </summary>
    private static readonly Color[] Backgrounds = [Color.Hex("#3DBE5A"), Color.Hex("#F0524F"), Color.Hex("#3C8CE7")];
    private static readonly Color[] Edges = [Color.Hex("#2A9445"), Color.Hex("#C23B38"), Color.Hex("#2A6DBA")];

    private Image _body = null!;
    private Text _label = null!;
    private Image _iconBG = null!;
    private Image _icon = null!;
    private Vector2 _originalPosition;
    private ToastType _type;

    public ToastUI() : base(SortOrder) { }

    public static void ShowSuccess(string message) => Make().Success(message).Show();
    public static void ShowError(string message) => Make().Error(message).Show();
    public static void ShowInfo(string message) => Make().Info(message).Show();

    public string Message => _label.Content;
    public ToastType Type => _type;
    /// <summary>
    /// Stays true through the slide-out as well, until Finish hides the body.
    /// </summary>
    public bool IsShowing => _body.Visible;

    protected override void Build(Canvas canvas)
    {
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
        // The label is stretched over the body, so these are amounts taken off its size: 560 × 104
        // leaves 430 × 90 for the text. The shift to the right on the next line makes room for the
        // icon.
        _label.SizeDelta = new Vector2(-130f, -14f);
        _label.AnchoredPosition = new Vector2(40f, -4f);
        _label.BestFit = true;
        _label.MinFontSize = 20f;
        // Show and Hide work out their targets from this stored place and not from the current
        // one, so a toast caught in mid-slide does not drift.
        _originalPosition = _body.AnchoredPosition;
        // Gives the body its colours and icon before a caller has chosen a type.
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
        // The icon takes the body's colour, so it looks cut out of the white disc behind it.
        _icon.Color = Backgrounds[(int)type];
        return this;
    }

    public void Show()
    {
        _body.Visible = true;
        // Y grows downwards here, so subtracting moves the body up: from 40 to −960, above the
        // canvas. The exit in the sequence below goes only to −360, which is enough for a body 104
        // high.
        _body.AnchoredPosition = _originalPosition - new Vector2(0f, OffscreenDistance);
        Play(Tween.Sequence()
            .Append(SlideIn(_body, _originalPosition))
            .AppendInterval(StaySeconds)
            .Append(_body.MoveTo(_originalPosition - new Vector2(0f, 400f), 0.2f))
            .AppendCallback(Finish));
    }

    /// <summary>
    /// Leaves early, without waiting out StaySeconds, and goes the full OffscreenDistance up.
    /// </summary>
    public void Hide() => Play(Tween.Sequence()
        .Append(_body.MoveTo(_originalPosition - new Vector2(0f, OffscreenDistance), 0.2f).SetEase(Ease.InBack).SetSnapping())
        .AppendCallback(Finish));

    private void Finish()
    {
        _body.AnchoredPosition = _originalPosition;
        _body.Visible = false;
    }
}
