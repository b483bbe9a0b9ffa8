/*
 * Checks that item pictures are drawn away from the main thread, once for each item, and reach the
 * screen when ready. SlowPicture takes the place of the real drawing function in WeeklyAssetLoader
 * and DailyChallengeArt and holds each draw until the test releases it, so the time before and the
 * time after can both be examined. Those two classes keep static state, so a test puts its own
 * function in before asking for a picture. Results are awaited with SpinUntil, and frames are
 * stepped where a widget has to take its picture over.
 */
namespace Trivo.Tests.Startup;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.App.Composition;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;
using Trivo.Tests.Support;

/// <summary>
/// The first item picture of a run builds every item kind's mesh: the splash and the menu must not
/// wait for it on the main thread, and must show the picture once it is drawn.
/// </summary>
public class StartupPicturesTests
{
    /// <summary>
    /// Compared by reference, so its content does not matter; the array holds four bytes for each
    /// pixel.
    /// </summary>
    private static readonly TextureData Picture = new(1, 1, new byte[4]);

    /// <summary>A picture function that blocks until released and notes the threads it ran on.</summary>
    private sealed class SlowPicture : IDisposable
    {
        /// <summary>
        /// Stays set once released, so later draws pass straight through.
        /// </summary>
        public readonly ManualResetEventSlim Release = new(false);
        public readonly List<int> Threads = new();
        public int Calls;

        public TextureData? Draw(string _)
        {
            // The thread is noted before the count goes up, and both before the wait: a test that
            // sees Calls above zero finds the thread in the list while the draw is still held. The
            // list itself is the lock, since draws may run on several threads.
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            Interlocked.Increment(ref Calls);
            // The limit keeps a worker from hanging if the test never releases it; the picture is
            // returned either way.
            Release.Wait(TimeSpan.FromSeconds(10));
            return Picture;
        }

        /// <summary>
        /// Sets the event instead of disposing it, because a draw may still be waiting on it. As
        /// the helper is declared after the engine, it is disposed first and lets such a draw go
        /// before the engine closes.
        /// </summary>
        public void Dispose() => Release.Set();
    }

    [Fact]
    public void A_returning_players_splash_hands_over_without_drawing_the_weekly_picture_and_the_icon_comes_when_drawn()
    {
        using var host = new TestEngine();
        using var slow = new SlowPicture();
        WeeklyAssetLoader.Reset();
        WeeklyAssetLoader.CollectablePicture = slow.Draw;
        App.Scenes.Register((int)SceneNames.MainMenu, "MainMenu", _ => new Node("menu"));
        App.Scenes.Register((int)SceneNames.Game, "Game", _ => new Node("game"));
        var node = new Node("Splash");
        var splash = node.AddBehaviour<SplashScene>();
        splash.HasExperimentGroup = () => true;
        splash.CurrentLevel = () => 12;
        var intro = node.AddBehaviour<IntroAnimation>();
        splash.Intro = intro;
        intro.OnAnimationEnd();

        host.StepUntil("the hand-over", () => splash.HandedOver);

        Assert.True(splash.HandedOver);
        Assert.NotEqual("", WeeklyAssetLoader.WeeklyCollectableKind);
        // The kind is known but the icon is not there: the hand-over came while the draw was still
        // held back.
        Assert.Null(WeeklyAssetLoader.WeeklyCollectableIcon);
        // The draw starts on another thread at a time of its own, so its first call is awaited
        // before the thread list is checked.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref slow.Calls) > 0, TimeSpan.FromSeconds(10)));
        lock (slow.Threads) Assert.DoesNotContain(Environment.CurrentManagedThreadId, slow.Threads);

        slow.Release.Set();
        // No frame is stepped here: the icon has to arrive without the engine's help.
        Assert.True(SpinWait.SpinUntil(() => WeeklyAssetLoader.WeeklyCollectableIcon != null, TimeSpan.FromSeconds(10)));
        Assert.Same(Picture, WeeklyAssetLoader.WeeklyCollectableIcon);

        // The same theme again keeps its picture and draws nothing more.
        WeeklyAssetLoader.Load(WeeklyAssetLoader.WeeklyCollectableIndex);
        Assert.Equal(1, slow.Calls);
    }

    [Fact]
    public void A_challenge_picture_is_drawn_once_off_the_frame_and_shown_when_ready()
    {
        using var host = new TestEngine();
        using var slow = new SlowPicture();
        DailyChallengeArt.ItemPicture = slow.Draw;
        var challenge = new DailyChallengeDescriptor
        {
            Type = DailyChallengeType.CoinChallenge, StartDay = 0, EndDay = 6, RepeatLastMilestone = false,
            InGameObject = "challengecoin", Milestones = [],
        };

        // The first call starts the draw and returns null; the second finds it under way and must
        // not start another, which the count of 1 below confirms.
        Assert.Null(DailyChallengeArt.Preview(challenge));
        Assert.Null(DailyChallengeArt.Preview(challenge));
        slow.Release.Set();
        Assert.True(SpinWait.SpinUntil(() => DailyChallengeArt.Preview(challenge) != null, TimeSpan.FromSeconds(10)));
        Assert.Same(Picture, DailyChallengeArt.Preview(challenge));
        Assert.Equal(1, slow.Calls);
        lock (slow.Threads) Assert.DoesNotContain(Environment.CurrentManagedThreadId, slow.Threads);
    }

    /// <summary>
    /// Makes a new descriptor at each call, so the tests that poll with it also rely on pictures
    /// being found by content and not by instance.
    /// </summary>
    private static DailyChallengeDescriptor Challenge(string item) => new()
    {
        Type = DailyChallengeType.CoinChallenge, StartDay = 0, EndDay = 6, RepeatLastMilestone = false, InGameObject = item, Milestones = [],
    };

    /// <summary>
    /// The challenge icon and the weekly onboarding set their picture once, when shown: opened before
    /// the picture is drawn, they used to keep the stand-in until shown again.
    /// </summary>
    [Fact]
    public void A_screen_shown_before_its_picture_is_drawn_shows_it_once_drawn()
    {
        using var host = new TestEngine();
        using var slow = new SlowPicture();
        // The same size as Picture but another object, so the reference checks can tell them
        // apart.
        var standIn = new TextureData(1, 1, new byte[4]);
        DailyChallengeArt.ItemPicture = slow.Draw;
        WeeklyAssetLoader.Reset();
        WeeklyAssetLoader.CollectablePicture = slow.Draw;
        WeeklyAssetLoader.Load(1);
        var icon = new DailyChallengeMainMenuIconUI();
        var onboarding = new Image();

        icon.Show(Challenge("challengecoin"));
        // The first function fetches the picture, the second tells whether it is still being
        // drawn.
        LatePicture.Show(onboarding, standIn, static () => WeeklyAssetLoader.WeeklyCollectableIcon, static () => WeeklyAssetLoader.WeeklyCollectableIconDrawing);
        host.Step(3);
        Assert.Same(PopupIcons.Coin, icon.Picture.Texture);
        Assert.Same(standIn, onboarding.Texture);

        // Both draws wait on the same event, so one release frees the weekly and the challenge
        // picture.
        slow.Release.Set();
        Assert.True(SpinWait.SpinUntil(() => !WeeklyAssetLoader.WeeklyCollectableIconDrawing && !DailyChallengeArt.IsDrawing(Challenge("challengecoin")),
            TimeSpan.FromSeconds(10)));
        // The finished pictures are put on the widgets during a frame, so one has to run before
        // the textures are read.
        host.Step();
        Assert.Same(Picture, icon.Picture.Texture);
        Assert.Same(Picture, onboarding.Texture);
    }

    [Fact]
    public void A_picture_shown_again_meanwhile_is_not_replaced_by_the_first_one_and_a_failed_one_keeps_the_stand_in()
    {
        using var host = new TestEngine();
        using var slow = new SlowPicture();
        var standIn = new TextureData(1, 1, new byte[4]);
        var other = new TextureData(2, 2, new byte[16]);
        // One function gives three outcomes by name: "broken" throws, "other" returns at once, and
        // the rest wait for the release.
        DailyChallengeArt.ItemPicture = name => name == "broken" ? throw new InvalidOperationException("no such kind") : name == "other" ? other : slow.Draw(name);
        var image = new Image();
        DailyChallengeArt.ShowOn(image, Challenge("challengecoin"), standIn);
        // Once "other" is drawn, showing it sets the texture straight away, with no frame in
        // between. The image's earlier request for "challengecoin" is still held at that point.
        Assert.True(SpinWait.SpinUntil(() => DailyChallengeArt.Preview(Challenge("other")) != null, TimeSpan.FromSeconds(10)));
        DailyChallengeArt.ShowOn(image, Challenge("other"), standIn);
        Assert.Same(other, image.Texture);
        slow.Release.Set();
        Assert.True(SpinWait.SpinUntil(() => !DailyChallengeArt.IsDrawing(Challenge("challengecoin")), TimeSpan.FromSeconds(10)));
        // Gives the overtaken first request frames in which it could wrongly replace the newer
        // picture.
        host.Step(3);
        Assert.Same(other, image.Texture);

        var failed = new Image();
        DailyChallengeArt.ShowOn(failed, Challenge("broken"), standIn);
        // A draw that throws must also end its drawing state, or this wait would run out; the
        // exception itself does not reach the test.
        Assert.True(SpinWait.SpinUntil(() => !DailyChallengeArt.IsDrawing(Challenge("broken")), TimeSpan.FromSeconds(10)));
        host.Step(2);
        Assert.Same(standIn, failed.Texture);
    }
}
