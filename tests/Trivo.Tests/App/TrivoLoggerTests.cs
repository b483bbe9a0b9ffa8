namespace Trivo.Tests.App;

using Trivo.Engine.Core;
using Trivo.Game.App;

public sealed class TrivoLoggerTests
{
    private readonly StringWriter _log = new(), _warnings = new();

    public TrivoLoggerTests()
    {
        // The outputs belong to the engine: this test's own engine keeps them away from other tests.
        App.Use(new EngineInstance());
        TrivoLogger.Output = _log;
        TrivoLogger.WarningOutput = _warnings;
    }

    private static string[] Lines(StringWriter w) => w.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Lines_carry_the_tag_name_and_the_formatted_message()
    {
        TrivoLogger.Log(LogTags.Network_Internal, "sent {0} bytes to {1}", 128, "router");
        TrivoLogger.Log("untagged {0}", 1.5);
        TrivoLogger.LogWarning(LogTags.Sound, "no device");
        // Braces in a message without arguments, or a format that does not fit, must not throw.
        TrivoLogger.Log(LogTags.General, "payload {\"a\":1}");
        TrivoLogger.Log(LogTags.General, "bad {3}", 1);

        Assert.Equal(["[Network_Internal]: sent 128 bytes to router", "untagged 1.5", "[General]: payload {\"a\":1}", "[General]: bad {3} 1"], Lines(_log));
        Assert.Equal(["[Sound]: no device"], Lines(_warnings));
    }

#if DEBUG
    [Fact]
    public void Shortcuts_log_under_their_tag_in_debug_builds()
    {
        TrivoLogger.LogRankedEvents("rank {0}", 3);
        TrivoLogger.LogWarningUtils("disk full");
        Assert.Contains("[RankedEvents]: rank 3", Lines(_log));
        Assert.Contains("[Utils]: disk full", Lines(_warnings));
    }
#endif
}
