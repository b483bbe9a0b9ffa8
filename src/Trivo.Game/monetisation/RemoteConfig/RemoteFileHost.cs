namespace Trivo.Game.Monetisation.RemoteConfig;

using Trivo.Engine.Core;

/// <summary>
/// The remote file host's address, a setting: "TRVO_REMOTE_FILE_HOST" in the preferences
/// ("https://cdn.example/"), else the game server's own file host, which the start-up names. The
/// files live below "trivo/dist/" on it.
/// </summary>
public static class RemoteFileHost
{
    public const string SettingKey = "TRVO_REMOTE_FILE_HOST";

    private sealed class PerEngine
    {
        public Uri? ServerHost;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>The host of the game server the game plays against (http or https), set at start-up.</summary>
    public static Uri? ServerHost { get => Held.ServerHost; set => Held.ServerHost = value; }

    /// <summary>The host to download from, or null when there is none (playing offline).</summary>
    public static Uri? Address
    {
        get
        {
            string setting = App.Prefs.GetString(SettingKey, "");
            if (setting.Length > 0 && Uri.TryCreate(setting, UriKind.Absolute, out var uri) && IsAllowed(uri)) return uri;
            return ServerHost;
        }
    }

    /// <summary>Files are fetched over https, or plain http from this machine.</summary>
    public static bool IsAllowed(Uri uri) => uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
}
