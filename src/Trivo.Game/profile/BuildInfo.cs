namespace Trivo.Game.Profile;

using Trivo.Game.App;

/// <summary>The running app's version text "a.b.c" and its build number a × 1000000 + b × 1000 + c.</summary>
public static class BuildInfo
{
    /// <summary>Preference key of the version text last started.</summary>
    public const string BuildVersionKey = "build_version";

    public static string VersionText() => Utils.Platform.GetBuildVersion();

    public static ulong BuildNumber() => Utils.Common.GetBuildVersion();
}
