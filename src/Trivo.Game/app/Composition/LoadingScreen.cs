namespace Trivo.Game.App.Composition;

using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>
/// The loading scene's controller: the game passes through it when it is rebuilt from a profile that
/// replaced the local one, and it goes on to the main menu. The scene has no animation of its own, so
/// it moves on at its first frame; an animation added later may call <see cref="LoadScene"/> sooner.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    private bool _loading;

    protected override void Start() => LoadScene();

    public void LoadScene()
    {
        if (_loading) return;
        _loading = true;
        Utils.Common.LoadScene(SceneNames.MainMenu);
    }
}
