namespace Trivo.Game.App.Composition;

using Trivo.Engine.Core;
using Trivo.Game.App;

/// <summary>The loading scene's controller: when its animation ends, the main menu loads.</summary>
public sealed class LoadingScreen : Behaviour
{
    private bool _loading;

    /// <summary>Wired to the end of the loading animation.</summary>
    public void LoadScene()
    {
        if (_loading) return;
        _loading = true;
        Utils.Common.LoadScene(SceneNames.MainMenu);
    }
}
