namespace Trivo.Game.Level.Content;

using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// Holds the level list and the descriptor of the level the player is on. Players past the end of
/// the list replay its later part (from level 30 to the last) in order, forever.
/// </summary>
public static class LevelManager
{
    public const string LevelListFileName = "bundle_levels";

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public LevelList? LevelList;
        public LevelDescriptor? CurrentLevelDescriptor;
        public int CurrentLevelListVersionCode;
        public Func<int> CurrentLevelSource = () => 1;
        public Func<int> LevelListVersionSource = () => 0;
    }

    private static PerEngine Held => App.State<PerEngine>();

    private static readonly ushort _levelRepetitionMin = LevelListRules.MinLevels;

    /// <summary>Configuration id of the list in use: 0 is the list that ships with the game.</summary>
    public static int CurrentLevelListVersionCode { get => Held.CurrentLevelListVersionCode; set => Held.CurrentLevelListVersionCode = value; }

    /// <summary>The player's current level; the player profile takes this over.</summary>
    public static Func<int> CurrentLevelSource { get => Held.CurrentLevelSource; set => Held.CurrentLevelSource = value; }

    /// <summary>Configuration id of the level list for this player; the cohort manager takes this over.</summary>
    public static Func<int> LevelListVersionSource { get => Held.LevelListVersionSource; set => Held.LevelListVersionSource = value; }

    public static LevelList? LevelList => Held.LevelList;

    public static void Init()
    {
        CurrentLevelListVersionCode = LevelListVersionSource();
        LoadList();
    }

    /// <summary>
    /// Loads the list of <see cref="CurrentLevelListVersionCode"/>: version 0 is the shipped file, any
    /// other the downloaded file of the same name in the data folder. A downloaded list that cannot be
    /// read falls back to the shipped one; when neither can be read the previous list stays.
    /// </summary>
    public static bool LoadList()
    {
        if (CurrentLevelListVersionCode != 0)
        {
            byte[]? downloaded = Utils.Common.ReadFromFile(App.Paths.Data(LevelListFileName));
            if (LoadFromBuffer(downloaded)) return true;
            TrivoLogger.LogWarning(LogTags.Core, "Level list {0} unusable, using the shipped list", CurrentLevelListVersionCode);
        }
        return Utils.Common.LoadFileFromStreamingAssetsPath(LevelListFileName, out var shipped) && LoadFromBuffer(shipped);
    }

    /// <summary>Reads and stores a list; false, keeping the previous list, when the bytes are not a sound list.</summary>
    public static bool LoadFromBuffer(byte[]? bytes)
    {
        var list = LevelListReader.Read(bytes, out string? error);
        if (list is null)
        {
            TrivoLogger.LogWarning(LogTags.Core, "Level list refused: {0}", error);
            return false;
        }
        SetLevelList(list);
        return true;
    }

    /// <summary>Replaces the list; a level already chosen is chosen again from the new list.</summary>
    public static void SetLevelList(LevelList list)
    {
        Held.LevelList = list;
        if (Held.CurrentLevelDescriptor != null) UpdateCurrentLevel();
    }

    public static void UpdateCurrentLevel() => Held.CurrentLevelDescriptor = GetDescriptorForPlayerLevel(CurrentLevelSource());

    /// <summary>The level being played; chosen on first use when nothing chose it yet.</summary>
    public static LevelDescriptor? GetCurrentLevelDescriptor()
    {
        if (Held.CurrentLevelDescriptor == null && Held.LevelList != null) UpdateCurrentLevel();
        return Held.CurrentLevelDescriptor;
    }

    public static void SetCurrentLevelDescriptor(LevelDescriptor? descriptor) => Held.CurrentLevelDescriptor = descriptor;

    /// <summary>The list's level <paramref name="levelNumber"/> (1 is the first), or null past the end.</summary>
    public static LevelDescriptor? GetLevelDescriptor(int levelNumber) => Held.LevelList?.GetLevel(levelNumber - 1);

    /// <summary>What a player on <paramref name="currentLevel"/> plays, with the repetition past the end.</summary>
    public static LevelDescriptor? GetDescriptorForPlayerLevel(int currentLevel) =>
        Held.LevelList?.GetLevel(GetListIndex(currentLevel, Held.LevelList.GetLength()));

    /// <summary>
    /// Index into a list of <paramref name="length"/> levels for the player's level n. Past the end it is
    /// level 30 + ((n − L − 1) mod (L − 29)), in 16-bit unsigned arithmetic as the level counter is.
    /// </summary>
    public static int GetListIndex(int currentLevel, int length)
    {
        ushort n = (ushort)Math.Clamp(currentLevel, 0, ushort.MaxValue);
        ushort l = (ushort)Math.Clamp(length, 0, ushort.MaxValue);
        if (n > l)
        {
            ushort span = (ushort)(l - _levelRepetitionMin + 1);
            ushort past = (ushort)(n - l - 1);
            if (span != 0) past = (ushort)(past % span);
            n = (ushort)(_levelRepetitionMin + past);
        }
        return n == 0 ? 0 : n - 1;
    }

    /// <summary>Forgets the list and the chosen level (a new game session or a test).</summary>
    internal static void Reset()
    {
        Held.LevelList = null;
        Held.CurrentLevelDescriptor = null;
        CurrentLevelListVersionCode = 0;
        CurrentLevelSource = () => 1;
        LevelListVersionSource = () => 0;
    }
}
