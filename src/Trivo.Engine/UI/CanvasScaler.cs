namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>
/// Scales the <see cref="Canvas"/> on its node from the window's width, its height or a blend of the two,
/// instead of the canvas's own "largest that fits". <see cref="MatchWidthOrHeight"/> 0 makes the canvas exactly
/// <see cref="ReferenceResolution"/> wide, 1 exactly as tall, values between blend the two scales
/// logarithmically; null leaves the canvas to its own fit. Works by giving the canvas the reference size that
/// yields that scale, and follows the window as it changes size.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private Canvas? _canvas;
    private float? _match;
    private Vector2 _reference = new(Canvas.DesignWidth, Canvas.DesignHeight);
    private Vector2 _ownReferenceSize;
    private int _seenWidth = -1, _seenHeight = -1;
    private readonly Action _onUpdate;

    public CanvasScaler() => _onUpdate = Poll;

    public Canvas? Canvas => _canvas;

    public float? MatchWidthOrHeight
    {
        get => _match;
        set { _match = value is { } m ? Math.Clamp(m, 0f, 1f) : null; Apply(); }
    }

    public Vector2 ReferenceResolution
    {
        get => _reference;
        set { _reference = value; Apply(); }
    }

    /// <summary>Raised when the window's size is seen to change, before the canvas is rescaled for it.</summary>
    public event Action<Vector2>? ScreenSizeChanged;

    /// <summary>Window pixels per canvas unit for a window, reference and match value.</summary>
    public static float ScaleFor(int width, int height, Vector2 reference, float match)
    {
        if (width <= 0 || height <= 0) return 1f;
        float logW = MathF.Log(width / reference.X), logH = MathF.Log(height / reference.Y);
        return MathF.Exp(logW + (logH - logW) * match);
    }

    protected internal override void OnEnable()
    {
        _canvas = GetBehaviour<Canvas>();
        if (_canvas != null) _ownReferenceSize = _canvas.ReferenceSize;
        _seenWidth = _seenHeight = -1;
        App.OnUpdate += _onUpdate;
        Poll();
    }

    protected internal override void OnDisable()
    {
        App.OnUpdate -= _onUpdate;
        if (_canvas != null) _canvas.ReferenceSize = _ownReferenceSize;
        _canvas = null;
    }

    private void Poll()
    {
        var screen = App.Screen;
        if (screen.Width == _seenWidth && screen.Height == _seenHeight) return;
        _seenWidth = screen.Width;
        _seenHeight = screen.Height;
        ScreenSizeChanged?.Invoke(new Vector2(_seenWidth, _seenHeight));
        Apply();
    }

    private void Apply()
    {
        if (_canvas == null || _seenWidth < 0) return;
        var size = _reference;
        if (_match is { } m && _seenWidth > 0 && _seenHeight > 0)
        {
            float scale = ScaleFor(_seenWidth, _seenHeight, _reference, m);
            size = new Vector2(_seenWidth / scale, _seenHeight / scale);
        }
        if (_canvas.ReferenceSize != size) _canvas.ReferenceSize = size;
    }
}
