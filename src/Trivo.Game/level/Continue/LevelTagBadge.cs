namespace Trivo.Game.Level.Continue;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Level.Content;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>The "Hard" / "Super hard" mark of the two hardest level tags, with a background that deepens with the tag.</summary>
public sealed class LevelTagBadge : Image
{
    private readonly Text _label;

    public LevelTagBadge()
    {
        Name = "LevelTag";
        SizeDelta = new Vector2(220f, 54f);
        CornerRadius = 27f;
        Color = Color.Hex("#B0213F");
        RaycastTarget = false;
        Visible = false;
        _label = Add(PopupLook.Label("", Palette.CaptionSize).OnColour(2f));
    }

    public string Caption => _label.Content;

    /// <summary>Shows the mark for hard and extreme levels (fading its background in to 0.3 + 0.2 × (tag − 3)), hides it otherwise.</summary>
    public void Show(LevelTag tag)
    {
        if (tag < LevelTag.Hard)
        {
            Visible = false;
            return;
        }
        Visible = true;
        _label.Content = tag == LevelTag.Extreme ? "Super hard level" : "Hard level";
        var target = Color.WithAlpha(0.3f + 0.2f * ((int)tag - 3));
        Color = Color.WithAlpha(0f);
        this.ColorTo(target, 0.1f);
    }
}
