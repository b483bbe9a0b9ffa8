namespace Trivo.Game.Monetisation.AppUpdate;

using System.Text.Json;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Monetisation.RemoteConfig;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The desktop's stand-in for the platform's in-app update service: the version manifest of the file
/// host says which build is newest, which is the oldest still played with, and where to get it; an
/// update "starts" by showing the game's own update screen (the offer, or the blocking screen), since
/// a desktop build is replaced by hand from that link.
/// </summary>
public sealed class DesktopAppUpdateService : IAppUpdateService, IDisposable
{
    public const string ManifestPath = "app/version.json";
    public const int MaxManifestBytes = 4096;

    private readonly IRemoteFileSource? _source;
    private readonly bool _ownsSource;

    /// <param name="source">Where the manifest is fetched from; by default the remote file host's.</param>
    public DesktopAppUpdateService(IRemoteFileSource? source = null)
    {
        if (source == null && RemoteFileHost.Address is { } host)
        {
            source = new HttpRemoteFileSource(host);
            _ownsSource = true;
        }
        _source = source;
    }

    public async Task<AppUpdateInfo> RequestUpdateInfoAsync(CancellationToken cancel)
    {
        if (_source == null) return AppUpdateInfo.Failed;
        byte[]? bytes = await _source.FetchAsync(ManifestPath, MaxManifestBytes, cancel).ConfigureAwait(false);
        return bytes == null ? AppUpdateInfo.Failed : Parse(bytes, Utils.Platform.AppVersion);
    }

    /// <summary>The update information a manifest gives a build of <paramref name="running"/>.</summary>
    public static AppUpdateInfo Parse(byte[] manifest, string running)
    {
        try
        {
            using var doc = JsonDocument.Parse(manifest);
            var root = doc.RootElement;
            string latest = root.TryGetProperty("latest", out var l) ? l.GetString() ?? "" : "";
            string minimum = root.TryGetProperty("minimum", out var m) ? m.GetString() ?? "" : "";
            string link = root.TryGetProperty("url", out var u) ? u.GetString() ?? "" : "";
            if (!IsWebLink(link)) link = ExternalLinks.StoreUrl;
            var newest = AppVersion.Parse(latest);
            var self = AppVersion.Parse(running);
            bool newer = newest != null && self != null && newest.Value.CompareTo(self.Value) > 0;
            return new AppUpdateInfo
            {
                Succeeded = newest != null,
                Availability = newer ? UpdateAvailability.UpdateAvailable : UpdateAvailability.UpdateNotAvailable,
                InstallStatus = AppUpdateStatus.Unknown,
                AvailableVersion = newest?.ToString() ?? "",
                MinimumVersion = AppVersion.Parse(minimum)?.ToString() ?? "",
                Link = link,
                FlexibleAllowed = newer,
                ImmediateAllowed = newer,
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return AppUpdateInfo.Failed;
        }
    }

    private static bool IsWebLink(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    public Task StartUpdateAsync(AppUpdateInfo info, AppUpdateType type)
    {
        var done = new TaskCompletionSource();
        var data = new AppUpdatePopupData { Info = info, OnClosed = () => done.TrySetResult() };
        var popup = PopupManager.Instance?.Open(type == AppUpdateType.Immediate ? PopupType.ForceUpdate : PopupType.AppUpdate, data, PopupPriority.None);
        if (popup == null) done.TrySetResult();
        return done.Task;
    }

    // A desktop build never downloads an update in the background, so there is none to complete.
    public Task CompleteUpdateAsync() => Task.CompletedTask;

    public void Dispose()
    {
        if (_ownsSource) (_source as IDisposable)?.Dispose();
    }
}
