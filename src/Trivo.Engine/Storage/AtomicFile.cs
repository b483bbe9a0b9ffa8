namespace Trivo.Engine.Storage;

/// <summary>
/// Whole-file writes that never leave a torn file: write a temporary file beside the target,
/// flush it to disk, then rename it over the target. Damaged files are kept aside under numbered
/// names instead of being written over.
/// </summary>
public static class AtomicFile
{
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Writes the whole file; a failed write throws and leaves neither a torn target nor its temporary file behind.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Moves a damaged file to "name.corrupt" ("name.corrupt.2", "name.corrupt.3", ... when earlier
    /// copies are there: a kept copy is never replaced). Returns where it went, or null when there is
    /// no such file or it could not be moved (the reason in <paramref name="error"/>).
    /// </summary>
    public static string? KeepAside(string path, out Exception? error)
    {
        error = null;
        try
        {
            if (!File.Exists(path)) return null;
            string kept = path + CorruptSuffix;
            for (int n = 2; File.Exists(kept) || Directory.Exists(kept); n++) kept = path + CorruptSuffix + "." + n;
            File.Move(path, kept, overwrite: false);
            return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e;
            return null;
        }
    }

    /// <summary>True when the bytes are valid UTF-8 throughout (text settings files are checked with it before they are read).</summary>
    public static bool IsValidUtf8(ReadOnlySpan<byte> bytes) => System.Text.Unicode.Utf8.IsValid(bytes);
}
