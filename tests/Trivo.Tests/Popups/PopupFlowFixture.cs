namespace Trivo.Tests.Popups;

using Trivo.Engine.Audio;
using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.App.Composition;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Session;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Support;


/// <summary>A fresh engine with the game's scenes and a loaded player profile, as the game runs after its splash.</summary>
internal sealed class PopupFlowFixture : IDisposable
{
    private readonly TestEngine _host;

    public PopupFlowFixture(int seed = 1, IClock? clock = null, IAudioDevice? audio = null)
    {
        _host = new TestEngine(seed, clock, audio);
        EventManager.Init();
        GameState.Instance.Init();
        LevelManager.CurrentLevelSource = () => LevelPlace.CurrentLevel;
        LevelManager.Init();
        GameScenes.Register();
    }

    public PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;
    public PopupManager Popups => PopupManager.Make();

    public void Step(int frames = 1) => _host.Step(frames);
    public void StepSeconds(float seconds) => _host.StepSeconds(seconds);

    public void StepUntil(Func<bool> condition, float maxSeconds, string what) => Steps.StepUntil(what, condition, maxSeconds);

    /// <summary>Loads the game scene on a level and waits for its clock to run.</summary>
    public GameManager StartLevel(int level)
    {
        Profile.CurrentLevel = (ushort)level;
        LevelManager.UpdateCurrentLevel();
        App.Scenes.LoadScene((int)SceneNames.Game);
        StepUntil(() => GameManager.Instance is { IsGameStarted: true }, 6f, "level start");
        return GameManager.Instance!;
    }

    /// <summary>Opens a popup and lets its show finish.</summary>
    public T Open<T>(PopupType type, PopupData? data = null) where T : BasePopup
    {
        var popup = (T)Popups.Open(type, data)!;
        StepUntil(() => !popup.Animating, 2f, type + " shown");
        return popup;
    }

    public void Dispose() => _host.Dispose();
}
