/*
 * Checks which list LevelManager has in use and which level it picks for a player. Tests either
 * set a list directly or let Init choose between the shipped and the downloaded one, then supply
 * the player's level through CurrentLevelSource. Fixture lists give level n a duration of 100 + n,
 * which is how a returned descriptor is recognised. LevelManager is reached through static
 * members, so each test starts by putting a new engine in place.
 */
namespace Trivo.Tests.Levels;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Tests.Support;

public sealed class LevelManagerTests
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each row and each fact gets its own
    /// engine; the test without a readable list depends on starting with none.
    /// </summary>
    public LevelManagerTests() => App.Use(new EngineInstance());

    /// <summary>
    /// Past the end of a list of length L, player level p plays 30 + (p − L − 1) mod (L − 29). With
    /// L = 100 the cycle is 71 levels long: 171 gives 30 + 70 = 100 and 172 wraps to 30. With L =
    /// 30 the cycle is a single level. Player level 0 plays level 1.
    /// </summary>
    public static TheoryData<int, int, int> Repetition => new()
    {
        // list length, player's level, level played
        { 100, 0, 1 },
        { 100, 1, 1 },
        { 100, 100, 100 },
        { 100, 101, 30 },
        { 100, 171, 100 },
        { 100, 172, 30 },
        { 100, 65535, 73 }, // (65535 − 101) mod 71 = 43
        { 30, 30, 30 },
        { 30, 31, 30 },
        { 30, 5000, 30 },
        { 30, 65535, 30 },
        { 150, 151, 30 },
        { 150, 271, 150 },
        { 150, 272, 30 },
    };

    [Theory]
    [MemberData(nameof(Repetition))]
    public void Players_past_the_end_replay_from_level_30_to_the_last(int length, int playerLevel, int played)
    {
        LevelManager.SetLevelList(LevelFixtures.List(length));
        LevelManager.CurrentLevelSource = () => playerLevel;
        // The source only supplies the number; this call picks the descriptor for it, so it comes
        // after both the list and the source are set.
        LevelManager.UpdateCurrentLevel();
        Assert.Equal(played, LevelFixtures.LevelNumberOf(LevelManager.GetCurrentLevelDescriptor()));
    }

    [Fact]
    public void Level_descriptors_by_number_stop_at_the_end_of_the_list()
    {
        LevelManager.SetLevelList(LevelFixtures.List(40));
        Assert.Equal(1, LevelFixtures.LevelNumberOf(LevelManager.GetLevelDescriptor(1)));
        Assert.Equal(40, LevelFixtures.LevelNumberOf(LevelManager.GetLevelDescriptor(40)));
        // Lookup by number does not wrap into the replayed part as the current level does.
        Assert.Null(LevelManager.GetLevelDescriptor(41));
        Assert.Null(LevelManager.GetLevelDescriptor(0));
    }

    [Fact]
    public void Init_loads_the_shipped_list_and_a_downloaded_list_replaces_it_for_the_current_level_too()
    {
        using var host = new TestEngine();
        LevelManager.CurrentLevelSource = () => 45;
        LevelManager.Init();
        Assert.Equal(0, LevelManager.CurrentLevelListVersionCode);
        Assert.True(LevelManager.LevelList!.GetLength() >= 150);
        var shippedLevel45 = LevelManager.GetCurrentLevelDescriptor();
        Assert.Same(LevelManager.GetLevelDescriptor(45), shippedLevel45);

        // The configuration for this player moves to a downloaded list of 40 levels.
        Assert.True(Utils.Common.WriteToFile(LevelListWriter.Write(LevelFixtures.List(40)), App.Paths.Data(LevelManager.LevelListFileName)));
        // The file has to be in place before Init runs, since a version other than 0 sends Init to
        // the download.
        LevelManager.LevelListVersionSource = () => 7;
        LevelManager.Init();
        Assert.Equal(7, LevelManager.CurrentLevelListVersionCode);
        Assert.Equal(40, LevelManager.LevelList!.GetLength());
        Assert.Equal(34, LevelFixtures.LevelNumberOf(LevelManager.GetCurrentLevelDescriptor())); // 30 + (45 − 41) mod 11
    }

    [Fact]
    public void An_unreadable_download_falls_back_to_the_shipped_list_and_corrupt_bytes_keep_the_list_in_use()
    {
        using var host = new TestEngine();
        Assert.True(Utils.Common.WriteToFile([1, 2, 3, 4, 5, 6, 7, 8, 9], App.Paths.Data(LevelManager.LevelListFileName)));
        LevelManager.LevelListVersionSource = () => 3;
        LevelManager.Init();
        var shipped = LevelManager.LevelList;
        // Version 3 asks for the download, but its nine bytes do not decode, so the long shipped
        // list is loaded.
        Assert.True(shipped!.GetLength() >= 150);

        byte[] bytes = LevelListWriter.Write(LevelFixtures.List(40));
        Assert.False(LevelManager.LoadFromBuffer(bytes[..(bytes.Length / 2)]));
        // The same instance, not an equal copy: a failed load leaves the list untouched.
        Assert.Same(shipped, LevelManager.LevelList);
        Assert.True(LevelManager.LoadFromBuffer(bytes));
        Assert.Equal(40, LevelManager.LevelList!.GetLength());
    }

    [Fact]
    public void Without_a_readable_list_there_is_no_level_rather_than_a_crash()
    {
        using var host = new TestEngine();
        Assert.False(LevelManager.LoadFromBuffer([0xFF, 0xFF, 0xFF, 0x7F]));
        Assert.Null(LevelManager.LevelList);
        Assert.Null(LevelManager.GetCurrentLevelDescriptor());
        Assert.Null(LevelManager.GetLevelDescriptor(1));
    }
}
