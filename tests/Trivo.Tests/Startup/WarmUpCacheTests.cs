/*
 * Checks two caches shared between the warm-up and the game: pictures, which are painted once per
 * key and then shared, and prepared sounds, which a single load uses up. The picture test makes
 * real threads compete for one key, while the sound test runs in sequence.
 */
namespace Trivo.Tests.Startup;

using Trivo.Engine.Rendering;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Sound;
using Trivo.Tests.Support;

/// <summary>The caches the level warm-up fills from its own thread while the game reads them.</summary>
[Collection("Engine")]
public sealed class WarmUpCacheTests
{
    [Fact]
    public async Task A_picture_asked_for_from_many_threads_at_once_is_painted_once_and_shared()
    {
        var cache = new PictureCache();
        int painted = 0;
        // Holds the tasks back until Set, so that their calls to Get overlap as far as possible.
        using var start = new ManualResetEventSlim();
        TextureData Paint()
        {
            Interlocked.Increment(ref painted);
            // Keeps the first paint running long enough for other threads to ask for the same key;
            // without the pause a missing lock could go unnoticed.
            Thread.Sleep(20);
            return new TextureData(2, 2, name: "dot");
        }
        var tasks = Enumerable.Range(0, 8).Select(_ => Task.Run(() => { start.Wait(); return cache.Get("dot", Paint); })).ToArray();
        start.Set();
        var pictures = await Task.WhenAll(tasks);

        Assert.Equal(1, painted);
        Assert.All(pictures, p => Assert.Same(pictures[0], p));
        Assert.NotSame(pictures[0], cache.Get("other", Paint));
    }

    [Fact]
    public void A_prepared_sound_is_taken_by_its_next_load_and_later_loads_synthesize_again()
    {
        using var host = new TestEngine();
        string path = SoundManager.GetResourcePath(SoundName.Undo)!;
        SoundClipLoader.Prepare(path);
        var first = SoundClipLoader.Load(path);
        var second = SoundClipLoader.Load(path);

        Assert.NotNull(first);
        Assert.NotNull(second);
        // Different arrays with equal contents: the second load made its own samples instead of
        // reusing the prepared ones.
        Assert.NotSame(first.Samples, second.Samples);
        Assert.Equal(first.Samples, second.Samples);
        Assert.Null(SoundClipLoader.Load("Sounds/SFX/no-such-sound"));
        // Preparing an unknown path must not throw, nor leave an entry that makes the next Load
        // return something.
        SoundClipLoader.Prepare("Sounds/SFX/no-such-sound");
        Assert.Null(SoundClipLoader.Load("Sounds/SFX/no-such-sound"));
    }
}
