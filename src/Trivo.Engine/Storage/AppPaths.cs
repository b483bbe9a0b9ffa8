/*
 * Settles two absolute folders at construction, each taken from the caller's argument or, when
 * that is null, from an environment variable and then a fallback. Data and Asset only join names
 * onto these folders. Nothing here creates a folder, so writers must do that themselves.
 */
namespace Trivo.Engine.Storage;
/// <summary>The persistent data folder (writable) and the read-only assets folder.</summary>
public sealed class AppPaths
{
    public AppPaths(string? dataDirectory, string? assetsDirectory)
    {
        DataDirectory = Path.GetFullPath(dataDirectory ?? DefaultDataDirectory());
        AssetsDirectory = Path.GetFullPath(assetsDirectory ?? FindAssetsDirectory());
    }

    public string DataDirectory { get; }
    public string AssetsDirectory { get; }

    public string Data(string fileName) => Path.Combine(DataDirectory, fileName);
    public string Asset(string relativePath) => Path.Combine(AssetsDirectory, relativePath);

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "trivo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "trivo");
    }

    /// <summary>The assets folder beside the program, else the nearest "assets" folder above it (a source checkout).</summary>
    public static string FindAssetsDirectory()
    {
        var env = Environment.GetEnvironmentVariable("TRIVO_ASSETS");
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // A folder counts only if it contains "fonts": starting in /a/bin/out, a /a/bin/assets
            // without it is passed over and the search goes on to /a/assets.
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        // Last resort when no parent matched; this path may not exist.
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
