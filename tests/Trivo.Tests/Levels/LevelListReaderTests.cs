using Trivo.Game;

namespace Trivo.Tests.Levels;

public class LevelListReaderTests
{
    private static byte[] ShippedBytes() => File.ReadAllBytes(Path.Combine(LevelFixtures.RepoRoot, "assets", LevelManager.LevelListFileName));

    [Fact]
    public void The_committed_asset_is_what_the_builder_makes_from_the_level_source()
    {
        var log = new StringWriter();
        bool current = LevelContent.Build(Path.Combine(LevelFixtures.RepoRoot, "content"), Path.Combine(LevelFixtures.RepoRoot, "assets"), check: true, log);
        Assert.True(current, log.ToString());
    }

    [Fact]
    public void Truncated_buffers_give_no_list()
    {
        byte[] bytes = ShippedBytes();
        Assert.NotNull(LevelListReader.Read(bytes, out _));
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
        // A small list keeps each read cheap, so many corruptions fit in a short test.
        var (bytes, _) = LevelListBuilder.BuildFromSource(LevelFixtures.Source());
        var random = new Random(7);
        int refused = 0;
        for (int round = 0; round < 3000; round++)
        {
            byte[] copy = (byte[])bytes!.Clone();
            int flips = 1 + random.Next(8);
            for (int f = 0; f < flips; f++)
                copy[random.Next(copy.Length)] = (byte)random.Next(256);
            if (round % 3 == 0) copy = copy[..random.Next(copy.Length)];
            var list = LevelListReader.Read(copy, out _);
            if (list is null) refused++;
            else Assert.Empty(LevelListRules.Check(list));
        }
        Assert.True(refused > 1000, $"only {refused} corrupt buffers refused");
    }

    [Fact]
    public void A_well_formed_buffer_whose_levels_break_the_rules_gives_no_list()
    {
        var list = LevelFixtures.List(30);
        list.List[12]!.Objectives[0].Count = 4;
        var bytes = LevelListWriter.Write(list);
        Assert.Null(LevelListReader.Read(bytes, out string? error));
        Assert.Contains("level 13", error);
        Assert.Contains(nameof(LevelRule.GoalCount), error);

        list = LevelFixtures.List(30);
        list.List[0]!.Obstacles[0].MeshDescriptor.PrefabPath = "../../secrets";
        Assert.Null(LevelListReader.Read(LevelListWriter.Write(list), out error));
        Assert.Contains(nameof(LevelRule.UnknownKind), error);
    }
}
