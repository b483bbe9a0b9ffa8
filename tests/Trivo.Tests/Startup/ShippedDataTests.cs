namespace Trivo.Tests.Startup;

using Trivo.Engine.Storage;
using Trivo.Game.App.Composition;
using Trivo.Game.App.Features;
using Trivo.Game.Live.Chests;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.Weekly;
using Trivo.Tests.Support;
using Trivo.Tests.Window;

public class ShippedDataTests
{
    private static readonly string[] FaultKinds = ["missing", "halved", "flipped", "garbage"];

    /// <summary>
    /// Every file in the game's assets folder with every kind of damage: a file added to the game
    /// without a check of its own shows up here. The font's licence is text for people, never read.
    /// </summary>
    public static TheoryData<string, string> EveryShippedFileDamaged()
    {
        var cases = new TheoryData<string, string>();
        string source = AppPaths.FindAssetsDirectory();
        // dist/ is the file host's: the game never reads it at start, and checks what it downloads from there.
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories)
                     .Where(f => !f.EndsWith(".txt", StringComparison.Ordinal))
                     .Where(f => !Path.GetRelativePath(source, f).StartsWith("dist" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                     .Order(StringComparer.Ordinal))
            foreach (var fault in FaultKinds)
                cases.Add(Path.GetRelativePath(source, file), fault);
        return cases;
    }

    internal static string CopyOfAssets()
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

    internal static void Damage(string path, string fault)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (fault)
        {
            case "missing": File.Delete(path); break;
            case "halved": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "flipped":
                // Every bit of the first word: a file's root offset or a font's version.
                for (int i = 0; i < Math.Min(4, bytes.Length); i++) bytes[i] ^= 0xFF;
                File.WriteAllBytes(path, bytes);
                break;
            default: File.WriteAllBytes(path, Enumerable.Repeat((byte)0xA5, bytes.Length).ToArray()); break;
        }
    }

    [Fact]
    public void The_shipped_data_passes_its_checks() => Assert.Null(ShippedData.FindProblem(AppPaths.FindAssetsDirectory()));

    /// <summary>
    /// A damaged file the game cannot do without stops the start with its name; a feature's optional
    /// file passes the start-up check and fails its own, so the feature goes off instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryShippedFileDamaged))]
    public void Every_shipped_file_damaged_in_turn_is_caught(string file, string fault)
    {
        string assets = CopyOfAssets();
        string path = Path.Combine(assets, file);
        Damage(path, fault);
        string? problem = ShippedData.FindProblem(assets);
        if (GameFeatures.Registry.ShippedFiles.FirstOrDefault(f => f.Optional && f.RelativePath == file) is { } optional)
        {
            Assert.Null(problem);
            if (fault != "missing") Assert.NotNull(optional.Problem(File.ReadAllBytes(path)));
            return;
        }
        Assert.NotNull(problem);
        Assert.Contains(path, problem);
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

    /// <summary>A bad week's theme turns the weekly event off, a bad challenge list the daily challenge; the rest of the menu stays.</summary>
    [Theory]
    [InlineData("weekly/bundle_weekly_event_2.bin", typeof(WeeklyMenu))]
    [InlineData("weekly/bundle_weekly_event_8.bin", typeof(WeeklyMenu))]
    [InlineData("DailyChallenges.bin", typeof(DailyChallengeMenu))]
    public void A_bad_theme_or_challenge_list_turns_its_feature_off(string file, Type menu)
    {
        string assets = CopyOfAssets();
        Damage(Path.Combine(assets, file), "flipped");
        using (new TestEngine(assetsDirectory: assets))
        {
            GameFeatures.Attach();
            var parts = GameFeatures.Registry.MakeMenuParts();
            Assert.DoesNotContain(parts, p => p.GetType() == menu);
            Assert.Contains(parts, p => p is ChestsMenu);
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

        // The frame limit makes a game that starts in spite of the damage end by itself, so the
        // test fails on the exit code rather than by waiting.
        using var game = new GameProcess(new Dictionary<string, string> { ["TRIVO_ASSETS"] = assets },
            "--headless", "--data-dir", data, "--frames", "60");
        int code = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.Equal(3, code);
        Assert.Contains("ItemsDB.bin is damaged", await game.StdErr);
        // The listing must hold nothing but the profile: no new save and no copy kept aside.
        Assert.Equal(["profile.bin"], Directory.GetFiles(data).Select(Path.GetFileName));
        Assert.Equal([1, 2, 3, 4], File.ReadAllBytes(Path.Combine(data, "profile.bin")));
    }

    /// <summary>A damaged reminders' file used to crash every start (exit 134): now it is named and the start stops cleanly.</summary>
    [Fact]
    public async Task A_damaged_notifications_file_stops_the_start_with_its_name()
    {
        string assets = CopyOfAssets();
        Damage(Path.Combine(assets, "Notifications.bin"), "garbage");
        string data = Path.Combine(Path.GetDirectoryName(assets)!, "data");

        using var game = new GameProcess(new Dictionary<string, string> { ["TRIVO_ASSETS"] = assets },
            "--headless", "--offline", "--data-dir", data, "--frames", "60");
        Assert.Equal(3, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("Notifications.bin is damaged", await game.StdErr);
    }
}
