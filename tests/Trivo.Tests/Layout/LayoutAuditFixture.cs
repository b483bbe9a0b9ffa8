using System.Numerics;
using Trivo.Engine;
using Trivo.Game;
using Trivo.Game.Profile;
using LevelProgress = Trivo.Game.LevelProgress;

namespace Trivo.Tests.Layout;

/// <summary>The game as it runs after its splash, in a window of a chosen size, with a way to open any popup.</summary>
internal sealed class LayoutAuditFixture : IDisposable
{
    private readonly TestEngine _host;

    public LayoutAuditFixture(Vector2 windowSize)
    {
        _host = new TestEngine(1);
        WindowSize = windowSize;
        LayoutScreens.Resize(windowSize);
        EventManager.Init();
        Utils.Platform.Reset();
        LevelProgress.Reset();
        LevelManager.Reset();
        GameState.Instance.Init();
        LevelManager.CurrentLevelSource = () => LevelProgress.CurrentLevel;
        LevelManager.Init();
        GameScenes.Register();
    }

    public Vector2 WindowSize { get; }
    public PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;
    public PopupManager Popups => PopupManager.Make();

    public void Step(int frames = 1) => _host.Step(frames);

    public void StepUntil(Func<bool> condition, float maxSeconds, string what)
    {
        int frames = (int)(maxSeconds / TestEngine.FrameDelta);
        for (int i = 0; i < frames && !condition(); i++) _host.Step();
        if (!condition()) throw new Xunit.Sdk.XunitException($"timed out waiting for {what}");
    }

    public GameManager StartLevel(int level)
    {
        Profile.CurrentLevel = (ushort)level;
        LevelManager.UpdateCurrentLevel();
        App.Scenes.LoadScene((int)SceneNames.Game);
        StepUntil(() => GameManager.Instance is { IsGameStarted: true }, 6f, "level start");
        return GameManager.Instance!;
    }

    /// <summary>Opens a popup at once (no queue) and lets its show finish.</summary>
    public BasePopup Open(PopupType type, PopupData? data = null)
    {
        var popup = Popups.ForceOpen(type, data) ?? throw new Xunit.Sdk.XunitException($"{type} did not open");
        StepUntil(() => !popup.Animating, 3f, type + " shown");
        Step(30); // let entry tweens inside the panel settle
        return popup;
    }

    public void Dispose() => _host.Dispose();
}
