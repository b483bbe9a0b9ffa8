namespace Trivo.Bench;

using BenchmarkDotNet.Running;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher (pass its usual arguments, e.g. <c>--filter *Pile*</c>), or
    /// <c>--quick [frames]</c> for a plain timed run of the pile scene (600 frames by default), or
    /// <c>--connection [frames]</c> for the pile's frames offline beside an idle connection (1200 by default).
    /// </summary>
    public static int Main(string[] args)
    {
        int connection = Array.IndexOf(args, "--connection");
        if (connection >= 0)
        {
            int frames = connection + 1 < args.Length && int.TryParse(args[connection + 1], out int n) ? n : 1200;
            return ConnectionQuickRun.Run(frames);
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
