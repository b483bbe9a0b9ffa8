namespace Trivo.Tests.Ads;

using System.Globalization;
using System.Text.Json;
using Trivo.Game.App;
using Trivo.Game.Monetisation.Ads;
using Trivo.Tests.Window;

/// <summary>
/// A new player's first sixty levels in a real process, read back from the analytics log: the
/// interstitials come at the configured start level, interval and cooldown, the bot takes a continue
/// with an ad, and the endless sale opens at level 51. The run keeps the game's clock on its frames,
/// so the cooldowns pass at the pace of play, and the bot slips now and then as a person does, so
/// its cart sometimes fills.
/// </summary>
[Trait("Speed", "Slow")]
public class SixtyLevelRunTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "trivo-tests", "sixty-" + Guid.NewGuid().ToString("N"));

    private sealed record Event(DateTime Time, string Name, Dictionary<string, string> Params)
    {
        public int Level => int.Parse(Params["level"], CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task Sixty_levels_meet_the_interstitials_a_continue_ad_and_the_endless_sale()
    {
        // A run that gets stuck a couple of times in sixty levels, so a continue with an ad shows up:
        // with seed 1 the bot now wins every level at the first try.
        using (var game = new GameProcess("--headless", "--frame-clock", "--offline", "--autoplay", "--seed", "5",
            "--slip-chance", "0.1", "--stop-at-level", "60", "--data-dir", _data))
        {
            int code = game.WaitForExit(TimeSpan.FromMinutes(5));
            string output = await game.StdOut;
            Assert.True(code == 0, $"exit {code}\n{output}\n{await game.StdErr}");
            Assert.Contains("level 60: won, ", output);
        }
        var log = ReadLog();
        var rules = InterstitialAdsConfig.Default;
        var wins = log.Where(e => e.Name == "level_complete").ToList();
        Assert.Equal(Enumerable.Range(1, 60), wins.Select(e => e.Level));

        var starts = log.Where(e => e.Name == "int_ad_start").ToList();
        var finishes = log.Where(e => e.Name == "int_ad_finish").ToList();
        Assert.Equal(starts.Count, finishes.Count);
        Assert.True(starts.Count > 1, $"{starts.Count} interstitials");
        // An interstitial runs its seconds of frames, and the game's clock shows them.
        for (int i = 0; i < starts.Count; i++)
            Assert.InRange((finishes[i].Time - starts[i].Time).TotalSeconds, new HouseAdSettings().InterstitialSeconds, 60);
        Assert.All(starts, s => Assert.True(s.Level >= rules.LevelUnlockNumber, $"interstitial at level {s.Level}"));

        // Replays the rules over the run: where the interval and the cooldown allowed one when a level
        // was won, an interstitial follows before the next level; none shows where they did not allow it.
        // One after a failed level counts for both, as the game keeps one record of the last.
        int lastAdLevel = 0;
        DateTime? lastClosed = null;
        for (int i = 0; i < log.Count; i++)
        {
            var e = log[i];
            if (e.Name == "int_ad_start" && e.Params["placement"] == "level_failed")
            {
                lastAdLevel = e.Level;
                lastClosed = log.Skip(i).First(f => f.Name == "int_ad_finish").Time;
            }
            // The run ends on the last win, before its popup could lead anywhere.
            if (e.Name != "level_complete" || e == wins[^1]) continue;
            int level = e.Level + 1; // the rules see the level the win leads to
            var following = log.Skip(i + 1).TakeWhile(f => f.Name != "level_start").ToList();
            var shown = following.FirstOrDefault(f => f.Name == "int_ad_start");
            bool allowed = level >= rules.LevelUnlockNumber && level - lastAdLevel > rules.AdIntervalLevelComplete;
            bool cooled = lastClosed is not { } closed || (e.Time - closed).TotalSeconds >= rules.CooldownTimeOnLevelComplete;
            if (allowed && cooled) Assert.True(shown != null, $"no interstitial after level {e.Level}");
            if (shown == null) continue;
            Assert.True(allowed, $"interstitial after level {e.Level}, the last at {lastAdLevel}");
            Assert.True(lastClosed is not { } c || (shown.Time - c).TotalSeconds >= rules.CooldownTimeOnLevelComplete,
                $"interstitial after level {e.Level} within the cooldown");
            lastAdLevel = shown.Level;
            lastClosed = following.First(f => f.Name == "int_ad_finish").Time;
        }

        // At least one continue was taken with an ad, no more than a day's limit, and none too early.
        var resumeAds = log.Where(e => e.Name == "rew_ad_success" && e.Params["adtype_id"].StartsWith("level_resume_", StringComparison.Ordinal)).ToList();
        var rewarded = RewardedAdsConfig.Default;
        Assert.InRange(resumeAds.Count, 1, rewarded.ResumeRewardedAdLimit);
        Assert.All(resumeAds, a => Assert.True(a.Level >= rewarded.ResumeRewardedAdStartLvl));

        // The endless sale opened on the menu before level 51, and the bot took its free pack.
        var sale = log.Where(e => e.Name == "endless_reward").ToList();
        Assert.NotEmpty(sale);
        Assert.Equal(GameRules.EndlessSaleEnablesAtLevel + 1, sale[0].Level);
    }

    private List<Event> ReadLog()
    {
        var events = new List<Event>();
        foreach (string line in File.ReadLines(Path.Combine(_data, "analytics.log.jsonl")))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var ps = new Dictionary<string, string>();
            // A key given twice keeps its last value, as the analytics service reads it.
            foreach (var pair in root.GetProperty("params").EnumerateArray()) ps[pair[0].GetString()!] = pair[1].GetString()!;
            var time = DateTime.Parse(root.GetProperty("time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
            events.Add(new Event(time, root.GetProperty("event").GetString()!, ps));
        }
        return events;
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
