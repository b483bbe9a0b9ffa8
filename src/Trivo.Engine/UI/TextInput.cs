namespace Trivo.Engine.UI;

using System.Numerics;
using System.Text;
using Trivo.Engine.Core;
using Trivo.Engine.Input;

/// <summary>
/// A single-line text field: a click focuses it, typed characters append, backspace deletes the last one, enter
/// submits and gives the focus up. Shows a placeholder while empty and a blinking caret at the end while focused;
/// text wider than the field scrolls left so the caret stays in view. Control characters are dropped.
/// </summary>
public class TextInput : Image, ITextInputTarget
{
    private readonly StringBuilder _edit = new();
    private string _value = "";
    private string _placeholder = "";
    private bool _focused;
    private char? _mask;

    public TextInput()
    {
        Color = Color.White;
        CornerRadius = 20f;
        BorderWidth = 3f;
        BorderColor = Color.Hex("#C9D3E8");
        SizeDelta = new Vector2(480f, 90f);
        ClipChildren = true;
        Label = Add(new Text { Name = "Label", FontSize = 36f, HorizontalAlign = HorizontalAlign.Left, WordWrap = false, RichText = false });
        Caret = Add(new CaretMark(this) { Name = "Caret", RaycastTarget = false });
    }

    public Text Label { get; }
    internal UiElement Caret { get; }

    public string Value
    {
        get => _value;
        set
        {
            value = Clean(value ?? "");
            if (value == _value) return;
            _value = value;
            Refresh();
            OnValueChanged?.Invoke(_value);
        }
    }

    public string Placeholder { get => _placeholder; set { _placeholder = value ?? ""; Refresh(); } }
    public Color TextColor { get; set; } = Color.Hex("#24305E");
    public Color PlaceholderColor { get; set; } = Color.Hex("#8A93B5");
    /// <summary>Most characters accepted (0 for no limit).</summary>
    public int MaxLength { get; set; }
    public UiPadding TextPadding { get; set; } = new(20f, 0f);
    public bool IsFocused => _focused;
    /// <summary>When set, each typed character shows as this one (a password field); the value keeps what was typed.</summary>
    public char? MaskCharacter { get => _mask; set { _mask = value; Refresh(); } }

    public Action<string>? OnValueChanged { get; set; }
    /// <summary>Called with the value when enter is pressed.</summary>
    public Action<string>? OnSubmit { get; set; }

    void ITextInputTarget.OnFocusChanged(bool focused)
    {
        _focused = focused;
        Refresh();
    }

    bool ITextInputTarget.OnTextInput(InputState input)
    {
        if (!VisibleInHierarchy || Canvas == null || !InteractableInHierarchy) return false;
        _edit.Clear().Append(_value);
        if (input.BackspacePressed && _edit.Length > 0)
        {
            int cut = _edit.Length >= 2 && char.IsLowSurrogate(_edit[^1]) && char.IsHighSurrogate(_edit[^2]) ? 2 : 1;
            _edit.Length -= cut;
        }
        foreach (var c in input.TypedText)
        {
            if (char.IsControl(c)) continue;
            if (MaxLength > 0 && _edit.Length >= MaxLength) break;
            _edit.Append(c);
        }
        Value = _edit.ToString();
        if (input.EnterPressed)
        {
            OnSubmit?.Invoke(_value);
            return false;
        }
        return true;
    }

    private string Clean(string s)
    {
        if (s.Any(char.IsControl)) s = new string(s.Where(c => !char.IsControl(c)).ToArray());
        return MaxLength > 0 && s.Length > MaxLength ? s[..MaxLength] : s;
    }

    private void Refresh()
    {
        bool showPlaceholder = _value.Length == 0 && !_focused;
        Label.Content = showPlaceholder ? _placeholder : _mask is { } m ? new string(m, _value.Length) : _value;
        Label.Color = showPlaceholder ? PlaceholderColor : TextColor;
        Invalidate();
    }

    protected override void OnLayout()
    {
        var inner = TextPadding.Shrink(LayoutRect);
        float width = Label.GetPreferredWidth();
        // Scroll so the end of the text (where the caret is) stays inside the field.
        float x = width > inner.Width ? inner.XMax - width : inner.X;
        Label.Driven = true;
        Label.DrivenRect = new RectF(x, inner.Y, MathF.Max(width, inner.Width), inner.Height);
        float caretX = _value.Length == 0 ? inner.X : x + width;
        float h = Label.ResolvedFont.LineHeight(Label.FontSize);
        Caret.Driven = true;
        Caret.DrivenRect = new RectF(caretX + 2f, inner.Y + (inner.Height - h) * 0.5f, 3f, h);
    }

    /// <summary>The caret: drawn only while focused, blinking twice a second.</summary>
    private sealed class CaretMark(TextInput owner) : UiElement
    {
        protected override void OnDraw(UiPainter painter)
        {
            if (!owner._focused) return;
            if (App.Time.UnscaledTime % 1.0 >= 0.5) return;
            painter.FillRect(LayoutRect, owner.TextColor, 1.5f);
        }
    }
}
