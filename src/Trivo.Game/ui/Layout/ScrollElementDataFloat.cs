/*
 * Carries a float to a row; record equality treats two NaN values as equal.
 */
namespace Trivo.Game.Ui.Layout;
public sealed record ScrollElementDataFloat(float Value) : ScrollElementData;
