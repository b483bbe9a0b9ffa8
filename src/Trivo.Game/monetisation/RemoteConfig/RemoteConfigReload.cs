namespace Trivo.Game.Monetisation.RemoteConfig;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Profile;

/// <summary>
/// When new configuration files were put in place, the readers take them up as the main menu opens:
/// both ad tables, the endless-sale themes and the skill table here, the level list through
/// <see cref="ReloadLevelList"/>, which the composition hands over (the level list belongs to the
/// level code).
/// </summary>
public static class RemoteConfigReload
{
    private sealed class PerEngine
    {
        public Action? ReloadLevelList;
        public Action<EventData>? Listener;
    }

    private static PerEngine Held => App.State<PerEngine>();

    public static Action? ReloadLevelList { get => Held.ReloadLevelList; set => Held.ReloadLevelList = value; }

    /// <summary>Listens for the reload signal (once per engine).</summary>
    public static void Listen()
    {
        if (Held.Listener != null) return;
        Held.Listener = _ => OnRemoteConfigFetched();
        EventManager.Instance.Listen(Events.NetworkEvents.RemoteConfigUpdated, Held.Listener);
    }

    public static void OnRemoteConfigFetched()
    {
        ReloadLevelList?.Invoke();
        AdManager.Instance?.LoadInterstitialAdsConfig();
        AdManager.Instance?.LoadRewardedAdsConfig();
        if (GameState.Instance.IsInitialized) GameState.Instance.EndlessSale.UpdateRemoteParameters(EndlessSaleRemote.Read());
        if (SkillConfigData.Current is { } skill)
        {
            skill.LoadConfigs();
            skill.UpdateSkillCategoryParameters();
        }
    }
}
