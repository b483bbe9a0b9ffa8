/*
 * Checks the rally rules by calling them directly with fixed inputs: when rallies start and end,
 * how practice rivals score, which stored names may be shown and which settings are refused.
 * Nothing is shared between the tests except At, which turns a written time into the Unix seconds
 * the schedule works in.
 */
namespace Trivo.Server.Tests.RankedEvents;

using Trivo.Server.RankedEvents;

/// <summary>The schedule, the practice rivals and the name rules, without a server.</summary>
public sealed class RallyRulesTests
{
    /// <summary>
    /// An offset in the text is honoured: 03:00+02:00 becomes 01:00 UTC, exactly the second rally's
    /// start in the cases below.
    /// </summary>
    private static long At(string utc) => DateTimeOffset.Parse(utc, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();

    [Theory]
    // A day-long rally from Saturday midnight with an hour's pause, across the week's end and the
    // night European summer time begins (rallies keep UTC: the local hour's jump moves nothing).
    [InlineData("2027-03-27T00:00:00Z", "2027-03-27T00:00:00Z", "2027-03-28T01:00:00Z")]
    [InlineData("2027-03-27T23:59:59Z", "2027-03-27T00:00:00Z", "2027-03-28T01:00:00Z")]
    [InlineData("2027-03-28T00:00:00Z", null, "2027-03-28T01:00:00Z")]
    [InlineData("2027-03-28T00:59:59Z", null, "2027-03-28T01:00:00Z")]
    [InlineData("2027-03-28T03:00:00+02:00", "2027-03-28T01:00:00Z", "2027-03-29T02:00:00Z")]
    [InlineData("2027-03-26T12:00:00Z", null, "2027-03-27T00:00:00Z")]
    public void The_schedule_names_the_running_rally_and_the_next_start(string now, string? runningStart, string nextStart)
    {
        // A rally and its pause take 86400 + 3600 = 90000 seconds, so each start falls 25 hours
        // after the last. The start second belongs to the rally and the end second does not: at
        // 00:00 on 28 March nothing runs.
        var s = new RallySchedule(new StarRallyOptions { Epoch = "2027-03-27T00:00:00Z", DurationSeconds = 86400, PauseSeconds = 3600 });
        Assert.Equal(runningStart == null ? null : At(runningStart), s.RunningAt(At(now))?.Start);
        var expectedNext = At(nextStart);
        // While a rally runs, the next start is sought from its end, which steps over the pause;
        // otherwise it is sought from the current time.
        var following = s.RunningAt(At(now)) is { } r ? s.StartingAtOrAfter(r.End) : s.NextAfter(At(now));
        Assert.Equal(expectedNext, following.Start);
    }

    [Fact]
    public void Default_rallies_run_back_to_back_so_one_always_runs()
    {
        var s = new RallySchedule(new StarRallyOptions());
        // A step of 3571 seconds does not divide a day evenly, so the samples drift through
        // different times of day.
        for (long t = At("2026-01-01T00:00:00Z"); t < At("2026-02-01T00:00:00Z"); t += 3571)
        {
            var r = s.RunningAt(t);
            Assert.NotNull(r);
            Assert.Equal(3 * 86400, r.Value.DurationSeconds);
            // With no pause by default, the next rally starts in the very second this one ends.
            Assert.Equal(r.Value.End, s.StartingAtOrAfter(r.Value.End).Start);
        }
    }

    [Fact]
    public void Practice_rivals_are_fixed_by_their_seed_grow_over_the_rally_and_keep_varied_paces()
    {
        const long rally = 3 * 86400;
        long group = SimulatedCompetitors.GroupSeed(7, 1_800_000_000, 1, 0);
        // 49 rivals are what a default group of 50 needs beside a single player.
        var seeds = Enumerable.Range(0, 49).Select(i => SimulatedCompetitors.CompetitorSeed(group, i)).ToArray();
        var finals = seeds.Select(s => SimulatedCompetitors.TotalAfter(s, rally, rally)).ToArray();

        // This has to run before finals is sorted below, since the recomputed totals come in seed
        // order.
        Assert.Equal(finals, seeds.Select(s => SimulatedCompetitors.TotalAfter(s, rally, rally)));
        Assert.Equal(SimulatedCompetitors.Name(seeds[3]), SimulatedCompetitors.Name(seeds[3]));
        Assert.All(seeds, s => Assert.Matches("^[A-Z][a-z]+[A-Z][a-z]*$", SimulatedCompetitors.Name(s)));
        foreach (var s in seeds.Take(10))
        {
            // Thirteen samples, six hours apart, cover hours 0 to 72 with both ends included.
            var totals = Enumerable.Range(0, 13).Select(h => SimulatedCompetitors.TotalAfter(s, h * 6 * 3600, rally)).ToArray();
            Assert.True(totals.Zip(totals.Skip(1)).All(p => p.First <= p.Second), "a total never goes down");
        }
        // Casual and keen rivals side by side: the best ends far ahead of the middle, the last far behind.
        Array.Sort(finals);
        // With 49 sorted totals, index 24 is the true middle. A median of 100, for example, needs
        // a best above 200 and a last below 50.
        int median = finals[finals.Length / 2];
        Assert.InRange(median, 100, 5000);
        Assert.True(finals[^1] > 2 * median && finals[0] < median / 2, string.Join(",", finals));

        // In a quarter-hour try-out rally they still move: most have scored by its end.
        Assert.True(seeds.Count(s => SimulatedCompetitors.TotalAfter(s, 900, 900) > 0) > seeds.Length / 2);
    }

    /// <summary>
    /// The lengths sit on both sides of the limits: 2 and 13 letters fail, 3 and 12 pass.
    /// </summary>
    [Theory]
    [InlineData("Al", false)]
    [InlineData("Ana", true)]
    [InlineData("TwelveLetter", true)]
    [InlineData("ThirteenChars", false)]
    [InlineData("Ana Bel", false)]
    [InlineData("Ana_1", false)]
    [InlineData("Zoë", false)]
    [InlineData("", false)]
    public void A_stored_name_shows_only_when_it_keeps_the_name_rules(string name, bool shown)
    {
        Assert.Equal(shown, PlayerNames.IsValid(name));
        var profile = Support.TestClient.Profile(1, 40, name);
        // FromProfile returns the stored name even when it breaks the rules; replacing it is left
        // to For.
        Assert.Equal(name, PlayerNames.FromProfile(profile));
        string row = PlayerNames.For("user-1", profile);
        Assert.Equal(shown, row == name);
        // A substitute must itself pass the rules, and the next check needs it to be the same for
        // the same user, so a row keeps its name between reads.
        Assert.True(PlayerNames.IsValid(row));
        Assert.Equal(row, PlayerNames.For("user-1", profile));
    }

    /// <summary>
    /// Each message is matched as a fragment of the error; a null message marks a value that must
    /// be accepted.
    /// </summary>
    [Theory]
    [InlineData("Epoch", "soon", "StarRally:Epoch 'soon' is not a date and time")]
    [InlineData("DurationSeconds", "0", "StarRally:DurationSeconds 0")]
    [InlineData("PauseSeconds", "-1", "StarRally:PauseSeconds -1 is below 0")]
    [InlineData("GroupSize", "200", "StarRally:GroupSize 200 is not from 2 to 127")]
    [InlineData("LevelBandWidth", "0", "StarRally:LevelBandWidth 0")]
    [InlineData("RankingPollSeconds", "0", "StarRally:RankingPollSeconds 0")]
    [InlineData("DurationSeconds", "900", null)]
    public void The_rally_settings_are_checked_before_the_server_starts(string setting, string value, string? message)
    {
        var parsed = ServerCommandLine.Parse([$"--Trivo:StarRally:{setting}", value], out var error, new Dictionary<string, string?>(),
            Path.Combine(AppContext.BaseDirectory, "appsettings.json"));
        if (message == null)
        {
            Assert.Null(error);
            Assert.Equal(900, parsed!.Options.StarRally.DurationSeconds);
            // Setting one value leaves the others at their defaults.
            Assert.Equal(50, parsed.Options.StarRally.GroupSize);
            return;
        }
        Assert.Null(parsed);
        Assert.Contains(message, error);
    }
}
