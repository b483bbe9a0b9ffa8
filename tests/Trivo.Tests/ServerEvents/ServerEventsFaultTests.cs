namespace Trivo.Tests.ServerEvents;

using System.Diagnostics;
using Trivo.Game.Net;
using Trivo.Tests.Support;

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
        string stress = StressProgram();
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

    private static List<string> RunAndKill(string stress, string dir, int run, int killAfterMs)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(stress);
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(run.ToString());
        using var process = Process.Start(psi)!;
        var lines = new List<string>();
        string? first = process.StandardOutput.ReadLine();
        Assert.NotNull(first);
        lines.Add(first!);
        var reader = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null) lock (lines) lines.Add(line);
        });
        Thread.Sleep(killAfterMs);
        process.Kill(); // SIGKILL: no chance to finish a write
        process.WaitForExit();
        reader.Wait();
        // A line cut by the kill is not a report.
        return lines.Where(l => l.StartsWith("loaded ") || (l.StartsWith("saved ") && ulong.TryParse(l[6..], out _))).ToList();
    }

    /// <summary>The stress program built beside the tests (the solution build makes it); built here when missing.</summary>
    private static string StressProgram()
    {
#if DEBUG
        const string configuration = "Debug";
#else
        const string configuration = "Release";
#endif
        string project = Path.Combine(RepoPaths.Root, "tests", "Trivo.EventsStress");
        string dll = Path.Combine(project, "bin", configuration, "net10.0", "Trivo.EventsStress.dll");
        if (File.Exists(dll)) return dll;
        var build = Process.Start(new ProcessStartInfo("dotnet", $"build \"{project}\" -c {configuration} -nologo -v q") { UseShellExecute = false })!;
        build.WaitForExit();
        Assert.True(File.Exists(dll), "could not build " + dll);
        return dll;
    }
}
