namespace Trivo;

using System.Globalization;

/// <summary>The command-line flags of the game.</summary>
public sealed class LaunchOptions
{
    public string? DataDirectory { get; private set; }
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Headless: the game's date and time move with the frames instead of the computer's clock.</summary>
    public bool FrameClock { get; private set; }
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool FrameReport { get; private set; }
    /// <summary>In the window: a memory line every this many frames and at exit (0: none).</summary>
    public int MemoryReportEvery { get; private set; }
    /// <summary>In the window: each method the runtime compiles, with its frame and thread, written to this file at exit.</summary>
    public string? CompileLogPath { get; private set; }
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public bool Autoplay { get; private set; }
    public int? StopAtLevel { get; private set; }
    /// <summary>The bot's chance of tapping another item on top than the one it chose (a person's slips).</summary>
    public float SlipChance { get; private set; }
    /// <summary>The file with the account the bot signs into (its name, then its password): never the password itself on the command line.</summary>
    public string? SignInFile { get; private set; }
    /// <summary>Another game server, "HOST:PORT"; null: the one in the settings, else the embedded one.</summary>
    public ServerAddress? Server { get; private set; }
    public bool Offline { get; private set; }
    /// <summary>The intent data of the notification the game is started from ("dailyReward", "duckDash").</summary>
    public string? NotificationIntent { get; private set; }
    /// <summary>Show this scheduled reminder on the desktop and exit (what the session's timers run).</summary>
    public int? DeliverReminder { get; private set; }

    /// <summary>The highest level a profile can hold (levels are counted in 16 bits).</summary>
    public const int MaxLevel = ushort.MaxValue;
    /// <summary>Window sides the display server and the graphics driver take (bigger ones abort the X server's request).</summary>
    public const int MinSide = 100, MaxSide = 8192;

    public const string Usage =
        "usage: trivo [--data-dir DIR] [--seed N] [--headless [--frame-clock]] [--frames N] [--screenshot FILE]\n" +
        "             [--autoplay] [--stop-at-level N] [--slip-chance P] [--sign-in FILE] [--frame-report]\n" +
        "             [--memory-report N] [--compile-log FILE] [--size WxH] [--server HOST:PORT | --offline]\n" +
        "             [--notification INTENT]\n" +
        "       trivo [--data-dir DIR] --deliver-reminder ID";

    /// <summary>The flags that take a value after them.</summary>
    private static readonly HashSet<string> ValueFlags =
    [
        "--data-dir", "--seed", "--frames", "--screenshot", "--stop-at-level", "--slip-chance", "--server",
        "--compile-log", "--size", "--notification", "--deliver-reminder", "--sign-in", "--memory-report",
    ];

    /// <summary>Parses the flags; returns null and an error text for anything it does not understand.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // "--data-dir --frames 10" forgot the folder: the next flag is not taken as one.
            if (ValueFlags.Contains(a) && i + 1 < args.Length && args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{a} needs a value, but '{args[i + 1]}' after it is a flag";
                return null;
            }
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--data-dir":
                    o.DataDirectory = Next();
                    if (string.IsNullOrWhiteSpace(o.DataDirectory)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frame-clock":
                    o.FrameClock = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 1) { error = "--frames needs a positive number"; return null; }
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--stop-at-level":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stop) || stop < 1 || stop > MaxLevel)
                    { error = $"--stop-at-level needs a level number from 1 to {MaxLevel}"; return null; }
                    o.StopAtLevel = stop;
                    break;
                case "--slip-chance":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var slip) || !(slip >= 0f && slip <= 1f))
                    { error = "--slip-chance needs a chance from 0 to 1"; return null; }
                    o.SlipChance = slip;
                    break;
                case "--sign-in":
                    o.SignInFile = Next();
                    if (string.IsNullOrWhiteSpace(o.SignInFile)) { error = "--sign-in needs the file with the account's name and password"; return null; }
                    break;
                case "--server":
                    if (!ServerAddress.TryParse(Next(), out var server)) { error = "--server needs HOST:PORT"; return null; }
                    o.Server = server;
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--frame-report":
                    o.FrameReport = true;
                    break;
                case "--memory-report":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var every) || every < 1)
                    { error = "--memory-report needs how many frames apart, a positive number"; return null; }
                    o.MemoryReportEvery = every;
                    break;
                case "--compile-log":
                    o.CompileLogPath = Next();
                    if (string.IsNullOrWhiteSpace(o.CompileLogPath)) { error = "--compile-log needs a file name"; return null; }
                    break;
                case "--size":
                    var parts = (Next() ?? "").Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
                    { error = $"--size needs WIDTHxHEIGHT in pixels, each from {MinSide} to {MaxSide}"; return null; }
                    o.Width = w;
                    o.Height = h;
                    break;
                case "--notification":
                    o.NotificationIntent = Next();
                    if (string.IsNullOrWhiteSpace(o.NotificationIntent) || !o.NotificationIntent.All(char.IsAsciiLetterOrDigit))
                    { error = "--notification needs the notification's intent, letters and digits (dailyReward, duckDash)"; return null; }
                    break;
                case "--deliver-reminder":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var reminder) || reminder < 1)
                    { error = "--deliver-reminder needs the reminder's id, a positive number"; return null; }
                    o.DeliverReminder = reminder;
                    break;
                case "-h":
                case "--help":
                    error = "";
                    return null;
                default:
                    error = $"unknown flag '{a}'";
                    return null;
            }
        }
        if (o.DeliverReminder != null && args.Any(a => a.StartsWith("--", StringComparison.Ordinal) && a is not ("--deliver-reminder" or "--data-dir")))
        { error = "--deliver-reminder goes only with --data-dir"; return null; }
        if (o.Offline && o.Server != null) { error = "--offline and --server exclude each other"; return null; }
        if (o.StopAtLevel != null && !o.Autoplay) { error = "--stop-at-level goes with --autoplay"; return null; }
        if (o.SlipChance > 0f && !o.Autoplay) { error = "--slip-chance goes with --autoplay"; return null; }
        if (o.SignInFile != null && !o.Autoplay) { error = "--sign-in goes with --autoplay"; return null; }
        if (o.SignInFile != null && o.Offline) { error = "--sign-in needs the server; drop --offline"; return null; }
        if (o.FrameClock && !o.Headless) { error = "--frame-clock goes with --headless"; return null; }
        if (o.Headless && o.ScreenshotPath != null) { error = "--screenshot needs the window; drop --headless"; return null; }
        if (o.Headless && o.CompileLogPath != null) { error = "--compile-log needs the window; drop --headless"; return null; }
        return o;
    }
}
