namespace Trivo.Game.Profile;

using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// The save files of the data folder: whole-file writes through a temporary file that is flushed and
/// renamed over the old one (so a crash mid-write leaves the old or the new file), whole-file reads,
/// and damaged files kept aside. Nothing here throws; failures are reported as IO failures.
/// </summary>
public static class SaveFiles
{
    public const string CorruptSuffix = ".corrupt";

    public static string DataPath(string fileName) => App.Paths.Data(fileName);

    public static bool Write(string path, ReadOnlySpan<byte> data) => Utils.Common.WriteToFile(data, path);

    public static byte[]? Read(string path) => Utils.Common.ReadFromFile(path);

    /// <summary>
    /// Keeps a damaged file for inspection as "name.corrupt" (replacing an older one) instead of
    /// letting the next save overwrite it silently.
    /// </summary>
    public static void MoveAside(string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, path + CorruptSuffix, overwrite: true);
            TrivoLogger.LogWarning(LogTags.Core, "Damaged save file kept as {0}", path + CorruptSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TrivoLogger.LogWarning(LogTags.Core, "Could not keep damaged {0}: {1}", path, e.Message);
        }
    }
}
