/*
 * Runs the splash scene in a test engine with recording outside services, and checks what it
 * reports when it hands over without a connection to the game server.
 */
namespace Trivo.Tests.Analytics;

using Trivo.Engine.Core;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.App.Composition;
using Trivo.Game.Net;
using Trivo.Tests.Support;

/// <summary>What the start of the game reports about the way it started.</summary>
public class LaunchAnalyticsTests
{
    [Fact]
    public void A_start_without_the_game_server_reports_no_internet_even_on_a_machine_with_a_network()
    {
        using var host = new TestEngine();
        var services = new RecordingServices();
        services.Install();
        // The hand-over loads the main menu by its number, so a bare node is registered under it.
        App.Scenes.Register((int)SceneNames.MainMenu, "MainMenu", _ => new Node("menu"));
        var node = new Node("Splash");
        var splash = node.AddBehaviour<SplashScene>();
        splash.HasExperimentGroup = () => true;
        splash.CurrentLevel = () => 7;
        splash.Intro = node.AddBehaviour<IntroAnimation>();
        // Ends the intro by hand, so the hand-over does not wait for the animation to play.
        splash.Intro.OnAnimationEnd();
        host.StepUntil("the hand-over", () => splash.HandedOver);

        Assert.True(splash.HandedOver);
        Assert.False(Netcode.IsConnected());
        Assert.Equal(1, services.Count("analytics:" + TrivoAnalytics.NO_INTERNET_LAUNCH));
    }
}
