/*
 * Checks the synthesized sounds as 16-bit samples and the way SoundManager hands them out. The
 * first test loads clips through a manager in a TestEngine, to check paths, caching and unknown
 * values. The others read the shared Clips dictionary and measure level, length, loop seams and
 * silent ends, with GameBGM and TimerTicking treated as loops and the rest as one-shots.
 */
namespace Trivo.Tests.Sound;

using Trivo.Game.Audio.Synth;
using Trivo.Game.Ui.Sound;
using Trivo.Tests.Support;

/// <summary>
/// Every sound exists and is sound: checked on the signal, since nobody listens in a test run.
/// Clips come out of the synthesis once per test class.
/// </summary>
public sealed class SoundClipTests
{
    /// <summary>
    /// Lazy keeps an exception thrown by its factory, so one recipe that throws fails each test
    /// that reads Clips, not just the check of its own sound.
    /// </summary>
    private static readonly Lazy<Dictionary<SoundName, short[]>> Clips = new(() =>
        Enum.GetValues<SoundName>().ToDictionary(n => n, n => SoundRecipes.Render(SoundManager.GetResourcePath(n)!)!));

    /// <summary>
    /// -1 dB as an amplitude: 10^(-1/20) = 0.8913.
    /// </summary>
    private const float OneDbUnderFullScale = 0.8913f;

    [Fact]
    public void Every_name_has_its_own_path_and_a_clip_the_manager_loads()
    {
        var names = Enum.GetValues<SoundName>();
        Assert.Equal(47, names.Length);
        Assert.Equal(names.Length, SoundManager.SoundCount);
        Assert.Equal(names.Length, names.Select(n => SoundManager.GetResourcePath(n)).Distinct().Count());
        Assert.Equal("Sounds/BGM/game-bgm", SoundManager.GetResourcePath(SoundName.GameBGM));
        Assert.Equal("Sounds/SFX/Endless/pack-locked", SoundManager.GetResourcePath(SoundName.EndlessSaleLockedPack));
        // The 47 names take the values 0 to 46, so 47 is the first one past the end.
        Assert.Null(SoundManager.GetResourcePath((SoundName)47));

        using var host = new TestEngine();
        var sound = SoundManager.Make();
        foreach (var name in new[] { SoundName.ItemTap, SoundName.StarRallyMeterDepleting, SoundName.EndlessSaleReward })
        {
            var clip = sound.GetAudioClip(name, cache: true);
            Assert.NotNull(clip);
            Assert.Equal(SoundBuffer.DefaultSampleRate, clip.SampleRate);
            Assert.Same(clip, sound.GetAudioClip(name, cache: true));
        }
        // Without caching, each request builds a new clip.
        Assert.NotSame(sound.GetAudioClip(SoundName.Undo, cache: false), sound.GetAudioClip(SoundName.Undo, cache: false));
        // Unknown values play nothing instead of failing.
        sound.PlayOneShot((SoundName)99);
        sound.Play((SoundName)99);
        Assert.False(sound.IsTracked((SoundName)99));
    }

    [Fact]
    public void Clips_peak_under_minus_one_dbfs_with_no_offset_and_a_sane_loudness()
    {
        foreach (var (name, pcm) in Clips.Value)
        {
            Assert.True(pcm.Length > 0, name.ToString());
            double peak = 0, sum = 0, squares = 0;
            foreach (short s in pcm)
            {
                // Dividing by 32768.0 maps a sample to -1 up to just under 1, and in double, so
                // that taking the absolute value of -32768 cannot overflow.
                peak = Math.Max(peak, Math.Abs(s / 32768.0));
                sum += s / 32768.0;
                squares += (s / 32768.0) * (s / 32768.0);
            }
            // Ten times the logarithm of the mean square equals twenty times that of the RMS: an
            // RMS of 0.1 has a mean square of 0.01 and gives -20 dB. An all-zero clip gives minus
            // infinity and fails the lower bound.
            double rmsDb = 10 * Math.Log10(squares / pcm.Length);
            Assert.True(peak <= OneDbUnderFullScale, $"{name} peaks at {20 * Math.Log10(peak):F2} dBFS");
            Assert.True(Math.Abs(sum / pcm.Length) < 1e-3, $"{name} has a DC offset of {sum / pcm.Length:E2}");
            Assert.True(rmsDb is > -36 and < -8, $"{name} has an RMS of {rmsDb:F1} dBFS");
            if (name != SoundName.GameBGM)
                Assert.True(pcm.Length <= 3 * SoundBuffer.DefaultSampleRate, $"{name} is longer than an effect should be");
        }
    }

    [Theory]
    [InlineData(SoundName.ItemTap, 0.05, 0.2)]
    [InlineData(SoundName.SingleItemFall, 0.05, 0.25)]
    [InlineData(SoundName.ItemMatch, 0.2, 0.8)]
    [InlineData(SoundName.ButtonPlay, 0.1, 0.6)]
    [InlineData(SoundName.MagicWand1, 0.1, 0.5)]
    [InlineData(SoundName.BlowDryer, 1.2, 2)]
    [InlineData(SoundName.TimerTicking, 1, 1)]
    [InlineData(SoundName.LevelCompleteNew, 1.5, 3.5)]
    [InlineData(SoundName.GameBGM, 30, 60)]
    public void Durations_fit_their_moment(SoundName name, double min, double max)
    {
        double seconds = Clips.Value[name].Length / (double)SoundBuffer.DefaultSampleRate;
        // Both bounds are inclusive, so the 1 to 1 of TimerTicking demands exactly one second of
        // samples.
        Assert.InRange(seconds, min, max);
    }

    [Theory]
    [InlineData(SoundName.GameBGM)]
    [InlineData(SoundName.TimerTicking)]
    public void Loops_join_end_to_start_without_a_jump(SoundName name)
    {
        var pcm = Clips.Value[name];
        var steps = new int[pcm.Length - 1];
        for (int i = 1; i < pcm.Length; i++) steps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
        Array.Sort(steps);
        // With 1000 steps this is index 990, so the 9 largest jumps, such as sharp attacks, do not
        // loosen the limit.
        int typicalLargeStep = steps[(int)(steps.Length * 0.99)];
        int seam = Math.Abs(pcm[0] - pcm[^1]);
        // The join may be as large as a step the clip itself makes often enough; the floor of 16
        // keeps a very quiet clip from failing over a few sample units.
        Assert.True(seam <= Math.Max(typicalLargeStep, 16), $"{name}: seam {seam}, 99th percentile step {typicalLargeStep}");
    }

    [Fact]
    public void One_shot_clips_start_and_end_in_silence()
    {
        foreach (var (name, pcm) in Clips.Value)
        {
            if (name is SoundName.GameBGM or SoundName.TimerTicking) continue;
            // 64 of 32768 is about -54 dB. The cast to int matters, since Math.Abs on a short
            // throws for -32768.
            Assert.True(Math.Abs((int)pcm[0]) < 64 && Math.Abs((int)pcm[^1]) < 64, $"{name} starts at {pcm[0]}, ends at {pcm[^1]}");
        }
    }
}
