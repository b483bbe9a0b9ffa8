namespace Trivo.Engine.Raylib;

using System.Runtime;
using System.Runtime.InteropServices;

/// <summary>
/// What the runtime did since the last look: methods compiled, bytes allocated, collections run and how
/// long they stopped the game's threads, and the
/// CPU time of the calling (main) thread, which unlike wall time does not grow with the machine's load,
/// with the part of it that went to compiling methods.
/// </summary>
internal sealed class RuntimeCosts
{
    private long _methods = JitInfo.GetCompiledMethodCount();
    private long _bytes = GC.GetTotalAllocatedBytes();
    private int _collections = GC.CollectionCount(0);
    private double _threadCpuMs = ThreadCpuMs();
    private TimeSpan _compiling = JitInfo.GetCompilationTime(currentThread: true);
    private TimeSpan _paused = GC.GetTotalPauseDuration();

    public (int Methods, long Bytes, int Collections, double ThreadCpuMs, double ThreadCompileMs, double PausedMs) Take()
    {
        var compiling = JitInfo.GetCompilationTime(currentThread: true);
        var paused = GC.GetTotalPauseDuration();
        long methods = JitInfo.GetCompiledMethodCount();
        long bytes = GC.GetTotalAllocatedBytes();
        int collections = GC.CollectionCount(0);
        double cpu = ThreadCpuMs();
        var d = ((int)(methods - _methods), bytes - _bytes, collections - _collections, cpu >= 0 && _threadCpuMs >= 0 ? cpu - _threadCpuMs : -1,
            (compiling - _compiling).TotalMilliseconds, (paused - _paused).TotalMilliseconds);
        (_methods, _bytes, _collections, _threadCpuMs, _compiling, _paused) = (methods, bytes, collections, cpu, compiling, paused);
        return d;
    }

    private static bool _noThreadClock;

    /// <summary>The calling thread's CPU time in ms, or -1 where the system has no per-thread clock.</summary>
    private static double ThreadCpuMs()
    {
        if (_noThreadClock || !OperatingSystem.IsLinux()) return -1;
        try
        {
            if (clock_gettime(ClockThreadCpuTime, out var t) != 0) return -1;
            return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noThreadClock = true;
            return -1;
        }
    }

    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
