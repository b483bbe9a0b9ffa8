namespace Trivo.Game.Live.Chests;

using Trivo.Game.App.Features;

/// <summary>The star chest and the level chest on the main menu, with the screen that opens them.</summary>
public sealed class ChestsFeature : GameFeature
{
    public override string Name => "chests";

    public override void Register(FeatureRegistry features) => features.MainMenu(static () => new ChestsMenu());
}
