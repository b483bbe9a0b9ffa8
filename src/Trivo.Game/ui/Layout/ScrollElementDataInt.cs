namespace Trivo.Game;

public sealed record ScrollElementDataInt(int Value) : ScrollElementData;
