/*
 * Checks when scene loads take effect, using small scenes registered with builder callbacks. A
 * plain load waits for the end of the frame, an async one can be held until activation is allowed,
 * and an unregistered index throws.
 */
namespace Trivo.Tests.Engine.Core;

using Trivo.Engine.Core;
using Trivo.Tests.Support;

public class SceneTests
{
    [Fact]
    public void Loading_a_scene_replaces_it_at_the_end_of_the_frame_and_keeps_survivors()
    {
        using var host = new TestEngine();
        int builds = 0;
        App.Scenes.Register(0, "First", _ => new Node("first-root"));
        App.Scenes.Register(1, "Second", _ => { builds++; new Node("second-root"); });
        App.Scenes.LoadScene(0);
        host.Step();
        var first = App.Scenes.ActiveScene.Find("first-root")!;
        // Created in the first scene, but its flag moves it to the Survivors scene when that one
        // is replaced.
        var keeper = new Node("keeper") { DontDestroyOnLoad = true };

        App.Scenes.LoadScene(1);
        // LoadScene only asks for the change, so the old nodes live on until the frame ends.
        Assert.False(first.IsDestroyed);
        host.Step();

        Assert.True(first.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(App.Scenes.Survivors, keeper.Scene);
        Assert.Equal(1, App.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(App.Scenes.ActiveScene.Find("second-root"));
        Assert.Equal(1, builds);
    }

    [Fact]
    public void Async_load_completes_a_few_frames_later_and_can_wait_for_activation()
    {
        using var host = new TestEngine();
        App.Scenes.Register(3, "Loading", _ => new Node("loading"));
        var op = App.Scenes.LoadSceneAsync(3);
        op.AllowSceneActivation = false;
        // Five frames pass without completion while activation is held; after the release a single
        // frame is enough.
        host.Step(5);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(3, App.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Unknown_scene_index_is_refused()
    {
        using var host = new TestEngine();
        Assert.Throws<ArgumentOutOfRangeException>(() => App.Scenes.LoadScene(42));
    }
}
