namespace Trivo.Game.Profile;

using System.Collections;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Engine.Storage;
using Trivo.Game.App;

/// <summary>
/// Save files whose last write failed (a read-only or full disk, a folder in the file's place). Each
/// failure is logged, the player is told once per run, and the bytes that could not be written are
/// tried again every few seconds until a write of that file succeeds. The game's run ends with a
/// failure code when the player's progress is still unsaved then.
/// </summary>
public static class SaveFailures
{
    public const float RetrySeconds = 5f;
    public const string MessagePrefix = "Progress can't be saved: ";

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        // The bytes to write again; null for a save withheld on purpose.
        public Dictionary<string, byte[]?> Pending = new();
        public Dictionary<string, string> Reasons = new();
        public object? Run;
        public bool Told;
        public Routine? Retry;
        public Action<string>? TellPlayer;
        public string? ToldMessage;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Shows the player the message (the game puts up its toast); nothing while unset.</summary>
    public static Action<string>? TellPlayer { get => Held.TellPlayer; set => Held.TellPlayer = value; }

    /// <summary>What the player was told this run, or null.</summary>
    public static string? ToldMessage { get => Held.ToldMessage; private set => Held.ToldMessage = value; }

    public static IReadOnlyCollection<string> PendingPaths
    {
        get
        {
            SameRun();
            return Held.Pending.Keys;
        }
    }

    /// <summary>True when the last write of the player's profile failed and no later one succeeded.</summary>
    public static bool ProgressUnsaved => PendingPaths.Contains(SaveFiles.DataPath(PlayerProfile.FileName));

    /// <summary>Why the profile's last write failed, or null.</summary>
    public static string? ProgressReason
    {
        get
        {
            SameRun();
            return Held.Reasons.GetValueOrDefault(SaveFiles.DataPath(PlayerProfile.FileName));
        }
    }

    internal static void Failed(string path, ReadOnlySpan<byte> data, Exception? error)
    {
        SameRun();
        string reason = Reason(error);
        if (!Held.Pending.ContainsKey(path))
            TrivoLogger.LogWarning(LogTags.Core, "Could not save {0}: {1}; trying again every {2} s", path, error?.Message ?? reason, RetrySeconds);
        Held.Pending[path] = data.ToArray();
        Held.Reasons[path] = reason;
        Tell(reason);
        if (Held.Retry is not { IsRunning: true } && App.IsInitialized)
            Held.Retry = App.Routines.Start(RetryLoop(), owner: typeof(SaveFailures));
    }

    /// <summary>
    /// A save left out on purpose: the file in its place could not be read and may be the only copy
    /// of the player's progress, so nothing is written over it. Told like a failure, never retried.
    /// </summary>
    internal static void Withheld(string path, string reason)
    {
        SameRun();
        if (!Held.Pending.ContainsKey(path))
            TrivoLogger.LogWarning(LogTags.Core, "Not saving {0}: {1}", path, reason);
        Held.Pending[path] = null;
        Held.Reasons[path] = reason;
        Tell(reason);
    }

    private static void Tell(string reason)
    {
        if (Held.Told) return;
        Held.Told = true;
        ToldMessage = MessagePrefix + reason;
        TellPlayer?.Invoke(ToldMessage);
    }

    internal static void Succeeded(string path)
    {
        SameRun();
        if (Held.Pending.Remove(path))
        {
            Held.Reasons.Remove(path);
            TrivoLogger.LogWarning(LogTags.Core, "Saved {0} again", path);
        }
    }

    /// <summary>Writes every file still waiting, once; true when none is left waiting.</summary>
    public static bool RetryNow()
    {
        SameRun();
        foreach (var (path, bytes) in Held.Pending.ToArray())
            if (bytes != null) SaveFiles.Write(path, bytes);
        return Held.Pending.Count == 0;
    }

    private static IEnumerator RetryLoop()
    {
        while (Held.Pending.Values.Any(b => b != null))
        {
            // Real time: a paused game still retries.
            yield return Wait.SecondsRealtime(RetrySeconds);
            RetryNow();
        }
    }

    /// <summary>A short reason a player can act on.</summary>
    private static string Reason(Exception? e) => e switch
    {
        UnauthorizedAccessException => "the data folder is not writable",
        IOException io when (io.HResult & 0xFFFF) is 28 or 112 || io.Message.Contains("No space left", StringComparison.Ordinal) => "the disk is full",
        _ => "the data folder cannot be written",
    };

    /// <summary>Forgets what an earlier run of the engine (an earlier test, say) left here.</summary>
    private static void SameRun()
    {
        object? run = App.Paths;
        if (ReferenceEquals(run, Held.Run)) return;
        Held.Run = run;
        Held.Pending.Clear();
        Held.Reasons.Clear();
        Held.Told = false;
        ToldMessage = null;
        Held.Retry = null;
    }
}
