namespace Trivo.Game.Analytics;

using System.Text.Json;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.App;

/// <summary>
/// The attribution service's app token and the event tokens it issued, read from the optional
/// settings file "attribution_settings.json" in the data folder:
/// <c>{"app_token": "...", "event_tokens": {"first_open": "...", ...}}</c>. Anything missing or not
/// in the service's format keeps the default below, which only suits a desktop build (its values
/// name nothing at the service). The tokens are never logged.
/// </summary>
public sealed class AttributionSettings
{
    public const string FileName = "attribution_settings.json";
    public const string DefaultAppToken = "desktoplocal";
    public const int AppTokenLength = 12;
    public const int EventTokenLength = 6;

    /// <summary>The milestone events the attribution service knows, with the desktop default token of each.</summary>
    public static readonly IReadOnlyDictionary<string, string> DefaultEventTokens = new Dictionary<string, string>
    {
        [TrivoAnalytics.FIRST_OPEN] = "fopen0",
        [TrivoAnalytics.FIRST_GAME_START] = "fgame0",
        [TrivoAnalytics.APP_OPEN_D0] = "aopen0",
        [TrivoAnalytics.APP_OPEN_D1] = "aopen1",
        [TrivoAnalytics.APP_OPEN_D2] = "aopen2",
        [TrivoAnalytics.APP_OPEN_D3] = "aopen3",
        [TrivoAnalytics.APP_OPEN_D7] = "aopen7",
        [TrivoAnalytics.D1_GAME_START] = "d1gst0",
        [TrivoAnalytics.D1_GAME_COUNT_4PLUS] = "d1gc4p",
        [TrivoAnalytics.LEVEL_EVENT_PREFIX + "40"] = "lvl040",
        [TrivoAnalytics.LEVEL_EVENT_PREFIX + "50"] = "lvl050",
        [TrivoAnalytics.LEVEL_EVENT_PREFIX + "100"] = "lvl100",
        [TrivoAnalytics.LEVEL_EVENT_PREFIX + "150"] = "lvl150",
        [TrivoAnalytics.LEVEL_EVENT_PREFIX + "200"] = "lvl200",
        [TrivoAnalytics.LEVEL_EVENT_PREFIX + "250"] = "lvl250",
        [TrivoAnalytics.LEVEL_EVENT_PREFIX + "300"] = "lvl300",
        [TrivoAnalytics.LEVEL_EVENT_PREFIX + "400"] = "lvl400",
    };

    public string AppToken { get; private set; } = DefaultAppToken;
    public Dictionary<string, string> EventTokens { get; } = new(DefaultEventTokens);

    public static string FilePath => App.Paths.Data(FileName);

    /// <summary>
    /// The defaults with whatever the settings file overrides; never throws. A file that is not JSON
    /// of valid UTF-8, or whose read fails midway, is kept aside ("attribution_settings.json.corrupt")
    /// so the broken copy can be looked at and mended; one the game may not read stays where it is.
    /// </summary>
    public static AttributionSettings Load()
    {
        var settings = new AttributionSettings();
        string path = FilePath;
        if (!File.Exists(path)) return settings;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (UnauthorizedAccessException)
        {
            TrivoLogger.LogWarning(LogTags.General, "Attribution settings cannot be read (no permission), using the defaults");
            return settings;
        }
        catch (IOException e)
        {
            KeepAside(path, e.GetType().Name);
            return settings;
        }
        // The parser leaves strings unchecked until they are read: check the bytes before.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            KeepAside(path, "not UTF-8");
            return settings;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            settings.Apply(doc.RootElement);
        }
        catch (JsonException e)
        {
            KeepAside(path, e.GetType().Name);
        }
        return settings;
    }

    private static void KeepAside(string path, string reason)
    {
        string? kept = AtomicFile.KeepAside(path, out _);
        TrivoLogger.LogWarning(LogTags.General, "Attribution settings damaged ({0}), using the defaults{1}", reason,
            kept != null ? "; the file is kept as " + kept : "");
    }

    private void Apply(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return;
        if (root.TryGetProperty("app_token", out var app) && app.ValueKind == JsonValueKind.String)
        {
            string token = app.GetString()!;
            if (IsToken(token, AppTokenLength)) AppToken = token;
            else TrivoLogger.LogWarning(LogTags.General, "Attribution app token is not {0} lower-case letters and digits; kept the default", AppTokenLength);
        }
        if (!root.TryGetProperty("event_tokens", out var events) || events.ValueKind != JsonValueKind.Object) return;
        foreach (var entry in events.EnumerateObject())
        {
            // Only the known milestones: a name the game never logs would be a typo in the file.
            if (!EventTokens.ContainsKey(entry.Name)) continue;
            string? token = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() : null;
            if (token != null && IsToken(token, EventTokenLength)) EventTokens[entry.Name] = token;
            else TrivoLogger.LogWarning(LogTags.General, "Attribution token of {0} is not {1} lower-case letters and digits; kept the default", entry.Name, EventTokenLength);
        }
    }

    /// <summary>Exactly <paramref name="length"/> characters, each a-z or 0-9.</summary>
    public static bool IsToken(string value, int length)
    {
        if (value.Length != length) return false;
        foreach (char c in value)
            if (c is not (>= 'a' and <= 'z' or >= '0' and <= '9')) return false;
        return true;
    }
}
