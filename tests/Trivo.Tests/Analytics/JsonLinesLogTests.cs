namespace Trivo.Tests.Analytics;

using System.Text.Json;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Game.Analytics;

[Collection("Engine")]
public class JsonLinesLogTests
{
    private static void Event(JsonLinesLog log, int n) => log.Append(j => j.WriteNumber("n", n));

    private static int[] Numbers(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt32()).ToArray();

    /// <summary>A link planted in the log's place never makes the game write into the file it points to.</summary>
    [Fact]
    public void A_log_is_never_written_through_a_link_in_its_place()
    {
        using var w = new AnalyticsWorld();
        var log = new JsonLinesLog("analytics.log.jsonl");
        Directory.CreateDirectory(w.DataDirectory);
        string outside = Path.Combine(Path.GetDirectoryName(w.DataDirectory)!, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "someone else's file\n");
        File.CreateSymbolicLink(log.FilePath, outside);

        Event(log, 1);
        Assert.Equal("someone else's file\n", File.ReadAllText(outside));
        Assert.Equal(outside, new FileInfo(log.FilePath).LinkTarget);
    }

    /// <summary>The log stays under its cap, keeping its newest lines and one older part; every line stays whole JSON.</summary>
    [Fact]
    public void A_log_is_capped_and_rotated_with_whole_lines()
    {
        using var w = new AnalyticsWorld();
        var log = new JsonLinesLog("social.log.jsonl") { Cap = 2000 };
        for (int n = 1; n <= 200; n++) Event(log, n);

        string older = log.FilePath + AppendOnlyFile.OlderSuffix;
        Assert.True(new FileInfo(log.FilePath).Length <= 2000);
        Assert.True(new FileInfo(older).Length <= 2000);
        int[] kept = [.. Numbers(older), .. Numbers(log.FilePath)];
        Assert.Equal(Enumerable.Range(200 - kept.Length + 1, kept.Length), kept);
        Assert.Equal(200, Numbers(log.FilePath)[^1]);
    }

    /// <summary>After a crash cut the last line short, the next event starts a line of its own instead of gluing onto the torn one.</summary>
    [Fact]
    public void A_torn_last_line_is_followed_by_a_fresh_line()
    {
        using var w = new AnalyticsWorld();
        var log = new JsonLinesLog("attribution.log.jsonl");
        Event(log, 1);
        File.AppendAllText(log.FilePath, "{\"time\":\"2025-03-12T10:0");
        Event(log, 2);

        string[] lines = File.ReadAllLines(log.FilePath);
        Assert.Equal(3, lines.Length);
        Assert.Equal(2, JsonDocument.Parse(lines[2]).RootElement.GetProperty("n").GetInt32());
    }
}
