namespace Trivo.Game.Live.Streaks;

using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App.Features;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The duck dash egg under the top bar: it shows the streak after the entry's other count-ups, the
/// first level of a streak explains it before the booster selection, and a level started puts the
/// streak at stake (it comes back with a win).
/// </summary>
public sealed class DuckDashMenu : MenuPart
{
    public const float DuckDashStepSeconds = 2f;

    public DuckDashUI DuckDash { get; private set; } = null!;

    private static PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;

    public override void Build(IMainMenu menu) => DuckDash = menu.Place(MenuSlot.TopRightIcon, new DuckDashUI());

    public override void Enter(MenuStep step, IMainMenu menu, PlayerProfile profile)
    {
        if (step == MenuStep.AnimationSteps) menu.AnimationQueue.AddToQueue(DuckDashStep);
    }

    public override bool HoldsPlay(IMainMenu menu, PlayerProfile p)
    {
        if (p.CurrentDuckDashLevel != 1 || App.Prefs.GetInt(DuckDashUI.SeenDuckDashFtueKey, 0) != 0) return false;
        App.Prefs.SetInt(DuckDashUI.SeenDuckDashFtueKey, 1);
        DuckDash.Setup(p.CurrentDuckDashLevel);
        if (PopupManager.Make().Open(PopupType.DuckDashInfo) is not DuckDashInfoPopup info) return false;
        info.OnClickContinueCallback = menu.OpenBoosterSelection;
        return true;
    }

    public override void LeavingForLevel(PlayerProfile p)
    {
        p.BackupDuckDashLevel = p.CurrentDuckDashLevel;
        p.CurrentDuckDashLevel = 0;
    }

    private float DuckDashStep()
    {
        DuckDash.Setup(Profile.CurrentDuckDashLevel);
        return DuckDashStepSeconds;
    }
}
