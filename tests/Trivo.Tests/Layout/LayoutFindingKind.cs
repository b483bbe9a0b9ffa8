namespace Trivo.Tests.Layout;
public enum LayoutFindingKind
{
    /// <summary>A label whose text, at its final size (after shrinking to fit), is larger than its rect.</summary>
    TextOverflow,
    /// <summary>A label that had to break a word between letters to fit its width.</summary>
    WordBroken,
    /// <summary>A label's text or an interactive element reaching past the screen's edges.</summary>
    OffScreen,
    /// <summary>Two sibling labels, or two sibling buttons, drawn over each other.</summary>
    Overlap,
}
