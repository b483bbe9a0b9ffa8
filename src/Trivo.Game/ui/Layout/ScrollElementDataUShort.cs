namespace Trivo.Game;

public sealed record ScrollElementDataUShort(ushort Value) : ScrollElementData;
