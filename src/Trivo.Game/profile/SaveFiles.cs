namespace Trivo.Game.Profile;

using System.Diagnostics;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.App;

/// <summary>
/// The save files of the data folder: whole-file writes through a temporary file that is flushed and
/// renamed over the old one (so a crash mid-write leaves the old or the new file), whole-file reads,
/// and damaged files kept aside. Nothing here throws; failures are reported as IO failures.
/// </summary>
public static class SaveFiles
{
    public const string CorruptSuffix = AtomicFile.CorruptSuffix;
    /// <summary>What the atomic writer adds to a file's name for its temporary copy.</summary>
    public const string TempSuffix = ".tmp";

    public static string DataPath(string fileName) => App.Paths.Data(fileName);

    /// <summary>Writes the whole file; a failure is logged, told to the player once and retried (see <see cref="SaveFailures"/>).</summary>
    public static bool Write(string path, ReadOnlySpan<byte> data)
    {
        if (Utils.Common.WriteToFile(data, path, out var error))
        {
            SaveFailures.Succeeded(path);
            return true;
        }
        SaveFailures.Failed(path, data, error);
        return false;
    }

    public static byte[]? Read(string path) => Utils.Common.ReadFromFile(path);

    /// <summary>How reading a save file went.</summary>
    public enum ReadOutcome { Read, Missing, Denied, Failed }

    /// <summary>
    /// Reads the whole file and says how it went: a file the game may not read (permissions) is
    /// intact as far as anyone knows, unlike one whose read fails midway.
    /// </summary>
    public static ReadOutcome Read(string path, out byte[]? bytes)
    {
        bytes = null;
        if (!File.Exists(path) && !Directory.Exists(path)) return ReadOutcome.Missing;
        bytes = Utils.Common.ReadFromFile(path, out var error);
        if (bytes != null) return ReadOutcome.Read;
        return error is UnauthorizedAccessException ? ReadOutcome.Denied : ReadOutcome.Failed;
    }

    public const string KeptSuffix = ".kept";

    /// <summary>
    /// Keeps <paramref name="bytes"/>, another copy of what <paramref name="path"/> holds, beside it as
    /// "name.kept" ("name.kept.2", ... : a kept copy is never replaced). Returns where it went, or null.
    /// </summary>
    public static string? KeepCopy(string path, ReadOnlySpan<byte> bytes)
    {
        string kept = path + KeptSuffix;
        for (int n = 2; File.Exists(kept) || Directory.Exists(kept); n++) kept = path + KeptSuffix + "." + n;
        return Write(kept, bytes) ? kept : null;
    }

    /// <summary>
    /// Keeps a damaged file for inspection as "name.corrupt" ("name.corrupt.2", "name.corrupt.3", ...
    /// when earlier copies are there: a kept copy is never replaced) instead of letting the next save
    /// overwrite it silently. Returns where it went, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        string? kept = AtomicFile.KeepAside(path, out var error);
        if (kept != null) TrivoLogger.LogWarning(LogTags.Core, "Damaged save file kept as {0}", kept);
        else if (error != null) TrivoLogger.LogWarning(LogTags.Core, "Could not keep damaged {0}: {1}", path, error.Message);
        return kept;
    }

    /// <summary>
    /// Removes the temporary files that writes cut short by a kill left in the data folder ("name.tmp"
    /// beside "name"). Only files older than this process go: a write of this run is never touched,
    /// and the data folder's lock keeps other runs out.
    /// </summary>
    public static void RemoveStaleTemporaries()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        try
        {
            foreach (var file in new DirectoryInfo(App.Paths.DataDirectory).EnumerateFiles("*" + TempSuffix))
            {
                if (file.LastWriteTimeUtc >= started) continue;
                try
                {
                    file.Delete();
                    TrivoLogger.Log(LogTags.Core, "Removed {0}, left by a write that was cut short", file.Name);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    TrivoLogger.LogWarning(LogTags.Core, "Could not remove {0}: {1}", file.FullName, e.Message);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No folder yet, or one the game may not list: nothing of ours to clean.
        }
    }
}
