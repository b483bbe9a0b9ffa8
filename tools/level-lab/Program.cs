namespace Trivo.LevelLab;

using System.Diagnostics;
using System.Globalization;
using Trivo.Engine.Core;
using Trivo.Game.App.Autoplay;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Session;

/// <summary>
/// The bot plays every level of the list with several seeds, each attempt in its own process so
/// several run at once, and writes a table and a plot of how hard the levels turn out.
/// <c>level-lab [--seeds 3] [--first-seed 1] [--levels 1-150] [--jobs N] [--out DIR] [--pace SECONDS|bot] [--slips P] [--eased]</c>;
/// <c>--eased</c> plays the eased variant of the levels that have one, as a player who keeps losing gets it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 6 && args[0] == "--one")
        {
            AutoplayBot.TapEvery = float.Parse(args[3], CultureInfo.InvariantCulture);
            AutoplayBot.SlipChance = float.Parse(args[4], CultureInfo.InvariantCulture);
            return PlayOne(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), args[5] == "eased");
        }
        int seeds = 3, firstSeed = 1, first = 1, last = -1, jobs = Math.Max(1, Environment.ProcessorCount);
        // A person's pace by default: a tap a second and one slip in ten. "--pace bot" plays at the bot's own speed.
        float tapEvery = 1.0f, slips = 0.1f;
        bool eased = false;
        string outDir = Path.Combine(Environment.CurrentDirectory, "level-lab-out");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds": seeds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--first-seed": firstSeed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--jobs": jobs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--out": outDir = args[++i]; break;
                case "--pace":
                    string pace = args[++i];
                    if (pace == "bot") { tapEvery = AutoplayBot.TapInterval; slips = 0f; }
                    else tapEvery = float.Parse(pace, CultureInfo.InvariantCulture);
                    break;
                case "--slips": slips = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--eased": eased = true; break;
                case "--levels":
                    var range = args[++i].Split('-');
                    first = int.Parse(range[0], CultureInfo.InvariantCulture);
                    last = int.Parse(range[^1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: level-lab [--seeds N] [--first-seed S] [--levels A-B] [--jobs N] [--out DIR] [--pace SECONDS|bot] [--slips P] [--eased]");
                    return 2;
            }
        }
        var levels = LoadLevels();
        if (last < 0 || last > levels.Count) last = levels.Count;
        var runs = new List<(int Level, int Seed)>();
        for (int level = first; level <= last; level++)
        {
            // Only levels with an eased variant have anything to show when asked for it.
            if (eased && !levels[level - 1].HasEasing) continue;
            for (int seed = firstSeed; seed < firstSeed + seeds; seed++) runs.Add((level, seed));
        }

        var sw = Stopwatch.StartNew();
        var results = new LabResult?[runs.Count];
        int done = 0;
        Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            results[i] = RunChild(runs[i].Level, runs[i].Seed, tapEvery, slips, eased);
            int n = Interlocked.Increment(ref done);
            if (n % 25 == 0) Console.Error.WriteLine($"{n}/{runs.Count} attempts, {sw.Elapsed.TotalSeconds:F0} s");
        });

        var finished = results.Where(r => r != null).Select(r => r!.Value).ToList();
        var table = LevelTable.Build(levels, runs.Select(r => r.Level).Distinct().ToList(), finished, eased);
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, "attempts.csv"),
            "level,seed,won,stars,seconds_left,reason\n" + string.Concat(finished.Select(r => r.ToCsvLine() + "\n")));
        File.WriteAllText(Path.Combine(outDir, "levels.csv"), table.ToCsv());
        File.WriteAllText(Path.Combine(outDir, "levels.md"), table.ToMarkdown());
        CurvePlot.Draw(table).SavePng(Path.Combine(outDir, "difficulty.png"));
        Console.WriteLine(table.Summary());
        Console.WriteLine($"{runs.Count} attempts in {sw.Elapsed.TotalSeconds:F0} s; written to {outDir}");
        return 0;
    }

    private static List<LevelDescriptor> LoadLevels()
    {
        string dir = Path.Combine(Path.GetTempPath(), "trivo-lab", Guid.NewGuid().ToString("N"));
        LevelRunner.Boot(1, 1, dir);
        var list = LevelManager.LevelList ?? throw new InvalidOperationException("no level list");
        var levels = new List<LevelDescriptor>();
        for (int i = 0; i < list.GetLength(); i++) levels.Add(list.GetLevel(i)!);
        App.Shutdown();
        TryDelete(dir);
        return levels;
    }

    private static LabResult? RunChild(int level, int seed, float tapEvery, float slips, bool eased)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started the way this process was: the apphost directly, or through "dotnet level-lab.dll".
        string? entry = Environment.GetCommandLineArgs()[0];
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet" && entry != null) psi.ArgumentList.Add(entry);
        psi.ArgumentList.Add("--one");
        psi.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(tapEvery.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(slips.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add(eased ? "eased" : "normal");
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n'))
            if (LabResult.TryParse(line, out var r)) return r;
        return null;
    }

    private static int PlayOne(int level, int seed, bool eased)
    {
        string dir = Path.Combine(Path.GetTempPath(), "trivo-lab", Guid.NewGuid().ToString("N"));
        var outcome = eased ? PlayEased(level, seed, dir) : LevelRunner.PlayOnce(level, seed, dir, singleThreaded: true);
        TryDelete(dir);
        var r = outcome is { } o
            ? new LabResult(level, seed, o.Won, o.Stars, o.SecondsLeft, o.Reason)
            : new LabResult(level, seed, false, 0, 0, FailReason.None);
        Console.WriteLine(r.Format());
        return 0;
    }

    /// <summary>One attempt after as many lost starts as the level's eased variant waits for.</summary>
    private static LevelOutcome? PlayEased(int level, int seed, string dir)
    {
        LevelRunner.Boot(level, seed, dir);
        App.Physics.Multithreaded = false;
        try
        {
            // The scene builds the level with the next frame, reading the try count then.
            LevelPlace.TryAgainCount = LevelManager.LevelList?.GetLevel(level - 1)?.TryCount ?? 0;
            var bot = AutoplayBot.Install(null, TextWriter.Null, static _ => { });
            HeadlessHost.Run(60 * 60 * 10, () => bot.Outcomes.Count > 0);
            return bot.Outcomes.Count > 0 ? bot.Outcomes[0] : null;
        }
        finally
        {
            App.Shutdown();
        }
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
