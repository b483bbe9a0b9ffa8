namespace Trivo.Game.Analytics;
/// <summary>One text parameter of an analytics event.</summary>
public readonly record struct GameEventParameter(string Key, string Value);
