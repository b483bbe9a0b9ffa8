namespace Trivo.Tests.ServerEvents;

using Trivo.Game.Net;
using Trivo.Tests.Support;

[Trait("Speed", "Slow")]
public class ServerEventsFaultTests
{
    /// <summary>
    /// Thirty runs of the stress program on one data folder, each killed at a random moment. After
    /// every kill the file must hold one consecutive sequence, every event once, each run's events as
    /// an unbroken prefix of what it queued, and at least everything the run reported saved; the
    /// next run must load all of it.
    /// </summary>
    [Fact]
    public void Killing_the_process_loses_no_saved_event_and_duplicates_none()
    {
        string stress = StressProcess.Program("Trivo.EventsStress");
        string dir = Path.Combine(Path.GetTempPath(), "trivo-events-kill-" + Guid.NewGuid().ToString("N"));
        var random = new Random(7);
        var perRun = new Dictionary<int, int>();
        int inFile = 0, hitMidRun = 0;
        try
        {
            for (int run = 0; run < 30; run++)
            {
                var lines = RunAndKill(stress, dir, run, random.Next(20, 250));
                string? loadedLine = lines.FirstOrDefault(l => l.StartsWith("loaded "));
                Assert.True(loadedLine != null, $"run {run} reported no load: {string.Join(" | ", lines)}");
                int loaded = int.Parse(loadedLine!.Split(' ')[1]);
                Assert.Equal(inFile, loaded);
                ulong reportedSaved = lines.Where(l => l.StartsWith("saved ")).Select(l => ulong.Parse(l.Split(' ')[1])).DefaultIfEmpty(0UL).Max();

                string path = Path.Combine(dir, ServerEvents.FileName);
                var events = File.Exists(path) ? ServerEventsCodec.Decode(File.ReadAllBytes(path)) : new List<ServerEvent>();
                Assert.True(events != null, $"run {run}: the file is not a whole queue");
                Assert.Equal(Enumerable.Range(1, events!.Count).Select(i => (ulong)i), events.Select(e => e.ID));
                Assert.True((ulong)events.Count >= reportedSaved, $"run {run}: {reportedSaved} reported saved, {events.Count} in the file");

                var runs = events.GroupBy(e => int.Parse(e.Phylum)).ToDictionary(g => g.Key, g => g.Select(e => int.Parse(e.Class)).ToArray());
                Assert.Equal(runs.Keys.Order(), events.Select(e => int.Parse(e.Phylum)).Distinct()); // runs in order, not interleaved
                foreach (var (r, seqs) in runs) Assert.Equal(Enumerable.Range(0, seqs.Length), seqs);
                foreach (var (r, count) in perRun) Assert.Equal(count, runs.GetValueOrDefault(r)?.Length ?? 0);
                if (runs.TryGetValue(run, out var mine))
                {
                    perRun[run] = mine.Length;
                    if (mine.Length > 3) hitMidRun++;
                }
                inFile = events.Count;
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Assert.True(hitMidRun > 10, $"only {hitMidRun} runs were killed after saving events of their own");
    }

    private static List<string> RunAndKill(string stress, string dir, int run, int killAfterMs) =>
        // A line cut by the kill is not a report.
        StressProcess.RunAndKill(stress, killAfterMs, dir, run.ToString())
            .Where(l => l.StartsWith("loaded ") || (l.StartsWith("saved ") && ulong.TryParse(l[6..], out _))).ToList();
}
