namespace Trivo.Game.App.Features;

using Trivo.Game.Profile;

/// <summary>
/// How a level attempt ended, as the features see it: the level, whether it was won and with how many
/// stars, what the level's collectable items came to, and the profile while it still takes changes (a
/// win's profile is written once after every feature had its turn). <see cref="Profile"/> is null when
/// the level runs without one.
/// </summary>
public sealed record LevelEnd(int Level, bool Won, int Stars, int Collectables, int ChallengeItems, PlayerProfile? Profile);
