namespace Trivo.Game.Ui.Popups;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;

/// <summary>An on/off switch: a pill track with a knob that slides across, green when on. A click flips it and reports the new value.</summary>
public sealed class Toggle : Button
{
    public const float Width = 130f, Height = 64f;
    private static readonly Color OffColour = Color.Hex("#C9CFDD");

    private readonly Image _knob;
    private bool _isOn;

    public Toggle()
    {
        Name = "Toggle";
        SizeDelta = new Vector2(Width, Height);
        CornerRadius = Height / 2f;
        EdgeHeight = 0f;
        EdgeColor = null;
        PressedScale = 0.97f;
        Label.Content = "";
        // Child 0 is the "on" look, child 1 the "off" look.
        OnLook = Add(PopupLook.Label("ON", 22f, Color.White));
        OnLook.AnchoredPosition = new Vector2(-24f, 0f);
        OffLook = Add(PopupLook.Label("OFF", 22f, Palette.Ink));
        OffLook.AnchoredPosition = new Vector2(24f, 0f);
        _knob = Add(new Image
        {
            Name = "Knob",
            Anchor = Anchors.Left,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(Height - 12f, Height - 12f),
            CornerRadius = (Height - 12f) / 2f,
            Color = Color.White,
            Shadow = new UiShadow(new Vector2(0f, 3f), 6f, new Color(0f, 0f, 0f, 0.25f)),
            RaycastTarget = false,
        });
        OnClick = () => SetIsOn(!_isOn, notify: true);
        Apply(false, animate: false);
    }

    public Text OnLook { get; }
    public Text OffLook { get; }
    public bool IsOn => _isOn;
    /// <summary>Called with the new value when the player flips the switch (or a caller asks to notify).</summary>
    public Action<bool>? OnValueChanged { get; set; }

    public void SetIsOn(bool value, bool notify)
    {
        bool changed = value != _isOn;
        _isOn = value;
        Apply(value, animate: changed);
        if (notify) OnValueChanged?.Invoke(value);
    }

    private void Apply(bool on, bool animate)
    {
        Color = on ? Palette.Primary : OffColour;
        OnLook.Visible = on;
        OffLook.Visible = !on;
        var target = new Vector2(on ? Width - Height / 2f : Height / 2f, 0f);
        _knob.KillTweens();
        if (animate) _knob.MoveTo(target, 0.15f).SetEase(Ease.OutBack);
        else _knob.AnchoredPosition = target;
    }
}
