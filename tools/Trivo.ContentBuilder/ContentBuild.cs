namespace Trivo.ContentBuilder;
/// <summary>Every data file the app ships, built from content/ into assets/.</summary>
public static class ContentBuild
{
    /// <summary>One builder per data file; add new files here.</summary>
    public static IReadOnlyList<IDataFileBuilder> Builders { get; } =
    [
        new ItemsDbBuilder(),
        new RandomNamesBuilder(),
        new InAppPurchaseItemsBuilder(),
        new LevelsBuilder(),
        new NotificationsConfigBuilder(),
        new NotificationsBuilder(),
        new WeeklyProgressionBuilder(),
        .. WeeklyThemeBuilder.Numbers.Select(n => new WeeklyThemeBuilder(n)),
        new DailyChallengesBuilder(),
        .. RemoteConfigBuilder.All(),
    ];

    /// <summary>The bytes of every data file, by its path inside assets/.</summary>
    public static IReadOnlyList<(string File, byte[] Bytes)> BuildAll(string contentDirectory) =>
        Builders.Select(b => (b.OutputFile, b.Build(contentDirectory))).ToList();

    /// <summary>The data files in <paramref name="assetsDirectory"/> that differ from what the sources build (missing ones included).</summary>
    public static IReadOnlyList<string> FindStale(string contentDirectory, string assetsDirectory)
    {
        var stale = new List<string>();
        foreach (var (file, bytes) in BuildAll(contentDirectory))
        {
            string path = Path.Combine(assetsDirectory, file);
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) stale.Add(file);
        }
        return stale;
    }

    public static void WriteAll(string contentDirectory, string assetsDirectory)
    {
        foreach (var (file, bytes) in BuildAll(contentDirectory))
        {
            string path = Path.Combine(assetsDirectory, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }
}
