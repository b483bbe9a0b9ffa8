namespace Trivo.Game.Live.Weekly;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.App.Features;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The weekly bar between the top icons: a new week starts over and loads its theme (whose arrival
/// queues the onboarding), and the bar counts up from the copy of the last won level.
/// </summary>
public sealed class WeeklyMenu : MenuPart
{
    private readonly Action<EventData> _assetsLoaded;
    private IMainMenu? _menu;
    private ushort _progressTarget;

    public WeeklyMenu() => _assetsLoaded = _ => OnWeeklyAssetsLoaded();

    public WeeklyProgressionUI Weekly { get; private set; } = null!;

    public override void Build(IMainMenu menu)
    {
        _menu = menu;
        Weekly = menu.Place(MenuSlot.TopCentre, new WeeklyProgressionUI());
    }

    public override void Enable() => EventManager.Instance.Listen(Events.AssetBundleEvents.WeeklyAssetBundleLoaded, _assetsLoaded);

    public override void Disable() => EventManager.Instance.RemoveListener(Events.AssetBundleEvents.WeeklyAssetBundleLoaded, _assetsLoaded);

    public override void Enter(MenuStep step, IMainMenu menu, PlayerProfile p)
    {
        switch (step)
        {
            // A new week: progress starts again and the week's theme loads (its arrival queues the onboarding).
            case MenuStep.NewPeriod:
                if (p.TakeUpNewWeek()) WeeklyAssetLoader.Load();
                break;
            // The bar counts up from the copy; without a gain (or a running event) the copy is done with.
            case MenuStep.Progress when menu.SoftCopy is { } soft:
                if (p.IsWeeklyProgressionRunning() && soft.WeeklyProgressionProgress < p.WeeklyProgressionProgress)
                {
                    Weekly.EnableProgression(soft.WeeklyProgressionProgress, false);
                    _progressTarget = p.WeeklyProgressionProgress;
                    menu.AnimationQueue.AddToQueue(WeeklyStep);
                    return;
                }
                menu.DropSoftCopy();
                ShowBar(p);
                break;
            case MenuStep.Progress:
                ShowBar(p);
                break;
        }
    }

    public override void Leave() => Weekly.Release();

    private void ShowBar(PlayerProfile p)
    {
        bool running = p.IsWeeklyProgressionRunning();
        Weekly.EnableProgression(running ? p.WeeklyProgressionProgress : (ushort)0, !running);
    }

    private float WeeklyStep() => Weekly.UpdateProgression(_progressTarget);

    /// <summary>The week's theme arrived during the visit: the bar takes its art and the onboarding waits for the animations.</summary>
    private void OnWeeklyAssetsLoaded()
    {
        _menu?.AnimationQueue.AddAfterAnimationCallBack(() =>
            PopupManager.Make().Open(PopupType.WeeklyOnBoarding, new WeeklyOnBoardingPopupData { OnBoarding = true }, PopupPriority.WeeklyProgression));
        Weekly.OnWeeklyAssetsLoaded();
    }
}
