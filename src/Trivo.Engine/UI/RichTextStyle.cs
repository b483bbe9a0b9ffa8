namespace Trivo.Engine.UI;

using Trivo.Engine.Core;

/// <summary>
/// The style rich-text tags give a span, before any font is chosen: bold or not, a size in canvas
/// units (null: the text's own) and a colour (null: the text's own). The default is plain text.
/// </summary>
public readonly record struct RichTextStyle(bool Bold, float? Size, Color? Color);
