namespace Trivo.Bench;

using System.Diagnostics;
using System.Globalization;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Game.App.Autoplay;

/// <summary>
/// The physics' worker count by measurement: the settling frames of the 150-item pile and of the largest
/// shipped level, stepped on one thread and on 2, 4 and every core's worth of Jitter2 workers, taking
/// turns round after round so each count sees the same load. Prints wall and CPU time per frame (CPU of
/// every thread of the process) and the wall time each count saves against one thread.
/// </summary>
internal static class PhysicsThreadsRun
{
    public static int Run(int frames, int rounds)
    {
        int[] counts = [1, 2, 4, Environment.ProcessorCount];
        var inv = CultureInfo.InvariantCulture;
        string dataDir = Path.Combine(Path.GetTempPath(), "trivo-bench-threads", Guid.NewGuid().ToString("N"));
        LevelRunner.Boot(1, 1, dataDir);
        int level = LevelRunner.LargestLevel();
        App.Shutdown();
        // A throwaway pass of each so the measured ones do not pay for compiling.
        foreach (int n in counts) { Pile(n, 60); Level(n, level, dataDir, 60); }

        var scenes = new (string Name, Func<int, (double Wall, double Cpu)> Measure)[]
        {
            ("pile of 150", n => Pile(n, frames)),
            ($"level {level}", n => Level(n, level, dataDir, frames)),
        };
        foreach (var (name, measure) in scenes)
        {
            var wall = counts.ToDictionary(n => n, _ => new List<double>());
            var cpu = counts.ToDictionary(n => n, _ => new List<double>());
            for (int r = 0; r < rounds; r++)
                foreach (int n in counts)
                {
                    var (w, c) = measure(n);
                    wall[n].Add(w);
                    cpu[n].Add(c);
                }
            double single = Median(wall[1]);
            foreach (int n in counts)
                Console.WriteLine(string.Create(inv,
                    $"{name}, {n,2} thread{(n == 1 ? " " : "s")}: wall {Median(wall[n]):F2} ms a frame, cpu {Median(cpu[n]):F2} ms a frame, wall {100 * (1 - Median(wall[n]) / single):F0} % shorter than one thread"));
        }
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }

    private static (double Wall, double Cpu) Pile(int threads, int frames)
    {
        using var scene = new PileScene();
        Use(threads);
        return Time(frames);
    }

    private static (double Wall, double Cpu) Level(int threads, int level, string dataDir, int frames)
    {
        LevelRunner.Boot(level, 1, dataDir);
        try
        {
            LevelRunner.RunUntilSpawned();
            Use(threads);
            return Time(frames);
        }
        finally { App.Shutdown(); }
    }

    private static void Use(int threads)
    {
        App.Physics.Multithreaded = threads > 1;
        PhysicsWorld.Threads = threads;
    }

    private static (double Wall, double Cpu) Time(int frames)
    {
        var cpu = Environment.CpuUsage.TotalTime;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) App.Frame(1f / 60f);
        double wall = sw.Elapsed.TotalMilliseconds / frames;
        return (wall, (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds / frames);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
