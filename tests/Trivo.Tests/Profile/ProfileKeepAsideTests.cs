namespace Trivo.Tests.Profile;

using Google.FlatBuffers;
using Trivo.Game.Profile;

// On its own: one test listens to the whole process's console, which tests running beside it write to.
[Collection("Engine")]
public class ProfileKeepAsideTests
{
    /// <summary>A long-time player's profile is past 32 KB: it loads whole and quietly, and damage deep inside it is still found.</summary>
    [Fact]
    public void A_profile_past_32_KB_is_checked_to_its_last_table()
    {
        using var w = new ProfileWorld();
        var p = w.NewProfile();
        for (int level = 1; level <= 1500; level++) p.AdvanceLevel((byte)(level % 3 + 1));
        byte[] bytes = w.Bytes(p);
        Assert.True(bytes.Length > 32 * 1024, $"{bytes.Length} bytes");

        var output = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(output);
        bool loaded;
        try
        {
            loaded = new PlayerProfile(w.Catalogue) { KeepFileInPlace = true }.LoadFromData(bytes);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
        Assert.True(loaded);
        Assert.Equal("", output.ToString());
        Assert.Equal(1500, w.Reload(p).LevelProgressList.Count);

        // The last level's table points its vtable outside the buffer.
        var bb = new ByteBuffer(bytes);
        int Follow(int at) => at + bb.GetInt(at);
        int Field(int table, int vtOffset) => table + bb.GetUshort(table - bb.GetInt(table) + vtOffset);
        int progress = Follow(Field(Follow(0), 22));
        int levels = Follow(Field(progress, 4));
        Assert.Equal(1500, bb.GetInt(levels));
        int last = Follow(levels + 4 + 4 * 1499);
        var damaged = (byte[])bytes.Clone();
        BitConverter.TryWriteBytes(damaged.AsSpan(last), int.MinValue + 7);
        Assert.False(new PlayerProfile(w.Catalogue) { KeepFileInPlace = true }.LoadFromData(damaged));
    }

    /// <summary>Each damaged file is kept under a name of its own: a second one never replaces the first.</summary>
    [Fact]
    public void Damaged_profiles_are_kept_aside_under_numbered_names()
    {
        using var w = new ProfileWorld();
        byte[][] damaged = [[1, 2, 3], [4, 5, 6, 7], [8]];
        Directory.CreateDirectory(Path.GetDirectoryName(w.ProfilePath)!);
        foreach (var bytes in damaged)
        {
            File.WriteAllBytes(w.ProfilePath, bytes);
            Assert.True(GameState.OpenProfile(w.Catalogue, w.ProfilePath).IsNewProfile);
        }
        string kept = w.ProfilePath + SaveFiles.CorruptSuffix;
        Assert.Equal(damaged, new[] { kept, kept + ".2", kept + ".3" }.Select(File.ReadAllBytes));
    }

    /// <summary>
    /// A profile that cannot be read at all (here a folder in its place) may still hold the only copy
    /// of the player's progress: it stays where it is and the run writes nothing over it.
    /// </summary>
    [Fact]
    public void An_unreadable_profile_stays_in_place_and_is_never_written_over()
    {
        using var w = new ProfileWorld();
        Directory.CreateDirectory(w.ProfilePath);
        File.WriteAllText(Path.Combine(w.ProfilePath, "inside"), "x");
        var p = GameState.OpenProfile(w.Catalogue, w.ProfilePath);
        Assert.True(p.IsNewProfile && p.KeepFileInPlace);
        p.Coins += 5;
        p.Save(false);
        Assert.True(Directory.Exists(w.ProfilePath));
        Assert.False(File.Exists(w.ProfilePath + SaveFiles.CorruptSuffix));
    }
}
