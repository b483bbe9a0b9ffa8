namespace Trivo.Game.Ui.Widgets;

using System.Numerics;
using Trivo.Engine.UI;

/// <summary>
/// A small round-ended mark with white outlined text on an icon or a card: a count, "+30", "2x",
/// a discount. Build it with an object initialiser (size, colours, text, type size); the dot that
/// only says something waits is <see cref="Popups.PopupLook.RedDot"/>.
/// </summary>
public sealed class Badge : Image
{
    private readonly Text _label;

    public Badge()
    {
        Name = "Badge";
        RaycastTarget = false;
        _label = Add(UiLook.Label("", Palette.CaptionSize).OnColour(2f));
    }

    /// <summary>The badge's size; its ends are half circles (a circle when square).</summary>
    public Vector2 Size
    {
        get => SizeDelta;
        set
        {
            SizeDelta = value;
            CornerRadius = value.Y / 2f;
        }
    }

    public string Text { get => _label.Content; set => _label.Content = value; }
    public float FontSize { get => _label.FontSize; set => _label.FontSize = value; }
    /// <summary>How wide the text's dark outline is.</summary>
    public float Outline { get => _label.OutlineWidth; set => _label.OutlineWidth = value; }
    public Text Label => _label;
}
