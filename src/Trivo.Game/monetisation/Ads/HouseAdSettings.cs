namespace Trivo.Game.Monetisation.Ads;

using System.Globalization;
using System.Text.Json;
using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// How the desktop house ads behave, from the optional settings file "house_ads.json" in the data
/// folder, so that every path of an ad can be tried by hand:
/// <c>{"load_seconds": 1.0, "load_fails": false, "show_fails": false, "interstitial_seconds": 5, "rewarded_seconds": 10}</c>.
/// Anything missing or out of range keeps the default.
/// </summary>
public sealed class HouseAdSettings
{
    public const string FileName = "house_ads.json";
    /// <summary>The mediation service's application key (nine lower-case hexadecimal digits).</summary>
    public const string DefaultAppKey = "7a1c0de5f";
    public const string DefaultNetwork = "house";

    public string AppKey { get; set; } = DefaultAppKey;
    /// <summary>The mediation network's name, as the revenue reports and "ad_impression" carry it.</summary>
    public string MediationNetwork { get; set; } = DefaultNetwork;
    /// <summary>Seconds between asking for an ad and it being ready (or failing).</summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>Every load fails: no ad is ever available.</summary>
    public bool LoadFails { get; set; }
    /// <summary>A loaded ad fails when it is shown.</summary>
    public bool ShowFails { get; set; }
    /// <summary>Seconds an interstitial runs before it can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 5f;
    /// <summary>Seconds a rewarded ad runs before its reward is earned and it can be closed.</summary>
    public float RewardedSeconds { get; set; } = 10f;
    /// <summary>The revenue each impression reports, in US dollars.</summary>
    public double Revenue { get; set; } = 0.01;

    public static string FilePath => App.Paths.Data(FileName);

    /// <summary>The defaults with whatever the settings file overrides; never throws.</summary>
    public static HouseAdSettings Load()
    {
        var settings = new HouseAdSettings();
        string path = FilePath;
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            settings.Apply(doc.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            TrivoLogger.LogWarning(LogTags.General, "House ad settings unreadable, using the defaults: {0}", e.GetType().Name);
        }
        return settings;
    }

    private void Apply(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return;
        if (Number(root, "load_seconds", 0, 120) is { } load) LoadSeconds = (float)load;
        if (Number(root, "interstitial_seconds", 0, 120) is { } inter) InterstitialSeconds = (float)inter;
        if (Number(root, "rewarded_seconds", 0, 120) is { } rew) RewardedSeconds = (float)rew;
        if (Number(root, "revenue", 0, 100) is { } revenue) Revenue = revenue;
        if (Flag(root, "load_fails") is { } lf) LoadFails = lf;
        if (Flag(root, "show_fails") is { } sf) ShowFails = sf;
        if (root.TryGetProperty("app_key", out var key) && key.ValueKind == JsonValueKind.String)
        {
            if (IsAppKey(key.GetString()!)) AppKey = key.GetString()!;
            else TrivoLogger.LogWarning(LogTags.General, "House ad app key is not nine lower-case hexadecimal digits; kept the default");
        }
    }

    private static double? Number(JsonElement root, string name, double min, double max) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= min && d <= max ? d : null;

    private static bool? Flag(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;

    public static bool IsAppKey(string value) =>
        value.Length == 9 && value.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"load {LoadSeconds}s{(LoadFails ? " (fails)" : "")}, show{(ShowFails ? " fails" : " ok")}, interstitial {InterstitialSeconds}s, rewarded {RewardedSeconds}s");
}
