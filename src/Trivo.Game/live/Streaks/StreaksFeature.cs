namespace Trivo.Game.Live.Streaks;

using Trivo.Game.App.Features;
using Trivo.Game.Ui.Popups;

/// <summary>The duck dash: a streak of wins shown as an egg on the main menu and ducks in the level.</summary>
public sealed class StreaksFeature : GameFeature
{
    public override string Name => "duck dash";

    public override void Register(FeatureRegistry features)
    {
        features.Popup(PopupType.DuckDashInfo, static () => new DuckDashInfoPopup());
        features.MainMenu(static () => new DuckDashMenu());
    }
}
