namespace Trivo.Engine.UI;

using Trivo.Engine.Core;

/// <summary>The shipped fonts, loaded from the assets folder on first use.</summary>
public sealed class FontLibrary
{
    private FontData? _bold, _medium;

    public FontData Bold => _bold ??= FontData.Load(App.Paths.Asset("fonts/Quicksand-Bold.ttf"));
    public FontData Medium => _medium ??= FontData.Load(App.Paths.Asset("fonts/Quicksand-Medium.ttf"));
    /// <summary>What a text uses when it names no font: the bold rounded face of the game's look.</summary>
    public FontData Default => Bold;

    /// <summary>Every face the game ships, for preparing their glyphs ahead of the first text.</summary>
    public IEnumerable<FontData> Shipped => [Bold, Medium];

    /// <summary>The bold face of a font, for rich-text bold.</summary>
    public FontData BoldOf(FontData font) => font == _medium ? Bold : font;
}
