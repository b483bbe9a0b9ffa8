namespace Trivo.Game.Monetisation.AppUpdate;

/// <summary>The platform's in-app update service, as the update check uses it.</summary>
public interface IAppUpdateService
{
    /// <summary>What is published; <see cref="AppUpdateInfo.Failed"/> when the question could not be answered. Never throws.</summary>
    Task<AppUpdateInfo> RequestUpdateInfoAsync(CancellationToken cancel);

    /// <summary>Starts an update of the given type; the task ends when the service is done with it (the player left its screen).</summary>
    Task StartUpdateAsync(AppUpdateInfo info, AppUpdateType type);

    /// <summary>Installs an update that finished downloading (and restarts the game).</summary>
    Task CompleteUpdateAsync();
}
