namespace Trivo.Game.App.Features;

/// <summary>
/// A data file a feature ships with the game, with how to tell a sound one (null when sound, else what
/// is wrong). A bad required file stops the game at start-up; a bad optional one turns the feature off.
/// </summary>
public sealed record ShippedFile(string Feature, string RelativePath, Func<byte[], string?> Problem, bool Optional, Action? TurnOff = null);
