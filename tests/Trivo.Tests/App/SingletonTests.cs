/*
 * Pins down the life of UpdateManager as a singleton: Make creates it or returns the live one, a
 * second component removes its own node, and Destroy or a new engine leaves Instance null. The
 * tests step frames through the host where an effect needs one to show.
 */
namespace Trivo.Tests.App;

using Trivo.Engine.Core;
using Trivo.Game.App;

public sealed class SingletonTests : IDisposable
{
    private readonly AppTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Make_creates_one_surviving_instance_on_a_node_named_after_the_type()
    {
        var um = UpdateManager.Make();
        Assert.Same(um, UpdateManager.Make());
        Assert.Same(um, UpdateManager.Instance);
        Assert.Same(um, UpdateManager.i);
        Assert.Equal(nameof(UpdateManager), um.Node.Name);
        Assert.True(um.Node.DontDestroyOnLoad);

        App.Scenes.Register(1, "MainMenu", _ => { });
        App.Scenes.LoadScene(1);
        _host.Frames(1);
        Assert.Same(um, UpdateManager.Instance);
        Assert.False(um.IsDestroyed);
    }

    [Fact]
    public void A_second_component_destroys_its_own_node()
    {
        var um = UpdateManager.Make();
        var other = new Node("Duplicate");
        other.AddBehaviour<UpdateManager>();
        // The check waits for a frame because a destroyed node goes at the frame's end.
        _host.Frames(1);
        Assert.True(other.IsDestroyed);
        Assert.Same(um, UpdateManager.Instance);
        Assert.False(um.IsDestroyed);
    }

    [Fact]
    public void Destroy_and_engine_restart_clear_the_instance()
    {
        var first = UpdateManager.Make();
        UpdateManager.Destroy();
        // Instance is null straight after Destroy, with no frame in between, so the next Make
        // builds a new object.
        Assert.Null(UpdateManager.Instance);
        Assert.Null(UpdateManager.i);
        var second = UpdateManager.Make();
        Assert.NotSame(first, second);

        App.Init(new EngineOptions { DataDirectory = _host.DataDir, AssetsDirectory = _host.AssetsDir, Seed = 1, Clock = _host.Clock });
        Assert.True(second.IsDestroyed);
        Assert.Null(UpdateManager.Instance);

        // A new engine has none of the old one's.
        var third = UpdateManager.Make();
        using var other = new AppTestHost();
        // The second host's engine is now the current one, so Instance reads null although third
        // still lives in the earlier engine.
        Assert.Null(UpdateManager.Instance);
        Assert.False(third.IsDestroyed);
    }
}
