namespace Trivo.Game.Live.EndlessSale;

using Trivo.Game.Profile;

/// <summary>The game state's member for the endless sale's save file.</summary>
public static class EndlessSaleState
{
    extension(GameState state)
    {
        /// <summary>The endless sale's state ("EndlessSale"); there from the game state's start-up on.</summary>
        public EndlessSaleData EndlessSale => state.FeatureFile<EndlessSaleData>()!;
    }
}
