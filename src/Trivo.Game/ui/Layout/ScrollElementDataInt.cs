/*
 * Carries an int to a row, independent of the row's Index, which the list assigns.
 */
namespace Trivo.Game.Ui.Layout;
public sealed record ScrollElementDataInt(int Value) : ScrollElementData;
