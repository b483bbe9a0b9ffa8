/*
 * Checks what is left on disk when a save is cut off by a kill or its file is damaged afterwards.
 * The first test runs a separate program that saves, kills it after a varying delay and reads the
 * profile it left. The second makes one good profile and one good account record, then repeatedly
 * writes a damaged copy over one of them and loads it as a restart would. The random generators
 * have fixed seeds, so the same delays are asked for and the damage is drawn in the same order on
 * each run.
 */
namespace Trivo.Tests.Profile;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.Profile;
using Trivo.Protocol;
using Trivo.Tests.Support;

public class SaveFaultTests
{
    [Fact]
    [Trait("Speed", "Slow")]
    public void Killing_the_process_mid_save_leaves_a_whole_profile()
    {
        string stress = StressProcess.Program("Trivo.SaveStress");
        var random = new Random(5);
        var seen = new HashSet<ulong>();
        for (int run = 0; run < 30; run++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "trivo-kill-" + Guid.NewGuid().ToString("N"));
            try
            {
                // The upper bound of Next is exclusive, so the value passed is 1 to 59.
                var lines = StressProcess.RunAndKill(stress, random.Next(1, 60), dir);
                Assert.Equal("saving", lines[0]);

                var bytes = File.ReadAllBytes(Path.Combine(dir, PlayerProfile.FileName));
                var bb = new ByteBuffer(bytes);
                // The structure is checked before any field is read, because the generated
                // accessors follow offsets taken from the bytes themselves.
                Assert.True(ProfileBufferCheck.IsSound(bytes), $"run {run}: torn profile of {bytes.Length} bytes");
                var p = GameData.PlayerProfile.GetRootAsPlayerProfile(bb);
                ulong n = p.Coins;
                // The fields all derive from one number, so a file mixing two saves would show.
                // With n = 125 the profile must hold 250 stars and 5 levels; an absent progress
                // table counts as 0 levels, which passes only when n is a multiple of 60.
                Assert.Equal(2 * n, p.Stars);
                Assert.Equal((int)(n % 60), p.Progress?.LevelsLength ?? 0);
                Assert.Equal(6, p.GetInventoryAsUserInventory()!.Value.ItemsLength);
                seen.Add(n);
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        // The kills landed at different points of the stream, not all before the first save.
        Assert.True(seen.Count > 10, $"only {seen.Count} distinct saves were hit");
    }

    [Fact]
    public void Damaged_save_files_always_start_the_game()
    {
        using var w = new ProfileWorld();
        GameState.Instance.Init();
        var good = GameState.Instance.ActivePlayerProfile;
        good.CurrentLevel = 23;
        good.GamerTag = "tagged";
        // Levels 1 to 22 are won to agree with level 23; the check on loaded profiles below relies
        // on these 22 entries.
        for (ushort l = 1; l < 23; l++) good.SetLevelProgress(l, 2);
        good.SetAttributionValues(true, "n", "c", "", "g", "a");
        good.Save(false);
        byte[] profile = File.ReadAllBytes(w.ProfilePath);
        var accounts = new AccountSystem(new DesktopGameServicesSignIn(), new DesktopSocialLogin()) { UserID = "user-1" };
        string accountsPath = App.Paths.Data(AccountSystem.AccountsFileName);
        byte[] account = File.ReadAllBytes(accountsPath);

        var random = new Random(11);
        int rejectedProfiles = 0, rejectedAccounts = 0;
        for (int i = 0; i < 1000; i++)
        {
            bool onProfile = i % 2 == 0;
            string path = onProfile ? w.ProfilePath : accountsPath;
            byte[] damaged = Damage(onProfile ? profile : account, random);
            File.WriteAllBytes(path, damaged);
            // Removing the copy kept from an earlier round makes the file's existence a sign of
            // this round alone, and leaves the unnumbered name free. Delete does nothing when the
            // file is absent.
            File.Delete(path + SaveFiles.CorruptSuffix);

            if (onProfile)
            {
                // The old state is dropped first, so that Init reads the damaged file instead of
                // keeping the profile in memory.
                GameState.Destroy();
                GameState.Instance.Init();
                var p = GameState.Instance.ActivePlayerProfile;
                if (File.Exists(path + SaveFiles.CorruptSuffix))
                {
                    // Refused: kept aside byte for byte, and the player starts afresh.
                    rejectedProfiles++;
                    Assert.Equal(damaged, File.ReadAllBytes(path + SaveFiles.CorruptSuffix));
                    Assert.Equal((true, (ushort)1, 1UL, 100UL), (p.IsNewProfile, p.CurrentLevel, p.SessionCount, p.Coins));
                }
                else
                {
                    // Taken: damage that reads as a sound profile may change a value it hit, but the
                    // player never loses the levels won, the level reached or the name.
                    Assert.False(p.IsNewProfile);
                    Assert.True(p.CurrentLevel >= good.CurrentLevel && p.LevelProgressList.Count >= 22 && p.PlayerName.Length > 0,
                        $"damage {i} loaded as level {p.CurrentLevel} with {p.LevelProgressList.Count} won levels, name '{p.PlayerName}'");
                }
                // Whatever happened, the game wrote a sound profile back.
                Assert.True(ProfileBufferCheck.IsSound(File.ReadAllBytes(path)));
            }
            else
            {
                var a = new AccountSystem(new DesktopGameServicesSignIn(), new DesktopSocialLogin());
                if (File.Exists(path + SaveFiles.CorruptSuffix))
                {
                    rejectedAccounts++;
                    Assert.Equal(("", AuthProvider.None), (a.UserID, a.PrimaryID));
                }
                // This holds for both outcomes: refused or taken, the record on disk is sound once
                // the account system has been made.
                Assert.True(BufferCheck.IsSound(File.ReadAllBytes(path), DataShapes.AccountsData));
            }
        }
        // Most damage is caught; some only changes a value and loads as such.
        Assert.True(rejectedProfiles > 100 && rejectedAccounts > 100, $"{rejectedProfiles} profiles and {rejectedAccounts} account records refused");
    }

    /// <summary>A copy cut short, with flipped bytes, with a run of garbage, or replaced outright.</summary>
    private static byte[] Damage(byte[] original, Random random)
    {
        byte[] bytes = (byte[])original.Clone();
        switch (random.Next(5))
        {
            case 0:
                return bytes[..random.Next(0, bytes.Length)];
            case 1:
                // One to eight hits. XOR with 1 to 255 changes the byte each time, though two hits
                // on the same byte can cancel out.
                for (int k = random.Next(1, 9); k > 0; k--) bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                return bytes;
            case 2:
                int at = random.Next(bytes.Length);
                // The end is drawn anew on each pass, so the run stops at the first draw not above
                // the distance covered: at least 1 byte and at most 63, never past the end of the
                // array.
                for (int k = at; k < Math.Min(bytes.Length, at + random.Next(1, 64)); k++) bytes[k] = (byte)random.Next(256);
                return bytes;
            case 3:
                // A FlatBuffers file starts with the offset of its root table, so a hit in the
                // first eight bytes can misdirect the whole read. The copy is then also cut to
                // between half its length and one byte short of it.
                bytes[random.Next(Math.Min(8, bytes.Length))] = (byte)random.Next(256);
                return bytes[..random.Next(bytes.Length / 2, bytes.Length)];
            default:
                // The length runs from 0 to one less than twice the original, so an empty file can
                // occur too.
                var soup = new byte[random.Next(0, 2 * bytes.Length)];
                random.NextBytes(soup);
                return soup;
        }
    }
}
