namespace Trivo.Game.Live.StarRally;

using Trivo.Game.App.Features;

/// <summary>
/// The Star Rally: a ranked event on the game server where the stars won in levels, times the win
/// streak's multiplier, climb a small leaderboard. Its menu icon and star meter are in
/// <c>StarRallyFeature.Menu.cs</c>, its popups in <c>StarRallyFeature.Popups.cs</c>.
/// </summary>
public sealed partial class StarRallyFeature : GameFeature
{
    public override string Name => "star rally";

    public override void Register(FeatureRegistry features)
    {
        RegisterPopups(features);
        RegisterMenuAndLevel(features);
    }

    /// <summary>The rally's popups and the bot's answers to them.</summary>
    partial void RegisterPopups(FeatureRegistry features);

    /// <summary>The rally's main-menu part, its entry step, and what it does in and after a level.</summary>
    partial void RegisterMenuAndLevel(FeatureRegistry features);
}
