namespace Trivo.Game.Ui.Popups;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;

/// <summary>
/// "Tap to ..." over a reward screen: white text on a dark pill of its own, so it never reads as the
/// caption of a dimmed button that happens to lie behind it.
/// </summary>
public sealed class TapHint : Image
{
    public static readonly Color PillColour = Palette.Ink.WithAlpha(0.72f);

    public TapHint(string text, float width, float height = 64f)
    {
        Name = "TapHint";
        Anchor = Anchors.Center;
        Pivot = Anchors.Center;
        SizeDelta = new Vector2(width, height);
        Color = PillColour;
        CornerRadius = height / 2f;
        RaycastTarget = false;
        Label = Add(UiLook.Stretch(PopupLook.Label(text, Palette.BodySize - 4f).OnColour(3f), 24f, 6f, 24f, 6f));
        Label.BestFit = true;
        Label.MinFontSize = 22f;
    }

    public Text Label { get; }
}
