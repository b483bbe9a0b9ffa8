/*
 * Runs the real scene registration and start, from the splash to the game scene, for a player with
 * a fresh profile. The two time steps separate the end of the animation from the end of the new
 * player's wait, which the handover also needs.
 */
namespace Trivo.Tests.Startup;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.App.Composition;
using Trivo.Tests.Support;

public class StartupFlowTests
{
    [Fact]
    public void The_game_starts_at_the_splash_and_hands_over_to_the_game_scene()
    {
        using var host = new TestEngine();
        GameScenes.Register();
        GameScenes.Start();
        host.Step();
        Assert.Equal((int)SceneNames.Splash, App.Scenes.ActiveScene.BuildIndex);
        var intro = App.Scenes.ActiveScene.Find("Splash")!.GetBehaviour<IntroAnimation>()!;

        // Four seconds are enough for the animation but not for the five-second wait; the later
        // 1.5 s takes the total past it.
        host.StepSeconds(4f);
        Assert.True(intro.IsComplete, "the splash animation should have ended");
        Assert.Equal((int)SceneNames.Splash, App.Scenes.ActiveScene.BuildIndex); // a new player still waits

        host.StepSeconds(1.5f);
        Assert.Equal((int)SceneNames.Game, App.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(UpdateManager.Instance);
        Assert.NotNull(EventManager.Instance);
    }
}
