using System.Globalization;
using Trivo.Engine;

namespace Trivo.Game.Profile;

/// <summary>The running app's version text "a.b.c" and its build number a × 1000000 + b × 1000 + c.</summary>
public static class BuildInfo
{
    /// <summary>Preference key of the version text last started.</summary>
    public const string BuildVersionKey = "build_version";

    public static string VersionText() => App.Device.AppVersion;

    public static ulong BuildNumber() => BuildNumber(VersionText());

    public static ulong BuildNumber(string version)
    {
        var parts = version.Split('.');
        return Part(parts, 0) * 1000000UL + Part(parts, 1) * 1000UL + Part(parts, 2);
    }

    private static ulong Part(string[] parts, int index) =>
        index < parts.Length && ulong.TryParse(parts[index], NumberStyles.None, CultureInfo.InvariantCulture, out ulong v) ? v : 0;
}
