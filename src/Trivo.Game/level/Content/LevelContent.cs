namespace Trivo.Game.Level.Content;

using Trivo.Engine.Storage;

/// <summary>Builds assets/bundle_levels from content/levels, or checks that the committed file is current.</summary>
public static class LevelContent
{
    public const string SourceFile = "levels/levels.txt";

    /// <summary>The list's bytes from the source in <paramref name="contentDir"/>, or null and every fault found.</summary>
    public static (byte[]? Bytes, IReadOnlyList<string> Errors) BuildBytes(string contentDir)
    {
        string sourcePath = Path.Combine(contentDir, SourceFile);
        string source;
        try
        {
            source = File.ReadAllText(sourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, [$"{SourceFile}: cannot read: {e.Message}"]);
        }
        var (bytes, errors) = LevelListBuilder.BuildFromSource(source);
        return (bytes, errors.Select(e => $"{SourceFile}: {e}").ToList());
    }

    /// <summary>
    /// Builds the level list from <paramref name="contentDir"/> into <paramref name="assetsDir"/>; with
    /// <paramref name="check"/> writes nothing and fails when the asset differs from what the source makes.
    /// </summary>
    public static bool Build(string contentDir, string assetsDir, bool check, TextWriter log)
    {
        string assetPath = Path.Combine(assetsDir, LevelManager.LevelListFileName);
        var (bytes, errors) = BuildBytes(contentDir);
        if (bytes is null)
        {
            foreach (var error in errors) log.WriteLine("levels: " + error);
            return false;
        }
        if (check)
        {
            byte[]? current = File.Exists(assetPath) ? File.ReadAllBytes(assetPath) : null;
            if (current is not null && current.AsSpan().SequenceEqual(bytes)) return true;
            log.WriteLine($"levels: {assetPath} is stale; rebuild it from {SourceFile}");
            return false;
        }
        AtomicFile.WriteAllBytes(assetPath, bytes);
        log.WriteLine($"levels: wrote {assetPath} ({bytes.Length} bytes)");
        return true;
    }
}
