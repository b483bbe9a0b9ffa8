namespace Trivo.Game.Profile;

using Trivo.Engine.Core;

/// <summary>Levels at which the boosters unlock, and whether a booster's first-use tutorial is due.</summary>
public sealed class ProgressManager
{
    public const int NeverUnlocked = 10000000;
    public const string FtueDoneKeyFormat = "FTUE_DONE_{0}";

    // Indexed by item id: None, Coins, MagicWand, HourGlass, Searchlight, Undo, Blowdryer, TimeFreezer.
    private readonly int[] _boosterUnlocks = { NeverUnlocked, NeverUnlocked, 10, 15, 3, 5, 7, 9 };
    private readonly Func<PlayerProfile> _profile;

    public ProgressManager(Func<PlayerProfile> profile) => _profile = profile;

    /// <summary>The unlock level of an item; ids outside the table are never unlocked.</summary>
    public int UnlockLevel(int id) => id >= 0 && id < _boosterUnlocks.Length ? _boosterUnlocks[id] : NeverUnlocked;

    public bool IsBoosterLocked(int id) => _profile().CurrentLevel < UnlockLevel(id);

    /// <summary>The booster whose tutorial is due at the current level, or -1.</summary>
    public int IsBoosterFTUE()
    {
        int level = _profile().CurrentLevel;
        for (int i = 1; i < _boosterUnlocks.Length; i++)
            if (_boosterUnlocks[i] == level && App.Prefs.GetInt(FtueKey(i)) == 0) return i;
        return -1;
    }

    public bool IsFTUE() => _profile().CurrentLevel == 1 || IsBoosterFTUE() != -1;

    public void SetBoosterFTUEDone(int id) => App.Prefs.SetInt(FtueKey(id), 1);

    private static string FtueKey(int id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, FtueDoneKeyFormat, id);
}
