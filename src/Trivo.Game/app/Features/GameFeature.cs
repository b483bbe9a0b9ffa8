namespace Trivo.Game.App.Features;

/// <summary>
/// One part of the game that plugs in (a live event, the chests, the daily rewards): it says what it
/// brings through <see cref="Register"/>, once, when the game's code loads. Everything it makes for a
/// run (its save file, its menu widgets) is made per engine from what it registered.
/// </summary>
public abstract class GameFeature
{
    /// <summary>How the feature is named in logs and in a start-up problem.</summary>
    public abstract string Name { get; }

    public abstract void Register(FeatureRegistry features);
}
