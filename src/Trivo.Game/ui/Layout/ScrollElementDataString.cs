/*
 * Carries a non-nullable string to a row; equality compares the text, case included.
 */
namespace Trivo.Game.Ui.Layout;
public sealed record ScrollElementDataString(string Value) : ScrollElementData;
