namespace Trivo.Game.Monetisation.AppUpdate;

using System.Collections;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Profile;

/// <summary>
/// Asks the update service whether a newer build is published: at start it offers a flexible update
/// at most once every five days; when the game server refuses this build it shows the blocking
/// update screen at once.
/// </summary>
public sealed class AppUpdateChecker : Singleton<AppUpdateChecker>
{
    public const string AskStringKey = "TRVO_APP_UPDATE_ASKED";
    public const int AskIntervalSeconds = 432000;

    private IAppUpdateService? _appUpdateManager;
    private Action? _onForceUpdate;
    private readonly List<Routine> _routines = new();

    public IAppUpdateService? Service => _appUpdateManager;

    /// <summary>The blocking screen was asked for; the game waits on it for good.</summary>
    public bool IsForced { get; private set; }

    /// <summary>Creates the update client and runs the start-up check; follows the server's forced update from then on.</summary>
    public void Init(IAppUpdateService? service = null)
    {
        (_appUpdateManager as IDisposable)?.Dispose();
        _appUpdateManager = service ?? new DesktopAppUpdateService();
        if (_onForceUpdate == null)
        {
            _onForceUpdate = ShowForceUpdate;
            GameState.Instance.ForceUpdateRequestedEvent += _onForceUpdate;
        }
        if (GameState.Instance.ForceUpdateRequested) ShowForceUpdate();
        else Run(CheckForUpdate(false));
    }

    protected override void OnSingletonDestroy()
    {
        if (_onForceUpdate != null) GameState.Instance.ForceUpdateRequestedEvent -= _onForceUpdate;
        _onForceUpdate = null;
        StopRoutines();
        (_appUpdateManager as IDisposable)?.Dispose();
    }

    /// <summary>The server refuses this build: any check still running gives way to the immediate update.</summary>
    public void ShowForceUpdate()
    {
        if (IsForced) return;
        IsForced = true;
        StopRoutines();
        Run(CheckForUpdate(true));
    }

    private void Run(IEnumerator routine) => _routines.Add(App.Routines.Start(routine, owner: this));

    private void StopRoutines()
    {
        foreach (var r in _routines) App.Routines.Stop(r);
        _routines.Clear();
    }

    public IEnumerator CheckForUpdate(bool force)
    {
        if (_appUpdateManager is not { } service) yield break;
        var request = service.RequestUpdateInfoAsync(CancellationToken.None);
        yield return Wait.Until(() => request.IsCompleted);
        var info = request.IsCompletedSuccessfully ? request.Result : AppUpdateInfo.Failed;
        if (!info.Succeeded)
        {
            // The server has already turned this build away: without the screen the player would sit
            // in a game that can never reach it again, and not know why.
            if (force) yield return Await(service.StartUpdateAsync(info, AppUpdateType.Immediate));
            yield break;
        }
        if (info.InstallStatus == AppUpdateStatus.Downloaded)
        {
            yield return Await(service.CompleteUpdateAsync());
            yield break;
        }
        if (info.Availability != UpdateAvailability.UpdateAvailable) yield break;
        var type = force ? AppUpdateType.Immediate : AppUpdateType.Flexible;
        if (!info.IsUpdateTypeAllowed(type)) yield break;
        if (force)
        {
            yield return Await(service.StartUpdateAsync(info, type));
            yield break;
        }
        int asked = App.Prefs.GetInt(AskStringKey, 0);
        int now = (int)new DateTimeOffset(App.Time.Clock.UtcNow).ToUnixTimeSeconds();
        if (now < asked) yield break;
        App.Prefs.SetInt(AskStringKey, now + AskIntervalSeconds);
        Run(Offer(service, info, type));
    }

    private static IEnumerator Offer(IAppUpdateService service, AppUpdateInfo info, AppUpdateType type)
    {
        yield return Await(service.StartUpdateAsync(info, type));
    }

    private static Wait Await(Task task) => Wait.Until(() => task.IsCompleted);
}
