namespace Trivo.Bench;

using BenchmarkDotNet.Running;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher (pass its usual arguments, e.g. <c>--filter *Pile*</c>), or
    /// <c>--quick [frames]</c> for a plain timed run of the pile scene (600 frames by default), or
    /// <c>--connection [frames]</c> for the pile's frames offline beside an idle connection (1200 by default), or
    /// <c>--physics-threads [frames] [rounds]</c> for settling frames on 1, 2, 4 and N physics threads (240 and 5 by default).
    /// </summary>
    public static int Main(string[] args)
    {
        int connection = Array.IndexOf(args, "--connection");
        if (connection >= 0)
        {
            int frames = connection + 1 < args.Length && int.TryParse(args[connection + 1], out int n) ? n : 1200;
            return ConnectionQuickRun.Run(frames);
        }
        int threads = Array.IndexOf(args, "--physics-threads");
        if (threads >= 0)
        {
            int frames = threads + 1 < args.Length && int.TryParse(args[threads + 1], out int n) ? n : 240;
            int rounds = threads + 2 < args.Length && int.TryParse(args[threads + 2], out int r) ? r : 5;
            return PhysicsThreadsRun.Run(frames, rounds);
        }
        int quick = Array.IndexOf(args, "--quick");
        if (quick >= 0)
        {
            int frames = quick + 1 < args.Length && int.TryParse(args[quick + 1], out int n) ? n : 600;
            return QuickRun.Run(frames);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
