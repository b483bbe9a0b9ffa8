namespace Trivo.Game.App;

using System.Diagnostics;
using System.Globalization;
using Trivo.Engine.Core;

/// <summary>
/// Tagged log lines "[Tag]: message". Subsystems log through the per-tag shortcuts, which are
/// compiled out of release builds, so the shipped game writes no log lines.
/// </summary>
public static class TrivoLogger
{
    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
#pragma warning disable RS0030 // the log's own default: the game's one way to standard error
        public TextWriter Output = Console.Error;
        public TextWriter WarningOutput = Console.Error;
#pragma warning restore RS0030
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Where log lines go; standard error unless a host or a test redirects it.</summary>
    public static TextWriter Output { get => Held.Output; set => Held.Output = value; }
    public static TextWriter WarningOutput { get => Held.WarningOutput; set => Held.WarningOutput = value; }

    public static void Log(LogTags tag, string logFormat, params object?[] args) =>
        Output.WriteLine(Line(tag, logFormat, args));

    public static void LogWarning(LogTags tag, string logFormat, params object?[] args) =>
        WarningOutput.WriteLine(Line(tag, logFormat, args));

    public static void Log(string format, params object?[] args) => Output.WriteLine(Format(format, args));

    [Conditional("DEBUG")] public static void LogGeneral(string format, params object?[] args) => Log(LogTags.General, format, args);
    [Conditional("DEBUG")] public static void LogCore(string format, params object?[] args) => Log(LogTags.Core, format, args);
    [Conditional("DEBUG")] public static void LogNetwork(string format, params object?[] args) => Log(LogTags.Network, format, args);
    [Conditional("DEBUG")] public static void LogNetworkInternal(string format, params object?[] args) => Log(LogTags.Network_Internal, format, args);
    [Conditional("DEBUG")] public static void LogRankedEvents(string format, params object?[] args) => Log(LogTags.RankedEvents, format, args);
    [Conditional("DEBUG")] public static void LogServerEvents(string format, params object?[] args) => Log(LogTags.ServerEvents, format, args);
    [Conditional("DEBUG")] public static void LogEndlessSale(string format, params object?[] args) => Log(LogTags.EndlessSale, format, args);
    [Conditional("DEBUG")] public static void LogNotifications(string format, params object?[] args) => Log(LogTags.Notifications, format, args);
    [Conditional("DEBUG")] public static void LogEditor(string format, params object?[] args) => Log(LogTags.Editor, format, args);
    [Conditional("DEBUG")] public static void LogSound(string format, params object?[] args) => Log(LogTags.Sound, format, args);
    [Conditional("DEBUG")] public static void LogUtils(string format, params object?[] args) => Log(LogTags.Utils, format, args);
    [Conditional("DEBUG")] public static void LogEcoDots(string format, params object?[] args) => Log(LogTags.EcoDots, format, args);
    [Conditional("DEBUG")] public static void LogWarningUtils(string format, params object?[] args) => LogWarning(LogTags.Utils, format, args);
    [Conditional("DEBUG")] public static void LogAccountSystem(string format, params object?[] args) => Log(LogTags.AccountSystem, format, args);

    private static string Line(LogTags tag, string logFormat, object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, "[{0}]: {1}", tag, Format(logFormat, args));

    // A message with stray braces (a payload, a path) must not turn a log call into a crash.
    private static string Format(string format, object?[] args)
    {
        if (args.Length == 0) return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " " + string.Join(", ", args);
        }
    }
}
