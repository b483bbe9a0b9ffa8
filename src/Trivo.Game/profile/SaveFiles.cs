using Trivo.Engine;

namespace Trivo.Game.Profile;

/// <summary>
/// Whole-file reads and writes of the save files in the data folder. Writes go through a temporary
/// file that is flushed and renamed over the old one, so a crash mid-write leaves the old or the new
/// file, never a torn one. Nothing here throws: failures return false or null and are reported.
/// </summary>
public static class SaveFiles
{
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Every failed read or write: "read_path" or "write_path", the path and the failure message.</summary>
    public static event Action<string, string, string>? IoFailure;

    public static string DataPath(string fileName) => App.Paths.Data(fileName);

    public static bool Write(string path, ReadOnlySpan<byte> data)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, data);
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            IoFailure?.Invoke("write_path", path, e.Message);
            return false;
        }
    }

    public static byte[]? Read(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            IoFailure?.Invoke("read_path", path, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Keeps a damaged file for inspection as "name.corrupt" (replacing an older one) instead of
    /// letting the next save overwrite it silently.
    /// </summary>
    public static void MoveAside(string path)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, path + CorruptSuffix, overwrite: true);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            IoFailure?.Invoke("write_path", path + CorruptSuffix, e.Message);
        }
    }

    private static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
            or System.Security.SecurityException;
}
