namespace Trivo.Game;

public sealed record ScrollElementDataString(string Value) : ScrollElementData;
