namespace Trivo.Game;

public sealed record ScrollElementDataFloat(float Value) : ScrollElementData;
