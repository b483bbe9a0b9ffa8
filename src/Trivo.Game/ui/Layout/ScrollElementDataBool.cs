namespace Trivo.Game;

public sealed record ScrollElementDataBool(bool Value) : ScrollElementData;
