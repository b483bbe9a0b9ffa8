/*
 * Hands the campaign's save file, popups and main menu entry to the registry as factories, so
 * registering builds none of them itself.
 */
namespace Trivo.Game.Live.EcoDots;

using Trivo.Game.App.Features;
using Trivo.Game.Ui.Popups;

/// <summary>The eco-dots partner campaign: players from the campaign's ads choose an impact and get a certificate.</summary>
public sealed class EcoDotsFeature : GameFeature
{
    public override string Name => "eco dots";

    public override void Register(FeatureRegistry features)
    {
        features.SaveFile(static state =>
        {
            var data = new EcoDotsData();
            // The result can be ignored: ApplyAttribution saves the flag itself and dispatches
            // EcoDotsUpdated, which refreshes a bar already showing.
            state.AttributionApplied += (creative, group) => data.ApplyAttribution(creative, group);
            // LoadFromFile throws ArgumentException unless this path equals the data's own
            // FilePath.
            return data;
        }, static data => data.LoadFromFile(Profile.SaveFiles.DataPath(EcoDotsData.FileName)));
        features.Popup(PopupType.EcoDotInfo, static () => new EcoDotInfoPopup());
        features.Popup(PopupType.EcoDot, static () => new EcoDotPopup());
        features.MainMenu(static () => new EcoDotsMenu());
    }
}
