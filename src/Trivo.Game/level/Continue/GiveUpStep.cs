namespace Trivo.Game.Level.Continue;
/// <summary>Where a player giving up a level stands: on the offer, or on one of the screens of what is lost.</summary>
public enum GiveUpStep
{
    Initial,
    DuckStreak,
    StarStreak,
    Collectables,
    LoseLives,
}
