namespace Trivo.Game.App.Composition;

using Trivo.Engine.Core;
using Trivo.Engine.Scenes;

/// <summary>The splash scene's content: its controller and the animated wordmark.</summary>
public static class SplashSceneBuilder
{
    public static void Build(Scene scene)
    {
        var node = new Node("Splash");
        var splash = node.AddBehaviour<SplashScene>();
        var intro = node.AddBehaviour<IntroAnimation>();
        splash.Intro = intro;
        node.AddBehaviour<SplashView>().Bind(splash, intro);
    }
}
