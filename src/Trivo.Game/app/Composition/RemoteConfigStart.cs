namespace Trivo.Game.App.Composition;

using Trivo.Game.Level.Content;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Monetisation.AppUpdate;
using Trivo.Game.Monetisation.RemoteConfig;
using Trivo.Game.Profile;

/// <summary>
/// The start-up of the player's configuration cohort: the cohort manager before the game state, the
/// readers that follow its ids after it, the server's answers handed to it, and the update check.
/// </summary>
public static class RemoteConfigStart
{
    /// <summary>Before the game state: the stored cohort, and the level list following its id.</summary>
    public static void BeforeGameState()
    {
        RemoteConfigRules.LevelListCheck = static bytes => LevelListReader.Read(bytes, out string? error) is null ? error : null;
        var cohorts = CohortManager.Make();
        cohorts.Init();
        if (RemoteFileHost.Address is { } host) cohorts.FileSource = new HttpRemoteFileSource(host);
        LevelManager.LevelListVersionSource = static () => CohortManager.GetCurrentConfigId(RemoteConfigName.Levels);
        RemoteConfigReload.ReloadLevelList = static () => LevelManager.Init();
        RemoteConfigReload.Listen();
    }

    /// <summary>After the game state: the skill table, the endless-sale themes, and the server's cohort messages.</summary>
    public static void AfterGameState()
    {
        var state = GameState.Instance;
        SkillConfigData.Current = new SkillConfigData(() => GameState.Instance.ActivePlayerProfile);
        state.EndlessSale.UpdateRemoteParameters(EndlessSaleRemote.Read());
        RemoteConfigReload.ReloadEndlessSale = static () => GameState.Instance.EndlessSale.UpdateRemoteParameters(EndlessSaleRemote.Read());
        var changes = state.UserManager.CohortChanges;
        changes.FeatureConfigsReceived += static ids => CohortManager.Instance?.CheckAndUpdate(ids);
        changes.ForcedChangeReceived += static (name, ids) => CohortManager.Instance?.ScheduleForceUpdate(name, ids);
    }

    /// <summary>The last of the essentials: the update check, which also shows the blocking screen when the server asks.</summary>
    public static void StartUpdateCheck() => AppUpdateChecker.Make().Init();
}
