namespace Trivo.Game.Profile;


/// <summary>The active profile once the game state has loaded; level scenes built on their own (tests, tools) have none.</summary>
public static class ActivePlayer
{
    public static PlayerProfile? Profile => GameState.Instance is { IsInitialized: true } state ? state.ActivePlayerProfile : null;

    public static ulong Coins => Profile?.Coins ?? 0;

    public static bool HasInfiniteLives => Profile?.IsInfiniteLifeMode() ?? false;

    /// <summary>Lives the player can start a level with; without a profile there is no limit to count.</summary>
    public static bool CanPlay => Profile is not { } p || p.Lives > 0 || p.IsInfiniteLifeMode();

    /// <summary>Takes the coins when there are enough; false (and nothing taken) otherwise.</summary>
    public static bool TrySpend(ulong cost)
    {
        if (Profile is not { } p || p.Coins < cost) return false;
        p.Coins -= cost;
        return true;
    }

    public static void Save(bool sync) => Profile?.Save(sync);

    public static MetaData MetaData
    {
        get => GameState.Instance.GameMetaData;
        set => GameState.Instance.GameMetaData = value;
    }
}
