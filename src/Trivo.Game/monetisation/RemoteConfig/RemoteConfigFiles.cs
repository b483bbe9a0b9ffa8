namespace Trivo.Game.Monetisation.RemoteConfig;

using System.Globalization;

/// <summary>
/// Where each kind of configuration file lives: its name in the assets and data folders, its path on
/// the remote file host (below "trivo/dist/", with the id in decimal) and the largest file of it
/// the game accepts from a download.
/// </summary>
public static class RemoteConfigFiles
{
    public const int Count = (int)RemoteConfigName.MaxName;
    public const string BasePath = "trivo/dist/";

    private static readonly string[] _localNames =
        ["bundle_levels", "interstitial_ads.bin", "rewarded_ads.bin", "endless_sale.bin", "skill_config.bin"];

    private static readonly string[] _remotePatterns =
    [
        "levels/levels.a.{0}.android.bin", "ads/interstitial.{0}.bin", "ads/rewarded.{0}.bin",
        "endless_sale/endless_sale.{0}.bin", "skill_category/skill_category.{0}.bin",
    ];

    // A level list of a few hundred levels is about 100 KB; the small tables are a few hundred bytes.
    private static readonly int[] _maxBytes = [2 * 1024 * 1024, 4 * 1024, 4 * 1024, 64 * 1024, 16 * 1024];

    public static string LocalName(RemoteConfigName name) => _localNames[Index(name)];

    public static int MaxBytes(RemoteConfigName name) => _maxBytes[Index(name)];

    /// <summary>The file's path below the base path, e.g. "ads/interstitial.7.bin".</summary>
    public static string RemotePath(RemoteConfigName name, ushort id) =>
        string.Format(CultureInfo.InvariantCulture, _remotePatterns[Index(name)], id);

    /// <summary>The remote path pattern of a kind, with "{0}" where the id goes.</summary>
    public static string RemotePattern(RemoteConfigName name) => _remotePatterns[Index(name)];

    private static int Index(RemoteConfigName name) =>
        (uint)name < Count ? (int)name : throw new ArgumentOutOfRangeException(nameof(name), name, "not a configuration kind");
}
