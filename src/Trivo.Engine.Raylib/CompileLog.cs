namespace Trivo.Engine.Raylib;

using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

/// <summary>
/// Names every method the runtime compiles while the window runs, with the frame it was compiled in
/// and the thread that compiled it ("main" when the frame waited for it): the frame report counts the
/// methods of a slow frame, this says which ones, and so what a warm-up is missing. The runtime hands
/// its events over on a thread of its own a little later, so each is placed by its time stamp against
/// the frames' start times. Written as tab-separated lines (frame, thread, method) when the run ends;
/// frame -1 is the opening of the window.
/// </summary>
internal sealed class CompileLog : EventListener
{
    private const string RuntimeEvents = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    // Events still on their way when the run ends arrive within the runtime's dispatch interval.
    private static readonly TimeSpan LastEventsWait = TimeSpan.FromSeconds(1.5);

    private readonly object _gate = new();
    private readonly List<long> _frameStarts = new();
    private readonly List<(long Ticks, long Thread, string Method)> _methods = new();
    // On Linux the process's first thread, the one that runs the frames, has the process's id.
    private readonly long _mainThread = Environment.ProcessId;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeEvents) EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.PayloadNames == null) return;
        string Field(string field)
        {
            int i = e.PayloadNames.IndexOf(field);
            return i >= 0 ? e.Payload?[i]?.ToString() ?? "" : "";
        }
        string method = Field("MethodNamespace") + "::" + Field("MethodName");
        lock (_gate) _methods.Add((e.TimeStamp.ToUniversalTime().Ticks, e.OSThreadId, method));
    }

    /// <summary>Called by the main thread as each frame begins.</summary>
    public void MarkFrame()
    {
        long now = DateTime.UtcNow.Ticks;
        lock (_gate) _frameStarts.Add(now);
    }

    /// <summary>Waits for the last events, stops listening and writes the log; false when the file cannot be written.</summary>
    public bool Write(string path)
    {
        Thread.Sleep(LastEventsWait);
        Dispose();
        var text = new StringBuilder();
        lock (_gate)
        {
            _methods.Sort((a, b) => a.Ticks.CompareTo(b.Ticks));
            foreach (var (ticks, thread, method) in _methods)
            {
                int at = _frameStarts.BinarySearch(ticks);
                int frame = at >= 0 ? at : ~at - 1;
                string who = thread == _mainThread ? "main" : thread.ToString(CultureInfo.InvariantCulture);
                text.Append(CultureInfo.InvariantCulture, $"{frame}\t{who}\t{method}\n");
            }
        }
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            File.WriteAllText(path, text.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"could not write the compile log to {path}: {e.Message}");
            return false;
        }
    }
}
