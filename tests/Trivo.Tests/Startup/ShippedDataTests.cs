namespace Trivo.Tests.Startup;

using Trivo.Engine.Storage;
using Trivo.Game.App.Composition;
using Trivo.Game.App.Features;
using Trivo.Game.Live.Chests;
using Trivo.Game.Live.Weekly;
using Trivo.Tests.Support;
using Trivo.Tests.Window;

public class ShippedDataTests
{
    public static TheoryData<string, string> Faults()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { "ItemsDB.bin", "bundle_levels", "RandomNames.bin", "fonts/Quicksand-Bold.ttf", "fonts/Quicksand-Medium.ttf" })
            foreach (var fault in new[] { "missing", "halved", "garbage" })
                cases.Add(file, fault);
        return cases;
    }

    private static string CopyOfAssets()
    {
        string dir = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"), "assets");
        string source = AppPaths.FindAssetsDirectory();
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(dir, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        return dir;
    }

    private static void Damage(string path, string fault)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (fault)
        {
            case "missing": File.Delete(path); break;
            case "halved": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            default: File.WriteAllBytes(path, Enumerable.Repeat((byte)0xA5, bytes.Length).ToArray()); break;
        }
    }

    [Fact]
    public void The_shipped_data_passes_its_checks() => Assert.Null(ShippedData.FindProblem(AppPaths.FindAssetsDirectory()));

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_missing_or_damaged_data_file_is_named(string file, string fault)
    {
        string assets = CopyOfAssets();
        Damage(Path.Combine(assets, file), fault);
        string? problem = ShippedData.FindProblem(assets);
        Assert.NotNull(problem);
        Assert.Contains(Path.Combine(assets, file), problem);
        Assert.Contains(fault == "missing" ? "missing" : "damaged", problem);
    }

    /// <summary>
    /// The weekly event's milestone table is an optional file: without a sound one the game starts all
    /// the same, with the weekly event turned off in that engine only (no bar on the menu, no
    /// collectables in the levels), while another engine with the shipped table keeps it.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("garbage")]
    public void A_bad_optional_file_turns_only_its_feature_off(string fault)
    {
        string assets = CopyOfAssets();
        Damage(Path.Combine(assets, "WeeklyProgression.bin"), fault);
        Assert.Null(ShippedData.FindProblem(assets));
        using (new TestEngine(assetsDirectory: assets))
        {
            GameFeatures.Attach();
            Assert.DoesNotContain(GameFeatures.Registry.MakeMenuParts(), p => p is WeeklyMenu);
            Assert.DoesNotContain(GameFeatures.Registry.ItemsInLevels(), i => i.Kind == LevelItemKind.Collectable);
            Assert.Contains(GameFeatures.Registry.MakeMenuParts(), p => p is ChestsMenu);
        }
        using (new TestEngine())
        {
            GameFeatures.Attach();
            Assert.Contains(GameFeatures.Registry.MakeMenuParts(), p => p is WeeklyMenu);
        }
    }

    /// <summary>
    /// An empty items catalogue used to load silently, and the next save dropped every booster the
    /// player owned: now the game stops at start, names the file, and leaves the saved data as it was.
    /// </summary>
    [Fact]
    public async Task The_game_stops_at_start_on_a_damaged_catalogue_and_leaves_saved_data_alone()
    {
        string assets = CopyOfAssets();
        Damage(Path.Combine(assets, "ItemsDB.bin"), "halved");
        string data = Path.Combine(Path.GetDirectoryName(assets)!, "data");
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, "profile.bin"), [1, 2, 3, 4]);

        using var game = new GameProcess(new Dictionary<string, string> { ["TRIVO_ASSETS"] = assets },
            "--headless", "--data-dir", data, "--frames", "60");
        int code = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.Equal(3, code);
        Assert.Contains("ItemsDB.bin is damaged", await game.StdErr);
        Assert.Equal(["profile.bin"], Directory.GetFiles(data).Select(Path.GetFileName));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(Path.Combine(data, "profile.bin")));
    }
}
