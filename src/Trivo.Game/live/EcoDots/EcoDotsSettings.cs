namespace Trivo.Game.Live.EcoDots;

using System.Text.Json;
using System.Text.RegularExpressions;
using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// Where the partner's certificate service is and the game's keys there, from the optional settings
/// file "eco_dots_settings.json" in the data folder:
/// <c>{"certificate_host": "https://...", "app_token": "123-89abcdef", "auth_token": "32 hex digits"}</c>.
/// The host must be https unless it is this machine (the stand-in service for play and tests); without
/// one in the file, the embedded game server's stand-in is used when it runs.
/// Values not in their form keep the defaults; the tokens are never logged.
/// </summary>
public sealed partial class EcoDotsSettings
{
    public const string FileName = "eco_dots_settings.json";
    public const string DefaultAppToken = "000-00000000";
    public const string DefaultAuthToken = "00000000000000000000000000000000";

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Uri? StandInHost;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>The host used when the settings file names none: the embedded game server's stand-in, when the program started one.</summary>
    public static Uri? StandInHost { get => Held.StandInHost; set => Held.StandInHost = value; }

    public Uri? CertificateHost { get; private set; }
    public string AppToken { get; private set; } = DefaultAppToken;
    public string AuthToken { get; private set; } = DefaultAuthToken;

    [GeneratedRegex("^[0-9]{3}-[0-9a-f]{8}$")]
    private static partial Regex AppTokenForm();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex AuthTokenForm();

    public static EcoDotsSettings Load()
    {
        var settings = new EcoDotsSettings { CertificateHost = StandInHost };
        string path = App.Paths.Data(FileName);
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return settings;
            if (Text(root, "certificate_host") is { } host && IsAllowedHost(host, out var uri)) settings.CertificateHost = uri;
            if (Text(root, "app_token") is { } app && AppTokenForm().IsMatch(app)) settings.AppToken = app;
            if (Text(root, "auth_token") is { } auth && AuthTokenForm().IsMatch(auth)) settings.AuthToken = auth;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            TrivoLogger.LogEcoDots("Eco dots settings unreadable, using the defaults: {0}", e.GetType().Name);
        }
        return settings;
    }

    public static EcoDotsSettings For(Uri host, string appToken = DefaultAppToken, string authToken = DefaultAuthToken) =>
        new() { CertificateHost = host, AppToken = appToken, AuthToken = authToken };

    /// <summary>An absolute https address, or http on this machine only.</summary>
    public static bool IsAllowedHost(string text, out Uri? uri)
    {
        uri = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttps && !(u.Scheme == Uri.UriSchemeHttp && u.IsLoopback)) return false;
        uri = u;
        return true;
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
