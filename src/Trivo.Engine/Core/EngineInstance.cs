namespace Trivo.Engine.Core;

using Trivo.Engine.Audio;
using Trivo.Engine.Input;
using Trivo.Engine.Physics;
using Trivo.Engine.Rendering;
using Trivo.Engine.Routines;
using Trivo.Engine.Scenes;
using Trivo.Engine.Storage;
using Trivo.Engine.Time;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;

/// <summary>
/// One engine: its services, the game's process-wide state and its frame loop. The host makes one and
/// calls <see cref="Frame"/> once per frame; <see cref="App"/> reaches the current one. The order inside
/// a frame is: physics steps (with their hooks and tweens), pointer events, frame hooks, routines,
/// frame tweens, after-frame hooks, layout, end-of-frame routines, deferred destroys, pending scene loads.
/// </summary>
public sealed class EngineInstance
{
    private const int MaxPhysicsStepsPerFrame = 8;
    private readonly List<Node> _destroyNodes = new();
    private readonly List<Behaviour> _destroyBehaviours = new();

    public GameTime Time { get; private set; } = new();
    public SceneManager Scenes { get; private set; } = new();
    public PhysicsWorld Physics { get; private set; } = null!;
    public TweenManager Tweens { get; private set; } = new();
    public RoutineRunner Routines { get; private set; } = new();
    public InputState Input { get; private set; } = new();
    public Screen Screen { get; private set; } = new();
    public PointerRouter Pointer { get; private set; } = new();
    public CanvasSystem Canvases { get; private set; } = new();
    public Preferences Prefs { get; private set; } = null!;
    public AppPaths Paths { get; private set; } = null!;
    public IAudioDevice Audio { get; private set; } = new SilentAudioDevice();
    public Random Random { get; private set; } = new();
    public RenderRegistry Render { get; private set; } = new();
    public DeviceInfo Device { get; private set; } = new();
    public bool Headless { get; private set; } = true;
    public bool IsInitialized { get; private set; }

    /// <summary>Frame hooks for the game's update dispatcher: once per frame, per physics step, after the frame.</summary>
    public event Action? OnUpdate;
    public event Action? OnFixedUpdate;
    public event Action? OnLateUpdate;
    /// <summary>Raised when the app is paused or resumed (window focus, minimise).</summary>
    public event Action<bool>? ApplicationPause;
    public event Action? QuitRequested;

    private object?[] _states = new object?[8];

    /// <summary>An engine that has not started: the services' defaults, no data folder.</summary>
    public EngineInstance() { }

    public EngineInstance(EngineOptions options) => Init(options);

    /// <summary>Starts (or restarts) the engine: every service fresh, no scene, no hooks. The game state stays; a new engine starts without any.</summary>
    public void Init(EngineOptions options)
    {
        if (IsInitialized) Shutdown();
        OnUpdate = null;
        OnFixedUpdate = null;
        OnLateUpdate = null;
        ApplicationPause = null;
        QuitRequested = null;
        _destroyNodes.Clear();
        _destroyBehaviours.Clear();
        Time = new GameTime { Clock = options.Clock ?? new SystemClock() };
        Random = options.Seed is { } s ? new Random(s) : new Random();
        Scenes = new SceneManager();
        Render = new RenderRegistry();
        Device = new DeviceInfo { AppVersion = options.AppVersion };
        Physics = new PhysicsWorld(options.Seed.HasValue);
        Tweens = new TweenManager();
        Routines = new RoutineRunner();
        Input = new InputState();
        Screen = new Screen { Width = options.ScreenWidth, Height = options.ScreenHeight, Dpi = options.ScreenDpi };
        Pointer = new PointerRouter();
        Canvases = new CanvasSystem();
        Paths = new AppPaths(options.DataDirectory, options.AssetsDirectory);
        Prefs = new Preferences(Path.Combine(Paths.DataDirectory, "prefs.json"));
        Audio = options.Audio ?? new SilentAudioDevice();
        Headless = options.Headless;
        IsInitialized = true;
    }

    /// <summary>Destroys every node, survivors included, and flushes preferences.</summary>
    public void Shutdown()
    {
        if (!IsInitialized) return;
        DestroyAll(Scenes.ActiveScene);
        DestroyAll(Scenes.Survivors);
        Physics.Dispose();
        Tweens.KillAll();
        Routines.StopAll();
        Prefs.Flush();
        IsInitialized = false;
    }

    private void DestroyAll(Scene scene)
    {
        var roots = scene.RootList;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count) roots[i].DestroyNow();
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        Time.BeginFrame(unscaledDelta);
        Input.BeginFrame();
        Scenes.RunStarts();

        Time.FixedAccumulator += Time.DeltaTime;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedAccumulator >= step && steps < MaxPhysicsStepsPerFrame)
        {
            FixedStep(step);
            Time.FixedAccumulator -= step;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame) Time.FixedAccumulator = 0f;

        Canvases.Layout(Screen);
        Pointer.Process(Input, Screen);
        Scenes.RunStarts();
        OnUpdate?.Invoke();
        Routines.Update(Time.DeltaTime);
        Tweens.Update(TweenUpdate.Frame, Time.DeltaTime, Time.UnscaledDeltaTime);
        OnLateUpdate?.Invoke();
        Scenes.RunStarts();
        Canvases.Layout(Screen);
        Routines.RunEndOfFrame();
        FlushDestroys();
        Scenes.ProcessPendingLoad();
        Audio.Update();
        Prefs.FlushIfDirty();
        Input.EndFrame();
    }

    private void FixedStep(float step)
    {
        Time.InFixedStep = true;
        OnFixedUpdate?.Invoke();
        Tweens.Update(TweenUpdate.Physics, step, step);
        if (Physics.AutoSimulation) Physics.Step(step);
        Time.InFixedStep = false;
    }

    public void Destroy(Node node)
    {
        if (node.IsDestroyed || node.DestroyRequested) return;
        node.DestroyRequested = true;
        _destroyNodes.Add(node);
    }

    public void Destroy(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || behaviour.DestroyRequested) return;
        behaviour.DestroyRequested = true;
        _destroyBehaviours.Add(behaviour);
    }

    internal void FlushDestroys()
    {
        for (int i = 0; i < _destroyBehaviours.Count; i++)
        {
            var b = _destroyBehaviours[i];
            Node.DestroyBehaviourNow(b);
            b.Node.RemoveDestroyedBehaviour(b);
        }
        _destroyBehaviours.Clear();
        // Hooks may destroy more nodes; those go in the same flush.
        for (int i = 0; i < _destroyNodes.Count; i++) _destroyNodes[i].DestroyNow();
        _destroyNodes.Clear();
    }

    internal void AfterSceneUnloaded(Scene old)
    {
        Routines.StopOwnersIn(old);
        Tweens.KillTargetsIn(old);
    }

    /// <summary>
    /// The game's process-wide state of type <typeparamref name="T"/>, made on first use and kept
    /// for this engine's life, restarts included.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        int slot = StateSlot<T>.Index;
        if (slot >= _states.Length) Array.Resize(ref _states, Math.Max(slot + 1, _states.Length * 2));
        return (T)(_states[slot] ??= new T());
    }

    public void RaiseApplicationPause(bool paused) => ApplicationPause?.Invoke(paused);
    public void RequestQuit() => QuitRequested?.Invoke();
}

/// <summary>Numbers the state types once per process, so each engine keeps its states in an array.</summary>
file static class StateSlotCounter
{
    public static int Next = -1;
}

file static class StateSlot<T>
{
    public static readonly int Index = Interlocked.Increment(ref StateSlotCounter.Next);
}
