namespace Trivo.Game.Monetisation.RemoteConfig;

using Trivo.Game.App.Features;
using Trivo.Game.Monetisation.AppUpdate;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The cohort's configuration and the update check as the game sees them: the shipped default tables,
/// the skill category settled each time the main menu opens, and the two update screens.
/// </summary>
public sealed class RemoteConfigFeature : GameFeature
{
    public override string Name => "remote configuration";

    public override void Register(FeatureRegistry features)
    {
        foreach (var kind in new[] { RemoteConfigName.InterstitialAdsConfig, RemoteConfigName.RewardedAdsConfig, RemoteConfigName.EndlessSale, RemoteConfigName.SkillCategory })
            features.ShippedFile(RemoteConfigFiles.LocalName(kind), bytes => RemoteConfigRules.Check(kind, bytes));
        features.Popup(PopupType.AppUpdate, static () => new AppUpdatePopup());
        features.Popup(PopupType.ForceUpdate, static () => new ForceUpdatePopup());
        features.BotAnswer<AppUpdatePopup>(static offer => offer.LaterButton);
        // Nothing can be played past it: the bot quits, as a person can only do.
        features.BotAnswer<ForceUpdatePopup>(static screen => screen.QuitButton);
        features.MainMenu(static () => new SkillMenuPart());
    }

    private sealed class SkillMenuPart : MenuPart
    {
        public override void Enter(MenuStep step, IMainMenu menu, PlayerProfile profile)
        {
            if (step == MenuStep.Entered) SkillConfigData.Current?.UpdateSkillCategoryParameters();
        }
    }
}
