namespace Trivo.Engine.UI;

using Trivo.Engine.Core;

/// <summary>
/// The style of a span of rich text. Sizes are relative to the text's own size so best fit can scale them;
/// a null colour means the text's own colour.
/// </summary>
internal readonly record struct TextStyle(FontData Font, float SizeFactor, Color? Color);
