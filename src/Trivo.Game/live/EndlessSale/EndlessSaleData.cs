namespace Trivo.Game.Live.EndlessSale;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The endless sale's state in "EndlessSale": the themes in rotation order with their enabled flags,
/// the current theme, the next pack to take and when the theme started. Everything else (whether
/// the theme is running, over or taken in full) follows from these and the clock. A theme's content
/// comes from its bundle through the opener it is made with; only one is held at a time, and only
/// while the main menu is open.
/// </summary>
public sealed class EndlessSaleData : DataFilePattern
{
    public const string FileName = "EndlessSale";
    public const string STREAMING_ASSET_PREFIX = "endless_sale_";

    public static readonly string[] DefaultThemes = { "royal_treasure_a", "flying_treasure_a", "royal_treasure_b", "flying_treasure_b" };

    private readonly Func<ushort> _currentLevel;
    private readonly Func<string, EndlessSaleThemeSO?>? _bundles;
    private readonly Func<string, bool>? _freePackTaken;
    private readonly List<ThemeMeta> _themes = new();
    private string _currThemeId = "";
    private int _currPackId = -1;
    private long _currThemeStartTimeInMs;
    private EndlessSaleThemeSO? _currThemeBundle;

    /// <param name="bundles">opens the theme bundle "endless_sale_" + id; null when there is no such bundle</param>
    /// <param name="freePackTaken">whether the profile holds a free pack's mark (<see cref="EndlessSaleStep.FreePackToken"/>)</param>
    public EndlessSaleData(Func<ushort> currentLevel, Func<string, EndlessSaleThemeSO?>? bundles = null, Func<string, bool>? freePackTaken = null) : base(FileName)
    {
        _currentLevel = currentLevel;
        _bundles = bundles;
        _freePackTaken = freePackTaken;
    }

    public EndlessSaleThemeSO? CurrThemeSO { get; private set; }
    public SaleState CurrState { get; private set; }
    public bool PopupShownInSession { get; set; }

    public IReadOnlyList<ThemeMeta> Themes => _themes;
    public string CurrThemeId => _currThemeId;
    public int CurrPackId => _currPackId;
    public long CurrThemeStartTimeInMs => _currThemeStartTimeInMs;

    public DateTime CurrThemeEndDateTime => CurrThemeSO == null
        ? DateTime.UnixEpoch
        : DateTime.UnixEpoch.AddMilliseconds(_currThemeStartTimeInMs).AddSeconds(CurrThemeSO.DurationInSeconds);

    public bool AllPacksBought => CurrThemeSO != null && _currPackId == CurrThemeSO.Packs.Count;
    public bool SaleOver => CurrThemeSO != null && App.Time.Clock.UtcNow >= CurrThemeEndDateTime;
    public long TimeLeftInEvent => CurrThemeSO == null || SaleOver ? 0 : (long)(CurrThemeEndDateTime - App.Time.Clock.UtcNow).TotalSeconds;
    public int CurrThemeTotalPacks => CurrThemeSO?.Packs.Count ?? 0;

    /// <summary>The pack to take next, or null when there is none.</summary>
    public EndlessSalePackSO? CurrPack => CurrThemeSO != null && _currPackId >= 0 && _currPackId < CurrThemeSO.Packs.Count ? CurrThemeSO.Packs[_currPackId] : null;

    /// <summary>Game state start-up: the file when there is one and it reads, else the defaults written to a new file.</summary>
    public void Load() => LoadOrCreate();

    public override void InitWithDefaults()
    {
        _themes.Clear();
        foreach (var id in DefaultThemes) _themes.Add(new ThemeMeta(id, false));
        _currThemeId = "";
        _currPackId = -1;
        _currThemeStartTimeInMs = 0;
        CurrThemeSO = null;
        _currThemeBundle = null;
        CurrState = SaleState.NotStarted;
    }

    public override bool LoadData(ByteBuffer buffer)
    {
        if (!BufferCheck.IsSound(buffer, DataShapes.EndlessSaleData, maxTables: BufferCheck.FileMaxTables)) return false;
        var t = GameData.EndlessSaleData.GetRootAsEndlessSaleData(buffer);
        var themes = new List<ThemeMeta>();
        for (int i = 0; i < t.ThemesLength; i++)
        {
            var theme = t.Themes(i)!.Value;
            themes.Add(new ThemeMeta(theme.ThemeId ?? "", theme.IsEnabled));
        }
        _themes.Clear();
        _themes.AddRange(themes);
        _currThemeId = t.CurrThemeId ?? "";
        _currPackId = t.CurrPackId;
        _currThemeStartTimeInMs = t.CurrThemeStartTimeInMs;
        InitializeState();
        return true;
    }

    public override void Serialize(FlatBufferBuilder builder)
    {
        var themes = new Offset<GameData.EndlessSaleTheme>[_themes.Count];
        for (int i = 0; i < _themes.Count; i++)
        {
            var id = _themes[i].Id.Length > 0 ? builder.CreateString(_themes[i].Id) : default;
            GameData.EndlessSaleTheme.StartEndlessSaleTheme(builder);
            GameData.EndlessSaleTheme.AddThemeId(builder, id);
            GameData.EndlessSaleTheme.AddIsEnabled(builder, _themes[i].IsThemeEnabled);
            themes[i] = GameData.EndlessSaleTheme.EndEndlessSaleTheme(builder);
        }
        var vector = GameData.EndlessSaleData.CreateThemesVector(builder, themes);
        var curr = _currThemeId.Length > 0 ? builder.CreateString(_currThemeId) : default;
        builder.Finish(GameData.EndlessSaleData.CreateEndlessSaleData(builder, vector, curr, _currPackId, _currThemeStartTimeInMs).Value);
    }

    /// <summary>Opens the current theme's bundle; the sale is running when it holds the theme.</summary>
    public void InitializeState()
    {
        CurrThemeSO = null;
        CurrState = SaleState.NotStarted;
        if (_currThemeId.Length == 0 || !_themes.Any(m => m.Id == _currThemeId)) return;
        _currThemeBundle = _bundles?.Invoke(_currThemeId);
        if (_currThemeBundle == null)
        {
            TrivoLogger.LogEndlessSale("theme bundle {0} is missing", STREAMING_ASSET_PREFIX + _currThemeId);
            return;
        }
        if (_currThemeBundle.Name != _currThemeId) return;
        CurrThemeSO = _currThemeBundle;
        CurrState = SaleState.Active;
        MovePastTakenFreePacks();
        UpdateCurrentState();
    }

    /// <summary>
    /// A free pack's rewards and its mark go into the profile in one write, and the sale's step into
    /// this file after it; a run that stopped between the two left the chain on a pack already taken,
    /// which is passed here so it cannot be taken twice.
    /// </summary>
    private void MovePastTakenFreePacks()
    {
        if (_freePackTaken == null) return;
        bool moved = false;
        while (CurrPack is { IsPaid: false } && CurrStep is { } step && _freePackTaken(step.FreePackToken))
        {
            _currPackId += 1;
            moved = true;
        }
        if (moved) Save();
    }

    public void UpdateCurrentState()
    {
        if (CurrState == SaleState.NotStarted) return;
        CurrState = AllPacksBought ? SaleState.AllPacksBought : SaleOver ? SaleState.Finished : SaleState.Active;
    }

    /// <summary>Merges the remote theme list into ours: known themes take the remote flag, new ones are appended. Writes the file only when that changed it.</summary>
    public void UpdateRemoteParameters(IEnumerable<(string ThemeId, bool IsEnabled)> remote)
    {
        bool changed = false;
        foreach (var (id, enabled) in remote)
        {
            if (string.IsNullOrEmpty(id)) continue;
            var known = _themes.FirstOrDefault(m => m.Id == id);
            if (known == null) _themes.Add(new ThemeMeta(id, enabled));
            else if (known.IsThemeEnabled != enabled) known.IsThemeEnabled = enabled;
            else continue;
            changed = true;
        }
        if (changed) Save();
    }

    /// <summary>
    /// Starts the next theme from level 51 on when none is running: the first enabled theme when
    /// the sale had not started, else the first enabled theme after the one that just ended, in
    /// rotation order (that one itself is not picked again straight away).
    /// </summary>
    public void StartNewTheme()
    {
        if (_currentLevel() <= GameRules.EndlessSaleEnablesAtLevel || CurrState == SaleState.Active) return;
        string lastTheme = _currThemeId;
        var state = CurrState;
        _currThemeBundle = null;
        CurrThemeSO = null;
        _currThemeId = "";
        _currPackId = -1;
        _currThemeStartTimeInMs = 0;
        Save();

        ThemeMeta? picked = null;
        if (state == SaleState.NotStarted)
        {
            picked = _themes.FirstOrDefault(m => m.IsThemeEnabled);
        }
        else
        {
            int last = _themes.FindIndex(m => m.Id == lastTheme);
            if (last >= 0)
            {
                for (int step = 1; step < _themes.Count; step++)
                {
                    var candidate = _themes[(last + step) % _themes.Count];
                    if (candidate.IsThemeEnabled) { picked = candidate; break; }
                }
            }
        }

        if (picked != null)
        {
            _currThemeId = picked.Id;
            InitializeState();
            if (CurrState != SaleState.NotStarted)
            {
                _currPackId = 0;
                _currThemeStartTimeInMs = new DateTimeOffset(App.Time.Clock.UtcNow).ToUnixTimeMilliseconds();
                CurrState = SaleState.Active;
                Save();
                return;
            }
            _currThemeId = "";
        }
        CurrState = SaleState.NotStarted;
    }

    /// <summary>The place of the pack to take next, for a purchase of it to carry; null when there is none.</summary>
    public EndlessSaleStep? CurrStep => CurrPack != null ? new EndlessSaleStep(_currThemeId, _currThemeStartTimeInMs, _currPackId) : null;

    /// <summary>
    /// A paid pack's purchase has been granted: the chain moves past it, once. Nothing moves when the
    /// sale stands elsewhere (past the pack already, or on another theme). True when the file on disk
    /// holds the sale past the pack; false while its write is failing.
    /// </summary>
    public bool TakePaidPack(EndlessSaleStep step)
    {
        bool atPack = step.ThemeId == _currThemeId && step.ThemeStartTimeInMs == _currThemeStartTimeInMs && step.PackIndex == _currPackId
            && (CurrThemeSO == null || _currPackId < CurrThemeSO.Packs.Count);
        if (atPack)
        {
            _currPackId += 1;
            Save();
            UpdateCurrentState();
        }
        return !SaveFailures.PendingPaths.Contains(FilePath);
    }

    /// <summary>The next pack was taken.</summary>
    public void OnCurrPackPurchased()
    {
        if (CurrThemeSO == null || _currPackId >= CurrThemeSO.Packs.Count) return;
        _currPackId += 1;
        Save();
        UpdateCurrentState();
    }

    public void OnEnteredMainMenu()
    {
        if (_currThemeBundle == null) InitializeState();
    }

    /// <summary>Leaving for a level: the theme's art is only held inside the main menu.</summary>
    public void OnExitingMainMenu()
    {
        CurrThemeSO = null;
        _currThemeBundle = null;
    }
}
