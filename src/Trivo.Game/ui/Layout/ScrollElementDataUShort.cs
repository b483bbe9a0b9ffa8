/*
 * Carries a ushort, 0 to 65535, to a row; non-constant int values need a cast.
 */
namespace Trivo.Game.Ui.Layout;
public sealed record ScrollElementDataUShort(ushort Value) : ScrollElementData;
