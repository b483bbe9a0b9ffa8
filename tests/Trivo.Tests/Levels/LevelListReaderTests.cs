/*
 * Checks that levels come out of a binary buffer only when the buffer is well formed and its
 * levels keep the rules. One test runs the content build in a temporary folder; the others hand
 * LevelListReader cut, corrupted, hand-built or rule-breaking buffers and expect null with an
 * error, or a list that passes LevelListRules. The cut and corrupted buffers derive from the built
 * asset in the repository, so that file has to exist and be sound before those tests can say
 * anything.
 */
namespace Trivo.Tests.Levels;

using System.Buffers.Binary;
using GameData;
using Google.FlatBuffers;
using Trivo.Game.Level.Content;

public class LevelListReaderTests
{
    private static byte[] ShippedBytes() => File.ReadAllBytes(Path.Combine(LevelFixtures.RepoRoot, "assets", LevelManager.LevelListFileName));

    [Fact]
    public void The_content_build_writes_checks_and_reports_faults_by_level_and_line()
    {
        // A new Guid gives each run its own folder, so runs side by side do not share files and
        // the final delete removes only this run's.
        string root = Path.Combine(Path.GetTempPath(), "trivo-tests", Guid.NewGuid().ToString("N"));
        string content = Path.Combine(root, "content"), assets = Path.Combine(root, "assets");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        string source = Path.Combine(content, LevelContent.SourceFile);
        try
        {
            File.WriteAllText(source, LevelFixtures.Source());
            var log = new StringWriter();
            Assert.False(LevelContent.Build(content, assets, check: true, log)); // nothing built yet
            Assert.True(LevelContent.Build(content, assets, check: false, log));
            Assert.True(LevelContent.Build(content, assets, check: true, log));

            // A 31st level changes the source without a rebuild, so the check has to notice that
            // the built list no longer matches.
            File.WriteAllText(source, LevelFixtures.Source(count: 31));
            Assert.False(LevelContent.Build(content, assets, check: true, log));
            Assert.Contains("stale", log.ToString());

            File.WriteAllText(source, LevelFixtures.Source(replaceLevel: 5, replace: "5 Easy 120s | apple 4 | pear 6"));
            // A new writer keeps the earlier runs' output out of the next assertion.
            log = new StringWriter();
            Assert.False(LevelContent.Build(content, assets, check: false, log));
            Assert.Contains("level 5 (line 6): GoalCount", log.ToString());
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Truncated_buffers_give_no_list()
    {
        byte[] bytes = ShippedBytes();
        Assert.NotNull(LevelListReader.Read(bytes, out _));
        // The short lengths cut into the start of the buffer, the fractions into the middle of its
        // tables.
        foreach (int length in new[] { 0, 1, 3, 4, 7, 8, 64, bytes.Length / 3, bytes.Length / 2 })
        {
            Assert.Null(LevelListReader.Read(bytes[..length], out string? error));
            Assert.NotNull(error);
        }
        // The last bytes may be alignment padding; cutting them off may leave a sound list, never a crash.
        for (int cut = 1; cut <= 64; cut++)
            if (LevelListReader.Read(bytes[..^cut], out _) is { } list) Assert.Equal(LevelFixtures.ShippedList.GetLength(), list.GetLength());
        Assert.Null(LevelListReader.Read(null, out _));
    }

    [Fact]
    public void Random_corruption_never_crashes_and_never_yields_a_list_that_breaks_the_rules()
    {
        // Tables more than 32 KB into the buffer are where the runtime's own verifier stops checking.
        byte[] bytes = ShippedBytes();
        // A shipped list below this size would leave the region past 32 KB untested while the
        // rounds still passed.
        Assert.True(bytes.Length > 32 * 1024);
        // The fixed seed repeats the same 2000 buffers on each run, so a failure can be
        // reproduced.
        var random = new Random(7);
        int refused = 0;
        for (int round = 0; round < 2000; round++)
        {
            byte[] copy = (byte[])bytes.Clone();
            // One to eight faults per copy. Even rounds change single bytes; odd rounds write
            // four-byte values from -64 up to 63 past the length.
            for (int f = 1 + random.Next(8); f > 0; f--)
            {
                // Single bytes, and whole offsets aimed anywhere in or just outside the buffer.
                if (round % 2 == 0) copy[random.Next(copy.Length)] = (byte)random.Next(256);
                else BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(random.Next(copy.Length - 4)), random.Next(-64, copy.Length + 64));
            }
            // Each fifth round also cuts the damaged copy, possibly down to nothing.
            if (round % 5 == 0) copy = copy[..random.Next(copy.Length)];
            var list = LevelListReader.Read(copy, out _);
            if (list is null) refused++;
            else Assert.Empty(LevelListRules.Check(list));
        }
        // Guards the test itself: if most damage went unnoticed by the reader, the rule check
        // above would prove little.
        Assert.True(refused > 1500, $"only {refused} corrupt buffers refused");
    }

    [Fact]
    public void Many_references_to_one_big_table_are_refused_instead_of_decoded_again_and_again()
    {
        // One filler whose count vector fills most of the buffer, referenced by every level of a long list.
        var fbb = new FlatBufferBuilder(1024);
        // The vector is stored once but reachable through 500 × 500 = 250,000 references, so
        // decoding it per reference would mean 15 billion counts from a buffer of well under 100
        // KB.
        var counts = VariableItemCountData.CreateCountVector(fbb, new byte[60_000]);
        var filler = VariableItemCountData.CreateVariableItemCountData(fbb, default, counts);
        var fillers = LevelDescriptorData.CreateObstaclesVector(fbb, Enumerable.Repeat(filler, 500).ToArray());
        var level = LevelDescriptorData.CreateLevelDescriptorData(fbb, default, fillers);
        var levels = LevelListData.CreateListVector(fbb, Enumerable.Repeat(level, 500).ToArray());
        fbb.Finish(LevelListData.CreateLevelListData(fbb, 1, levels).Value);
        Assert.Null(LevelListReader.Read(fbb.SizedByteArray(), out string? error));
        Assert.Contains("corrupt", error);
    }

    [Fact]
    public void A_well_formed_buffer_whose_levels_break_the_rules_gives_no_list()
    {
        var list = LevelFixtures.List(30);
        // Index 12 is level 13. The writer does not refuse the goal count of 4, so the refusal
        // below comes from the reader.
        list.List[12]!.Objectives[0].Count = 4;
        var bytes = LevelListWriter.Write(list);
        Assert.Null(LevelListReader.Read(bytes, out string? error));
        Assert.Contains("level 13", error);
        Assert.Contains(nameof(LevelRule.GoalCount), error);

        // Starts from a new list, so the goal count broken above cannot be the reason for this
        // refusal.
        list = LevelFixtures.List(30);
        list.List[0]!.Obstacles[0].MeshDescriptor.PrefabPath = "../../secrets";
        Assert.Null(LevelListReader.Read(LevelListWriter.Write(list), out error));
        Assert.Contains(nameof(LevelRule.UnknownKind), error);
    }
}
