/*
 * Carries a bool to a row; changing it takes a new record through SetScrollData.
 */
namespace Trivo.Game.Ui.Layout;
public sealed record ScrollElementDataBool(bool Value) : ScrollElementData;
