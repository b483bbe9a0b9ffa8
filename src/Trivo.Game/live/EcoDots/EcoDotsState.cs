namespace Trivo.Game.Live.EcoDots;

using Trivo.Game.Profile;

/// <summary>The game state's member for the eco-dots save file.</summary>
public static class EcoDotsState
{
    extension(GameState state)
    {
        /// <summary>The eco-dots partner campaign's state ("EcoDots.bin"); there from the game state's start-up on.</summary>
        public EcoDotsData EcoDotsData => state.FeatureFile<EcoDotsData>()!;
    }
}
