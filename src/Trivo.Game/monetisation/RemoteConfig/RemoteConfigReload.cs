namespace Trivo.Game.Monetisation.RemoteConfig;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;

/// <summary>
/// When new configuration files were put in place, the readers take them up as the main menu opens:
/// both ad tables and the skill table here, the level list and the endless-sale themes through the
/// hooks the composition hands over (they belong to the level code and to the endless sale).
/// </summary>
public static class RemoteConfigReload
{
    private sealed class PerEngine
    {
        public Action? ReloadLevelList;
        public Action? ReloadEndlessSale;
        public Action<EventData>? Listener;
    }

    private static PerEngine Held => App.State<PerEngine>();

    public static Action? ReloadLevelList { get => Held.ReloadLevelList; set => Held.ReloadLevelList = value; }

    public static Action? ReloadEndlessSale { get => Held.ReloadEndlessSale; set => Held.ReloadEndlessSale = value; }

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
        ReloadEndlessSale?.Invoke();
        if (SkillConfigData.Current is { } skill)
        {
            skill.LoadConfigs();
            skill.UpdateSkillCategoryParameters();
        }
    }
}
