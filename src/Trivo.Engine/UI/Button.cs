namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Input;

/// <summary>
/// An image with a label that calls <see cref="OnClick"/> when pressed and released on it. While held under
/// the pointer it darkens, sinks onto its lower edge and shrinks a little, following a short spring so the
/// press and the release both feel springy. Looks like the game's primary button unless restyled.
/// </summary>
public class Button : Image, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler,
    IPressEndedHandler, IUiAnimated
{
    private const float Stiffness = 900f, Damping = 26f;

    private bool _held, _over;
    private float _press, _velocity;

    public Button()
    {
        Color = Color.Hex("#3DBE5A");
        EdgeColor = Color.Hex("#2A9445");
        EdgeHeight = 8f;
        CornerRadius = 28f;
        SizeDelta = new Vector2(300f, 110f);
        Label = Add(new Text { Name = "Label", Color = Color.White, FontSize = 40f, BestFit = true, MinFontSize = 20f });
    }

    /// <summary>The caption, laid over the button's face.</summary>
    public Text Label { get; }
    /// <summary>Called on a click (press and release on this button) while interactable.</summary>
    public Action? OnClick { get; set; }
    /// <summary>Scale at full press (1 for none).</summary>
    public float PressedScale { get; set; } = 0.94f;
    /// <summary>How much darker the face gets at full press (0..1).</summary>
    public float PressedDarken { get; set; } = 0.12f;
    /// <summary>Inner margin of the label within the face.</summary>
    public UiPadding LabelPadding { get; set; } = new(16f, 6f);

    /// <summary>True while the pointer holds this button and is over it.</summary>
    public bool IsPressed => _held && _over;

    protected override float FeedbackScale => 1f - (1f - PressedScale) * _press;
    protected override float FaceSink => MathF.Max(0f, _press);

    protected override Color Tint
    {
        get
        {
            if (!InteractableInHierarchy) return new Color(0.72f, 0.72f, 0.72f);
            float k = 1f - PressedDarken * MathUtil.Clamp01(_press);
            return new Color(k, k, k);
        }
    }

    protected override void OnLayout()
    {
        var face = LayoutRect;
        if (EdgeColor.HasValue && EdgeHeight > 0f)
            face = new RectF(face.X, face.Y + EdgeHeight * FaceSink, face.Width, MathF.Max(0f, face.Height - EdgeHeight));
        Label.Driven = true;
        Label.DrivenRect = LabelPadding.Shrink(face);
    }

    public void OnPointerDown(PointerEventData e)
    {
        _held = true;
        _over = true;
        Retarget();
        e.Used = true;
    }

    public void OnPointerEnter(PointerEventData e)
    {
        _over = true;
        Retarget();
    }

    public void OnPointerExit(PointerEventData e)
    {
        _over = false;
        Retarget();
    }

    public void OnPressEnded(PointerEventData e)
    {
        _held = false;
        Retarget();
    }

    public void OnPointerClick(PointerEventData e)
    {
        e.Used = true;
        if (InteractableInHierarchy) OnClick?.Invoke();
    }

    /// <summary>Clicks in code (the bot and tests use the pointer instead).</summary>
    public void Click() => OnClick?.Invoke();

    private void Retarget() => App.Canvases.Animate(this);

    bool IUiAnimated.Tick(float dt)
    {
        float target = IsPressed ? 1f : 0f;
        // Small fixed sub-steps keep the spring stable on long frames.
        for (float left = MathF.Min(dt, 0.1f); left > 0f; left -= 1f / 240f)
        {
            float h = MathF.Min(left, 1f / 240f);
            _velocity += (Stiffness * (target - _press) - Damping * _velocity) * h;
            _press += _velocity * h;
        }
        Invalidate();
        if (MathF.Abs(target - _press) < 0.001f && MathF.Abs(_velocity) < 0.01f)
        {
            _press = target;
            _velocity = 0f;
            return false;
        }
        return true;
    }
}
