/*
 * Drives the cohort manager through its public calls, CheckAndUpdate for an identification answer
 * and ScheduleForceUpdate for an operator's change, then compares the files on disk, the stored
 * ids and the reload count. A test hands over five ids in kind order and steps frames with
 * UntilRuns until the manager's run count reaches a total; a refused run counts too. StartGame
 * makes a new manager on the same data folder, so it shows what survives a restart. The stop and
 * damage tests write the files of an interrupted or spoilt state by hand before that restart.
 */
namespace Trivo.Tests.RemoteConfig;

using System.Net;
using System.Net.Sockets;
using System.Text;
using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.Level.Content;
using Trivo.Game.Monetisation.RemoteConfig;
using static RemoteConfigFixture;

/// <summary>The cohort manager's downloads from the game server's file host: what is taken, what is refused, and that a change lands whole or not at all.</summary>
public class CohortDownloadTests
{
    private static readonly RemoteConfigName Interstitial = RemoteConfigName.InterstitialAdsConfig, Rewarded = RemoteConfigName.RewardedAdsConfig;

    [Fact]
    public void NewIdsDownloadOnlyTheChangedKindsUnderTheirLocalNamesAndTheMainMenuReloadsThemOnce()
    {
        using var f = new RemoteConfigFixture();
        Assert.Equal(CohortManager.NoCohort, f.Cohorts.CohortName);
        Assert.True(File.Exists(Path.Combine(f.GameData, CohortManager._fileName)), "a new player's cohort file is written at once");

        // Zeros are what a new player already holds, so nothing differs and no run starts.
        f.Cohorts.CheckAndUpdate(Ids(0, 0, 0, 0, 0));
        Assert.False(f.Cohorts.IsDownloading);

        // Only positions 1 and 2 change, so only the interstitial and rewarded files may appear.
        // Levels and skill keep id 0 and must still have no file in the data folder.
        f.Cohorts.CheckAndUpdate(Ids(0, 7, 7, 0, 0));
        f.UntilRuns(1);
        Assert.Equal(f.Served("ads/interstitial.7.bin"), f.DataBytes(Interstitial));
        Assert.Equal(f.Served("ads/rewarded.7.bin"), f.DataBytes(Rewarded));
        Assert.Null(f.DataBytes(RemoteConfigName.Levels));
        Assert.Null(f.DataBytes(RemoteConfigName.SkillCategory));
        Assert.Equal(Ids(0, 7, 7, 0, 0), f.Cohorts.ConfigIds);
        Assert.Empty(f.Leftovers());

        // Nothing takes effect in the level; the main menu reloads, once.
        f.Scene(2);
        Assert.Equal(0, f.Reloads);
        f.Scene(1);
        Assert.Equal(1, f.Reloads);
        f.Scene(2);
        f.Scene(1);
        Assert.Equal(1, f.Reloads);

        // The ids outlive the run.
        f.StartGame();
        // StartGame built a new manager, so these ids can only have come from the cohort file in
        // the data folder.
        Assert.Equal(Ids(0, 7, 7, 0, 0), f.Cohorts.ConfigIds);
        Assert.Equal(f.Served("ads/interstitial.7.bin"), RemoteConfigProvider.GetCurrentConfig(Interstitial));
    }

    /// <summary>
    /// The number is the kind's value. It is cast to RemoteConfigName and also used as the index
    /// into the id array, so the two orders must agree: 0 is the level list, 1 the interstitial
    /// table, 4 the skill table.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "truncated", 1 }, { "corrupt", 1 }, { "oversized", 1 }, { "rule-breaking skill table", 4 }, { "rule-breaking level list", 0 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ADownloadThatIsNotASoundFileOfItsKindIsRefusedAndTheFileInUseStays(string fault, int kindValue)
    {
        var kind = (RemoteConfigName)kindValue;
        using var f = new RemoteConfigFixture();
        // Gives the five kinds a downloaded file first, so that "before" holds real bytes
        // whichever kind the row spoils.
        f.Cohorts.CheckAndUpdate(Ids(1, 7, 7, 1, 1));
        f.UntilRuns(1);
        byte[] before = f.DataBytes(kind)!;
        var good = f.Served(RemoteConfigFiles.RemotePath(kind, 1));
        byte[] bad = fault switch
        {
            "truncated" => good[..(good.Length / 2)],
            "corrupt" => Corrupt(good),
            "oversized" => [.. good, .. new byte[RemoteConfigFiles.MaxBytes(kind)]],
            "rule-breaking skill table" => ThreeCategorySkillTable(),
            // A sound buffer whose list is too short for the repetition of later levels.
            _ => LevelListWriter.Write(LevelListBuilder.ParseAndCheck("version 1\n1 VeryEasy 100s | apple 3 | duck 3\n").List),
        };
        // Id 9 is served with the bad bytes for this kind only, and the other four ids repeat what
        // is in use. The run therefore has one file to fetch, and its refusal can only come from
        // that file.
        f.Serve(RemoteConfigFiles.RemotePath(kind, 9), bad);
        var ids = Ids(1, 7, 7, 1, 1);
        ids[kindValue] = 9;

        f.Cohorts.CheckAndUpdate(ids);
        f.UntilRuns(2);

        Assert.Equal(before, f.DataBytes(kind));
        // The old id must stay. If 9 were stored after the refusal, the next answer with 9 would
        // look unchanged and the mended file would not be fetched.
        Assert.Equal(Ids(1, 7, 7, 1, 1), f.Cohorts.ConfigIds);
        Assert.Empty(f.Leftovers());
        // The next identification answer tries again, and a mended file is taken.
        f.Serve(RemoteConfigFiles.RemotePath(kind, 9), good);
        f.Cohorts.CheckAndUpdate(ids);
        f.UntilRuns(3);
        Assert.Equal(ids, f.Cohorts.ConfigIds);
    }

    [Fact]
    public void WhenTheSecondOfTwoDownloadsFailsNeitherFileIsWrittenAndTheIdsStay()
    {
        using var f = new RemoteConfigFixture();
        f.Cohorts.CheckAndUpdate(Ids(0, 7, 7, 0, 0));
        f.UntilRuns(1);
        var interstitial = f.DataBytes(Interstitial);

        // Interstitial 1 does exist and downloads well, so an unchanged interstitial file shows
        // that a good download is held back until its partner has arrived too.
        f.Cohorts.CheckAndUpdate(Ids(0, 1, 8, 0, 0)); // there is no rewarded table 8
        f.UntilRuns(2);

        Assert.Equal(interstitial, f.DataBytes(Interstitial));
        Assert.Equal(Ids(0, 7, 7, 0, 0), f.Cohorts.ConfigIds);
        Assert.Empty(f.Leftovers());
        f.Scene(1);
        // The run with 7 and 7 has not been shown to a main menu yet, so this visit reloads for
        // it. The failed run must not add a second reload.
        Assert.Equal(1, f.Reloads); // the first change only
    }

    [Fact]
    public void ADownloadCutOffMidwayIsRefusedAndTheNextCheckStartsCleanly()
    {
        using var f = new RemoteConfigFixture();
        using var cut = new CutOffHost(f.Served("ads/interstitial.1.bin"));
        // Replaces the source the fixture set, so the download meets the host that hangs up. The
        // served copy itself stays whole, and pointing back at f.Host below is enough to succeed.
        f.Cohorts.FileSource = new HttpRemoteFileSource(cut.Address);
        f.Cohorts.CheckAndUpdate(Ids(0, 1, 0, 0, 0));
        f.UntilRuns(1);
        Assert.Null(f.DataBytes(Interstitial));
        Assert.Equal(Ids(0, 0, 0, 0, 0), f.Cohorts.ConfigIds);
        Assert.Empty(f.Leftovers());

        f.Cohorts.FileSource = new HttpRemoteFileSource(f.Host);
        f.Cohorts.CheckAndUpdate(Ids(0, 1, 0, 0, 0));
        f.UntilRuns(2);
        Assert.Equal(f.Served("ads/interstitial.1.bin"), f.DataBytes(Interstitial));
        Assert.Equal(Ids(0, 1, 0, 0, 0), f.Cohorts.ConfigIds);
    }

    [Fact]
    public void AChangeStoppedBeforeItWasDecidedIsDroppedAndOneStoppedAfterIsFinishedAtTheNextStart()
    {
        using var f = new RemoteConfigFixture();
        f.Cohorts.CheckAndUpdate(Ids(0, 7, 7, 0, 0));
        f.UntilRuns(1);
        var (oldInterstitial, oldRewarded) = (f.DataBytes(Interstitial), f.DataBytes(Rewarded));

        // Killed while staging: the staged files are there, the decision is not.
        File.WriteAllBytes(f.DataFile(Interstitial) + CohortManager.StagedSuffix, f.Served("ads/interstitial.2.bin"));
        f.StartGame();
        Assert.Equal(oldInterstitial, f.DataBytes(Interstitial));
        Assert.Equal(oldRewarded, f.DataBytes(Rewarded));
        Assert.Equal(Ids(0, 7, 7, 0, 0), f.Cohorts.ConfigIds);
        Assert.Empty(f.Leftovers());

        // Killed after deciding, with one of two files moved: the next start moves the other and takes the ids.
        File.WriteAllBytes(f.DataFile(Interstitial), f.Served("ads/interstitial.2.bin"));
        File.WriteAllBytes(f.DataFile(Rewarded) + CohortManager.StagedSuffix, f.Served("ads/rewarded.1.bin"));
        // The commit file is a whole cohort record, name and ids together. No earlier step used
        // the name "spring", so finding it after the restart proves the record was taken from
        // here.
        File.WriteAllBytes(Path.Combine(f.GameData, CohortManager.CommitFileName), CohortDb("spring", Ids(0, 2, 1, 0, 0)));
        f.StartGame();
        Assert.Equal(f.Served("ads/interstitial.2.bin"), f.DataBytes(Interstitial));
        Assert.Equal(f.Served("ads/rewarded.1.bin"), f.DataBytes(Rewarded));
        Assert.Equal(Ids(0, 2, 1, 0, 0), f.Cohorts.ConfigIds);
        Assert.Equal("spring", f.Cohorts.CohortName);
        Assert.Empty(f.Leftovers());
        Assert.False(File.Exists(Path.Combine(f.GameData, CohortManager.CommitFileName)));
    }

    [Fact]
    public void ACohortChangeKeepsItsNameEvenWhenItsFilesCannotBeHad()
    {
        using var f = new RemoteConfigFixture();
        // Interstitial 1 could be had but rewarded 9 could not, so the files and ids stay as they
        // were while the name is taken at once. The restart below shows that the name was also
        // saved.
        f.Cohorts.ScheduleForceUpdate("winter", Ids(0, 1, 9, 0, 0)); // no rewarded table 9
        f.UntilRuns(1);
        Assert.Equal("winter", f.Cohorts.CohortName);
        Assert.Equal(Ids(0, 0, 0, 0, 0), f.Cohorts.ConfigIds);
        Assert.Null(f.DataBytes(Interstitial));

        f.StartGame();
        Assert.Equal("winter", f.Cohorts.CohortName);
        f.Cohorts.ScheduleForceUpdate("spring", Ids(1, 1, 1, 1, 1));
        // The restart made a new manager, so the wait is again for its first run.
        f.UntilRuns(1);
        Assert.Equal("spring", f.Cohorts.CohortName);
        Assert.Equal(Ids(1, 1, 1, 1, 1), f.Cohorts.ConfigIds);
        f.Scene(1);
        Assert.Equal(1, f.Reloads);
    }

    [Fact]
    public void ADamagedCohortFileStartsAfreshWithTheDefaults()
    {
        using var f = new RemoteConfigFixture();
        // Read as a little-endian root offset, the first four bytes give 2147483647, far beyond
        // the six bytes of the file. The manager must fall back to its defaults instead of failing
        // at start.
        File.WriteAllBytes(Path.Combine(f.GameData, CohortManager._fileName), [0xFF, 0xFF, 0xFF, 0x7F, 1, 2]);
        f.StartGame();
        Assert.Equal(CohortManager.NoCohort, f.Cohorts.CohortName);
        Assert.Equal(Ids(0, 0, 0, 0, 0), f.Cohorts.ConfigIds);
    }

    /// <summary>
    /// Works on a clone because the caller serves the good bytes again later. For a file of 100
    /// bytes the first four bytes become the offset 164, which no reader can follow.
    /// </summary>
    private static byte[] Corrupt(byte[] good)
    {
        var bad = (byte[])good.Clone();
        // The root offset now points past the end.
        BitConverter.GetBytes(bad.Length + 64).CopyTo(bad, 0);
        return bad;
    }

    /// <summary>
    /// Builds a well-formed buffer, so that only the rules for its content can refuse it. The three
    /// entries have ids 0, 1 and 2 with falling times of 300, 200 and 100. ToArray makes the
    /// entries before the vector is begun, since FlatBuffers does not allow one object to be built
    /// inside another.
    /// </summary>
    private static byte[] ThreeCategorySkillTable()
    {
        var b = new FlatBufferBuilder(128);
        var entries = Enumerable.Range(0, 3).Select(i => global::RemoteConfig.SkillCategoryParameters.CreateSkillCategoryParameters(b, (ushort)i, default, 100u * (uint)(3 - i), 1f)).ToArray();
        b.Finish(global::RemoteConfig.SkillCategoryConfig.CreateSkillCategoryConfig(b, 10, global::RemoteConfig.SkillCategoryConfig.CreateSkillParametersVector(b, entries)).Value);
        return b.SizedByteArray();
    }

    /// <summary>
    /// The string and the id vector are written before the table that points to them, as
    /// FlatBuffers requires. SizedByteArray returns only the used part of the buffer, which is what
    /// belongs in the file.
    /// </summary>
    private static byte[] CohortDb(string name, ushort[] ids)
    {
        var b = new FlatBufferBuilder(64);
        var n = b.CreateString(name);
        b.Finish(global::GameData.CohortDb.CreateCohortDb(b, n, global::GameData.CohortDb.CreateRemoteConfigIdsVector(b, ids)).Value);
        return b.SizedByteArray();
    }

    /// <summary>A host that announces the whole file, sends its first half and hangs up.</summary>
    private sealed class CutOffHost : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which is known only after Start. Address may
        /// therefore be read only once the constructor has run.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();

        public CutOffHost(byte[] file)
        {
            _listener.Start();
            // Answers one client after another in the background until Dispose cancels the token,
            // which makes the pending await throw and so ends the loop.
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    // The request is read but not looked at, so any path gets the same answer.
                    _ = await stream.ReadAsync(buffer, _stop.Token);
                    // Announces the full length although only half follows: for a file of 200
                    // bytes the client is told 200, gets 100 and then sees the connection end.
                    var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nContent-Length: {file.Length}\r\n\r\n");
                    await stream.WriteAsync(head, _stop.Token);
                    await stream.WriteAsync(file.AsMemory(0, file.Length / 2), _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                    client.Client.Shutdown(SocketShutdown.Both);
                }
            });
        }

        public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
