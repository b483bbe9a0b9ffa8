namespace Trivo.Game;

using System.Numerics;
using Trivo.Engine;

/// <summary>The level clock in the top bar: minutes and seconds left, ticking in the last 14 seconds, frosted while frozen.</summary>
public sealed class TimerUI : Image
{
    public const int TickFrom = 14;
    public static readonly Color FrozenColor = Color.Hex("#BFE6FF");

    private readonly Text _label;
    private readonly Image _icon;
    private readonly FrameCallback _step;
    private Timer? _timer;
    private int _shown = int.MinValue;
    private bool _updating;
    private bool _frozen;
    private Tween? _tick;
    private readonly char[] _buffer = new char[8];

    public TimerUI()
    {
        _step = Step;
        Name = "TimerUI";
        SizeDelta = new Vector2(196f, 76f);
        Color = UiLook.Panel;
        CornerRadius = 38f;
        Shadow = UiShadow.Panel;
        RaycastTarget = false;
        _icon = Add(new Image
        {
            Name = "Icon",
            Anchor = Anchors.Left,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(40f, 0f),
            SizeDelta = new Vector2(52f, 52f),
            Color = UiLook.Ribbon,
            CornerRadius = 26f,
            BorderWidth = 5f,
            BorderColor = Color.White,
            RaycastTarget = false,
        });
        _icon.Add(new Image
        {
            Name = "Hand",
            Anchor = Anchors.Center,
            Pivot = new Vector2(0.5f, 1f),
            SizeDelta = new Vector2(6f, 16f),
            Color = Color.White,
            CornerRadius = 3f,
            RaycastTarget = false,
        });
        _label = Add(UiLook.Label("00:00", UiLook.Counter));
        _label.AnchorMin = new Vector2(0.36f, 0f);
    }

    public Text Label => _label;
    public bool IsUpdating => _updating;
    public bool IsFrozen => _frozen;

    public void SetTimer(Timer timer) => _timer = timer;

    public void StartUpdate()
    {
        if (_updating) return;
        _updating = true;
        UpdateManager.Make().RegisterUpdate(_step);
    }

    public void StopUpdate()
    {
        if (!_updating) return;
        _updating = false;
        UpdateManager.Instance?.UnregisterUpdate(_step);
    }

    private void Step()
    {
        if (_timer == null) return;
        int t = (int)_timer.TimeLeft;
        if (t < 0) return;
        if (t == _shown) return;
        UpdateText(t);
        if (t > 0 && t <= TickFrom && !_frozen) PlayTick();
    }

    /// <summary>"02:05" for 125 seconds; only rebuilt when the second changes.</summary>
    public void UpdateText(int seconds)
    {
        _shown = seconds;
        int minutes = Math.Max(0, seconds) / 60, rest = Math.Max(0, seconds) % 60;
        int n = 0;
        if (minutes >= 100) _buffer[n++] = (char)('0' + minutes / 100 % 10);
        _buffer[n++] = (char)('0' + minutes / 10 % 10);
        _buffer[n++] = (char)('0' + minutes % 10);
        _buffer[n++] = ':';
        _buffer[n++] = (char)('0' + rest / 10);
        _buffer[n++] = (char)('0' + rest % 10);
        _label.Content = new string(_buffer, 0, n);
        _label.Color = seconds <= TickFrom ? UiLook.Danger : UiLook.Text;
    }

    private void PlayTick()
    {
        _tick?.Kill();
        LocalScale = Vector2.One;
        _tick = Tween.Sequence()
            .Append(this.ScaleTo(1.12f, 0.12f).SetEase(Ease.OutQuad))
            .Append(this.ScaleTo(1f, 0.2f).SetEase(Ease.InOutSine))
            .SetTarget(this);
    }

    public void SetFrozen()
    {
        _frozen = true;
        _tick?.Kill();
        LocalScale = Vector2.One;
        _icon.Color = FrozenColor;
    }

    public void SetNormal()
    {
        _frozen = false;
        _tick?.Kill();
        LocalScale = Vector2.One;
        _icon.Color = UiLook.Ribbon;
    }
}
