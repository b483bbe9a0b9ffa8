/*
 * Exercises the analytics files on disk: the saved analytics data, the logs of the desktop
 * services and the attribution settings. Each test opens an AnalyticsWorld, finds its paths
 * through App.Paths and reads or writes real files there. Restart followed by Start plays a new
 * run over the same data, while the settings tests call Load directly after writing the file.
 * Content that cannot be used must lead to the defaults, and damaged bytes must still be found
 * under the corrupt suffix.
 */
namespace Trivo.Tests.Analytics;

using System.Text.Json;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.Analytics;
using Trivo.Game.Profile;

public class AnalyticsFilesTests
{
    [Fact]
    public void Analytics_data_survives_a_restart_and_a_damaged_file_gives_the_defaults()
    {
        using var w = new AnalyticsWorld();
        w.Start();
        string path = App.Paths.Data(AnalyticsData.FileName);
        Assert.True(File.Exists(path)); // the defaults were written at the first start
        GameState.Instance.AnalyticsData.SetStarRallyData(12, "rally-77");
        // Adds to the 12 stars set above, so the next run must read 18 with the event time
        // unchanged.
        GameState.Instance.AnalyticsData.AddStarRallyStars(6);

        w.Restart();
        w.Start();
        Assert.Equal((18, "rally-77"), (GameState.Instance.AnalyticsData.StarRallyCurrentStars, GameState.Instance.AnalyticsData.StarRallyCurrentEventTime));

        // Keeps only the first five bytes, as a write cut short would leave the file.
        byte[] damaged = File.ReadAllBytes(path)[..5];
        File.WriteAllBytes(path, damaged);
        w.Restart();
        w.Start();
        Assert.Equal((0, ""), (GameState.Instance.AnalyticsData.StarRallyCurrentStars, GameState.Instance.AnalyticsData.StarRallyCurrentEventTime));
        // The copy set aside must hold the damaged bytes exactly, so nothing of the player's file
        // is lost when the defaults take over.
        Assert.Equal(damaged, File.ReadAllBytes(path + SaveFiles.CorruptSuffix));
    }

    [Fact]
    public void Desktop_services_write_one_json_line_per_event_with_the_parameters_in_order()
    {
        using var w = new AnalyticsWorld();
        var analytics = new DesktopAnalyticsService();
        var attribution = new DesktopAttributionService();
        var social = new DesktopSocialAppEvents();
        AnalyticsEvents.UseServices(analytics, attribution, social);
        Directory.CreateDirectory(w.DataDirectory);
        // The token has to be well formed: a malformed one would be replaced by the default, and
        // the check below that the log leaves it out would prove nothing.
        File.WriteAllText(App.Paths.Data(AttributionSettings.FileName), """{"app_token": "abcdef123456"}""");
        Trivo.Game.Net.ServerEvents.Make();
        GameState.Instance.Init();
        TrivoAnalytics.Init();
        // Both parameter lists are filled before anything is logged below, since the count of
        // pairs at the end relies on them.
        TrivoAnalytics.SetGlobalEventParameters();
        TrivoAnalytics.SetDynamicGlobalParameters();
        TrivoAnalytics.StartOutsideServices();

        // The quote and the line break must be escaped in the log. Written raw, they would break
        // the JSON or split the event over two lines, and the parse below would throw.
        AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.OUT_OF_LIVES, [new("level", "1"), new("quote", "a \"b\"\n")]);
        AnalyticsEvents.LogAttributionAdRevenueEvent("mediation", 0.25, "net", "unit", "level_failed");

        var line = analytics.Log.ReadLines().Select(l => JsonDocument.Parse(l).RootElement)
            .Last(e => e.GetProperty("event").GetString() == TrivoAnalytics.OUT_OF_LIVES);
        Assert.True(DateTime.TryParse(line.GetProperty("time").GetString(), out _));
        // Parameters are logged as an array of two-item arrays, not as an object, which keeps both
        // their order and a key that occurs twice.
        var pairs = line.GetProperty("params").EnumerateArray().Select(a => (a[0].GetString(), a[1].GetString())).ToArray();
        Assert.Equal(("level", "1"), pairs[0]);
        Assert.Equal(("quote", "a \"b\"\n"), pairs[1]);
        Assert.Equal("level", pairs[^5].Item1); // the dynamic "level" again: both kept
        // Two of the event's own, seven global and five dynamic parameters make 14; the five
        // dynamic ones come last, so ^5 above is the first of them.
        Assert.Equal(14, pairs.Length);

        string attributionLog = File.ReadAllText(attribution.Log.FilePath);
        // The settings file gave only an app token, so the first open still goes out under its
        // default event token.
        Assert.Contains("fopen0", attributionLog);
        Assert.Contains("\"placement\":\"level_failed\"", attributionLog);
        Assert.DoesNotContain("abcdef123456", attributionLog); // the app token is never logged
        Assert.Contains(TrivoAnalytics.APP_OPEN_D0, File.ReadAllText(social.Log.FilePath));
    }

    /// <summary>A settings file with bytes that are not UTF-8, in a key or a value, or not JSON at all: the defaults, no crash, and the file kept aside.</summary>
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x70, 0x70, 0x5F, 0x74, 0x6F, 0x6B, 0x65, 0x6E, 0x22, 0x3A, 0x22, 0xC3, 0x28, 0x22, 0x7D })] // {"app_token":"\xC3("}
    [InlineData(new byte[] { 0x7B, 0x22, 0x65, 0x76, 0x65, 0x6E, 0x74, 0x5F, 0x74, 0x6F, 0x6B, 0x65, 0x6E, 0x73, 0x22, 0x3A, 0x7B, 0x22, 0xFF, 0x22, 0x3A, 0x31, 0x7D, 0x7D })] // {"event_tokens":{"\xFF":1}}
    [InlineData(new byte[] { 0x7B, 0x6E, 0x6F })] // {no
    public void Damaged_attribution_settings_give_the_defaults_and_are_kept_aside(byte[] bytes)
    {
        using var w = new AnalyticsWorld();
        string path = App.Paths.Data(AttributionSettings.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);

        var s = AttributionSettings.Load();
        Assert.Equal(AttributionSettings.DefaultAppToken, s.AppToken);
        Assert.Equal(AttributionSettings.DefaultEventTokens, s.EventTokens);
        // Load moves the damaged file away and writes no defaults in its place, so the path is
        // empty afterwards.
        Assert.False(File.Exists(path));
        Assert.Equal(bytes, File.ReadAllBytes(path + AtomicFile.CorruptSuffix));
    }

    [Fact]
    public void Attribution_settings_take_well_formed_tokens_and_keep_the_defaults_otherwise()
    {
        using var w = new AnalyticsWorld();
        string path = App.Paths.Data(AttributionSettings.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);

        // Each entry is judged on its own. The six-character "zz99aa" replaces its default;
        // "TOOLONG1", at eight characters, and the upper-case "ABCDEF" leave theirs in place; a
        // name without a default is not added.
        File.WriteAllText(path, """
            {"app_token": "abcdef123456",
             "event_tokens": {"first_open": "zz99aa", "lvl_50": "TOOLONG1", "lvl_40": "ABCDEF", "unknown": "aaaaaa"}}
            """);
        var s = AttributionSettings.Load();
        Assert.Equal("abcdef123456", s.AppToken);
        Assert.Equal("zz99aa", s.EventTokens[TrivoAnalytics.FIRST_OPEN]);
        Assert.Equal("lvl050", s.EventTokens["lvl_50"]);
        Assert.Equal("lvl040", s.EventTokens["lvl_40"]);
        Assert.False(s.EventTokens.ContainsKey("unknown"));

        // Here the JSON is valid and only the token is malformed; the next write is not JSON at
        // all. Both must end at the default app token.
        File.WriteAllText(path, """{"app_token": "Short"}""");
        Assert.Equal(AttributionSettings.DefaultAppToken, AttributionSettings.Load().AppToken);
        File.WriteAllText(path, "{not json");
        Assert.Equal(AttributionSettings.DefaultAppToken, AttributionSettings.Load().AppToken);

        // Every milestone the game can raise has a default token of the service's format.
        string[] milestones = [TrivoAnalytics.FIRST_OPEN, TrivoAnalytics.FIRST_GAME_START, TrivoAnalytics.APP_OPEN_D0, TrivoAnalytics.APP_OPEN_D1,
            TrivoAnalytics.APP_OPEN_D2, TrivoAnalytics.APP_OPEN_D3, TrivoAnalytics.APP_OPEN_D7, TrivoAnalytics.D1_GAME_START,
            TrivoAnalytics.D1_GAME_COUNT_4PLUS, .. TrivoAnalytics.MilestoneLevels.Select(l => TrivoAnalytics.LEVEL_EVENT_PREFIX + l)];
        // The second argument is the required length: six characters for event tokens, twelve for
        // the app token. A new milestone needs a default token here and a place in the list above.
        Assert.All(milestones, m => Assert.True(AttributionSettings.IsToken(AttributionSettings.DefaultEventTokens[m], 6), m));
        Assert.True(AttributionSettings.IsToken(AttributionSettings.DefaultAppToken, 12));
    }
}
