/*
 * Exercises EndlessSaleData without a menu: which theme runs, when it ends and what its file
 * keeps. The nested Fixture supplies what the sale reads from outside, namely a fake clock, the
 * player's level and the theme bundles, and the sale asks for them when it needs them, so a test
 * can change them midway. The usual path is WithThemes, StartNewTheme, then either purchases or a
 * clock advance followed by UpdateCurrentState, and StartNewTheme again. Calling Open a second
 * time reads the same file and so stands for the next run of the game.
 */
namespace Trivo.Tests.EndlessSale;

using Trivo.Engine.Time;
using Trivo.Game.Live.EndlessSale;
using Trivo.Game.Profile;
using Trivo.Tests.Support;

/// <summary>The sale's rules on a fake clock: theme order, a theme's end by time and by taking every pack, and its file.</summary>
public class EndlessSaleDataTests
{
    private static readonly DateTime Start = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The packs carry default content; these tests depend on how many there are and on the
    /// duration, one hour unless given.
    /// </summary>
    private static EndlessSaleThemeSO Theme(string id, int packs, long seconds = 3600) => new()
    {
        Name = id,
        DurationInSeconds = seconds,
        Packs = Enumerable.Range(0, packs).Select(_ => new EndlessSalePackSO()).ToList(),
    };

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the clock exists when the engine
        /// is built, and tests and engine share the one instance.
        /// </summary>
        public readonly FakeClock Clock = new(Start);
        public readonly TestEngine Engine;
        /// <summary>
        /// Starts just past the level limit. The sale reads it through a delegate, so a change made
        /// after Open still counts.
        /// </summary>
        public ushort Level = 51;
        /// <summary>
        /// Stands for the theme content on disk; an id without an entry gives null, as a missing
        /// bundle would.
        /// </summary>
        public readonly Dictionary<string, EndlessSaleThemeSO> Bundles = new()
        {
            ["a"] = Theme("a", 3), ["b"] = Theme("b", 2), ["c"] = Theme("c", 4),
        };

        public Fixture() { Engine = new TestEngine(clock: Clock); }

        public EndlessSaleData Open()
        {
            var data = new EndlessSaleData(() => Level, id => Bundles.GetValueOrDefault(id));
            data.Load();
            return data;
        }

        /// <summary>
        /// The order of the arguments is the order in which the themes take turns.
        /// </summary>
        public EndlessSaleData WithThemes(params (string, bool)[] themes)
        {
            var data = Open();
            // The named themes follow the four shipped ones, which stay switched off.
            data.UpdateRemoteParameters(themes);
            return data;
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_new_player_has_the_four_themes_switched_off_and_no_sale_even_past_level_50()
    {
        using var f = new Fixture();
        var data = f.Open();
        Assert.Equal(EndlessSaleData.DefaultThemes, data.Themes.Select(t => t.Id));
        Assert.All(data.Themes, t => Assert.False(t.IsThemeEnabled));
        // The fixture's level is already 51, so the switched-off themes, not the level, are what
        // keeps the sale from starting.
        data.StartNewTheme();
        Assert.Equal((SaleState.NotStarted, "", -1), (data.CurrState, data.CurrThemeId, data.CurrPackId));
    }

    [Theory]
    [InlineData(50, false)]
    [InlineData(51, true)]
    public void The_sale_starts_only_after_level_50(int level, bool starts)
    {
        using var f = new Fixture();
        var data = f.WithThemes(("a", true));
        f.Level = (ushort)level;
        data.StartNewTheme();
        Assert.Equal(starts ? SaleState.Active : SaleState.NotStarted, data.CurrState);
    }

    [Fact]
    public void Packs_are_taken_in_order_and_taking_the_last_ends_the_theme_but_the_next_waits_for_its_time()
    {
        using var f = new Fixture();
        var data = f.WithThemes(("a", true), ("b", true));
        data.StartNewTheme();
        Assert.Equal(("a", 0, SaleState.Active, 3600L), (data.CurrThemeId, data.CurrPackId, data.CurrState, data.TimeLeftInEvent));
        Assert.Equal(new DateTimeOffset(Start).ToUnixTimeMilliseconds(), data.CurrThemeStartTimeInMs);

        // CurrPackId is the zero-based index of the pack on offer. With three packs, two purchases
        // lead to 2, the last pack; the third leads to 3, equal to the pack count, which ends the
        // theme. A fourth is ignored.
        data.OnCurrPackPurchased();
        data.OnCurrPackPurchased();
        Assert.Equal((1 + 1, SaleState.Active), (data.CurrPackId, data.CurrState));
        data.OnCurrPackPurchased();
        Assert.Equal((3, SaleState.AllPacksBought, true), (data.CurrPackId, data.CurrState, data.AllPacksBought));
        data.OnCurrPackPurchased();
        Assert.Equal(3, data.CurrPackId);

        // A running theme is never replaced; a finished one gives way to the next in order.
        f.Clock.Advance(TimeSpan.FromMinutes(30));
        // Half of the 3600 seconds is left, and StartNewTheme still moves on to b: the state
        // AllPacksBought is enough, the time need not have run out.
        Assert.Equal(1800, data.TimeLeftInEvent);
        data.StartNewTheme();
        Assert.Equal(("b", 0), (data.CurrThemeId, data.CurrPackId));
        data.StartNewTheme();
        Assert.Equal("b", data.CurrThemeId);
    }

    [Fact]
    public void A_theme_ends_when_its_time_is_up_and_the_next_enabled_theme_follows_cyclically()
    {
        using var f = new Fixture();
        var data = f.WithThemes(("a", true), ("b", false), ("c", true));
        data.StartNewTheme();
        data.OnCurrPackPurchased();

        // Half a second before the end the whole seconds left are already 0, yet the theme is
        // still active. The end is therefore judged on the finer time, not on TimeLeftInEvent, and
        // comes at exactly 3600 seconds.
        f.Clock.Advance(TimeSpan.FromSeconds(3599.5));
        data.UpdateCurrentState();
        Assert.Equal((SaleState.Active, 0L), (data.CurrState, data.TimeLeftInEvent));
        f.Clock.Advance(TimeSpan.FromSeconds(0.5));
        // The state changes in this call, so the clock has to be moved before it.
        data.UpdateCurrentState();
        Assert.Equal((SaleState.Finished, true), (data.CurrState, data.SaleOver));

        // The search goes on from a, skips b because it is disabled and takes c. After c it wraps
        // round past the disabled shipped themes to a.
        data.StartNewTheme();
        Assert.Equal(("c", 0, SaleState.Active), (data.CurrThemeId, data.CurrPackId, data.CurrState));
        f.Clock.Advance(TimeSpan.FromHours(2));
        data.UpdateCurrentState();
        data.StartNewTheme();
        Assert.Equal("a", data.CurrThemeId);
    }

    [Fact]
    public void A_lone_enabled_theme_is_not_repeated_straight_after_itself_but_starts_again_from_not_started()
    {
        using var f = new Fixture();
        var data = f.WithThemes(("a", true), ("b", false), ("c", false));
        data.StartNewTheme();
        f.Clock.Advance(TimeSpan.FromHours(2));
        data.UpdateCurrentState();
        // The one enabled theme has just ended, so this call finds no other and resets the sale.
        // With no current theme to avoid, the next call may pick a again, which is why it takes
        // two calls.
        data.StartNewTheme();
        Assert.Equal((SaleState.NotStarted, "", -1), (data.CurrState, data.CurrThemeId, data.CurrPackId));
        data.StartNewTheme();
        Assert.Equal(("a", SaleState.Active), (data.CurrThemeId, data.CurrState));
    }

    [Fact]
    public void Remote_flags_update_known_themes_and_append_new_ones_and_a_missing_bundle_leaves_the_sale_off()
    {
        using var f = new Fixture();
        var data = f.WithThemes(("a", false), ("b", true));
        data.UpdateRemoteParameters(new[] { ("b", false), ("zz", true), ("a", true) });
        // Known themes keep their place and new ones go to the end, so the order of the incoming
        // list, b, zz, a, does not matter. Skip(4) passes over the shipped themes.
        Assert.Equal(new[] { ("a", true), ("b", false), ("zz", true) }, data.Themes.Skip(4).Select(t => (t.Id, t.IsThemeEnabled)));
        // The same check on a second instance shows that the update was saved.
        Assert.Equal(new[] { ("a", true), ("b", false), ("zz", true) }, f.Open().Themes.Skip(4).Select(t => (t.Id, t.IsThemeEnabled)));
        // The same list again changes nothing and writes nothing.
        File.Delete(data.FilePath);
        // The list leaves out b, and a theme that is not named keeps its flag. With the file
        // deleted, a write would be visible as a new file.
        data.UpdateRemoteParameters(new[] { ("zz", true), ("a", true) });
        Assert.False(File.Exists(data.FilePath));

        // Both enabled themes are now without content, since zz never had a bundle.
        f.Bundles.Remove("a");
        data.StartNewTheme();
        Assert.Equal((SaleState.NotStarted, ""), (data.CurrState, data.CurrThemeId));
    }

    [Fact]
    public void The_file_keeps_the_state_across_runs_and_a_damaged_file_falls_back_to_defaults_kept_aside()
    {
        using var f = new Fixture();
        var data = f.WithThemes(("a", false), ("c", true));
        data.StartNewTheme();
        data.OnCurrPackPurchased();

        var again = f.Open();
        Assert.Equal(new[] { ("a", false), ("c", true) }, again.Themes.Skip(4).Select(t => (t.Id, t.IsThemeEnabled)));
        // The pack total of 4 comes from reopening bundle c, so loading restores the content as
        // well as the saved position.
        Assert.Equal(("c", 1, data.CurrThemeStartTimeInMs, SaleState.Active, 4), (again.CurrThemeId, again.CurrPackId, again.CurrThemeStartTimeInMs, again.CurrState, again.CurrThemeTotalPacks));
        Assert.Equal(EndlessSaleData.FileName, Path.GetFileName(again.FilePath));

        // Leaving the main menu drops the theme's content; coming back reloads it.
        again.OnExitingMainMenu();
        Assert.Null(again.CurrThemeSO);
        again.OnEnteredMainMenu();
        Assert.NotNull(again.CurrThemeSO);

        // Three kinds of damage: cut after 7 bytes, the right length filled with 0xFF, and empty.
        // They reach the reader at different points, and each must end in the defaults.
        foreach (var damage in new Func<byte[], byte[]>[] { b => b[..7], b => Enumerable.Repeat((byte)0xFF, b.Length).ToArray(), _ => Array.Empty<byte>() })
        {
            // Written again from the undamaged instance, so that each round starts from a good
            // file.
            data.Save();
            File.WriteAllBytes(data.FilePath, damage(File.ReadAllBytes(data.FilePath)));
            var fresh = f.Open();
            Assert.Equal(EndlessSaleData.DefaultThemes, fresh.Themes.Select(t => t.Id));
            Assert.Equal((SaleState.NotStarted, "", -1), (fresh.CurrState, fresh.CurrThemeId, fresh.CurrPackId));
            Assert.True(File.Exists(fresh.FilePath));
            // Removes the copies set aside, so the next round does not meet those of this one.
            foreach (var kept in Directory.GetFiles(Path.GetDirectoryName(fresh.FilePath)!, EndlessSaleData.FileName + ".corrupt*")) File.Delete(kept);
        }
    }
}
