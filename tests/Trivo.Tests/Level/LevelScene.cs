namespace Trivo.Tests.Level;

using System.Numerics;
using Trivo.Engine.Audio;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.App.Composition;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Field;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Level.Session;
using Trivo.Tests.Support;

/// <summary>
/// A game scene on the headless host, in the style of a visual test scene: set up a level, step
/// frames, tap items, look at the cart. Levels can be made on the spot from item counts.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    private readonly TestEngine _host;

    public LevelScene(int seed = 1, int level = 1, LevelList? list = null, bool autoContinue = false, IAudioDevice? audio = null)
    {
        _host = new TestEngine(seed, audio: audio);
        EventManager.Init();
        LevelPlace.Reset(level);
        if (list != null) LevelManager.SetLevelList(list);
        else LevelManager.Init();
        LevelManager.CurrentLevelSource = () => LevelPlace.CurrentLevel;
        GameScenes.Register();
        App.Scenes.LoadScene((int)SceneNames.Game);
    }

    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("no game manager");
    public World World => World.Instance ?? throw new InvalidOperationException("no world");

    public void Step(int frames = 1) => _host.Step(frames);
    public void StepSeconds(float seconds) => _host.StepSeconds(seconds);

    /// <summary>Steps until the level timer runs (the pile is down and the intro is over).</summary>
    public LevelScene UntilStarted(float maxSeconds = 5f)
    {
        StepUntil(() => GameManager.Instance is { IsGameStarted: true }, maxSeconds, "level start");
        return this;
    }

    public void StepUntil(Func<bool> condition, float maxSeconds, string what) => Steps.StepUntil(what, condition, maxSeconds);

    /// <summary>Lets every flight and merge finish.</summary>
    public void Settle(float seconds = 1.5f) => StepSeconds(seconds);

    public FruitObject Idle(int meshId) =>
        Game.IdleFruits.First(f => f.MeshId == meshId && f.State == FruitState.IDLE && f.GetType() == typeof(FruitObject));

    public void Tap(FruitObject item) => item.OnClick();

    public int[] CartKinds() => Game.SelectedFruits.Where(f => f.State != FruitState.DELETED).Select(f => f.MeshId).ToArray();

    /// <summary>Window pixel over an item, as the camera sees it.</summary>
    public Vector2 ScreenPoint(FruitObject item) => Camera.Main!.WorldToScreenPoint(item.Transform.Position, App.Screen);

    public static LevelList ListOf(params LevelDescriptor[] levels) => new() { List = levels };

    /// <summary>A level with goals and fillers given as (MeshId, count) pairs.</summary>
    public static LevelDescriptor Level(int duration, (int kind, int count)[] goals, (int kind, int count)[]? fillers = null) => new()
    {
        Duration = duration,
        Objectives = goals.Select(g => new ItemCount { meshDescriptor = Kind(g.kind).ToDescriptor(g.kind - 1), Count = g.count }).ToArray(),
        Obstacles = (fillers ?? []).Select(f => new VariableItemCount { MeshDescriptor = Kind(f.kind).ToDescriptor(f.kind - 1), Count = [(byte)f.count, (byte)f.count] }).ToArray(),
    };

    /// <summary>The item kind with that MeshId (1 to 50 are the plain kinds).</summary>
    public static ItemKind Kind(int meshId) => ItemKinds.Get(meshId) ?? throw new ArgumentException($"no kind {meshId}");

    public void Dispose()
    {
        _host.Dispose();
    }
}
