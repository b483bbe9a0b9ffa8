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
/// The engine's services and its frame loop. A host (window or headless) calls <see cref="Frame"/>
/// once per frame; the order inside a frame is: physics steps (with their hooks and tweens), pointer
/// events, frame hooks, routines, frame tweens, after-frame hooks, layout, end-of-frame routines,
/// deferred destroys, pending scene loads.
/// </summary>
public static class App
{
    private const int MaxPhysicsStepsPerFrame = 8;
    private static readonly List<Node> _destroyNodes = new();
    private static readonly List<Behaviour> _destroyBehaviours = new();

    public static GameTime Time { get; private set; } = new();
    public static SceneManager Scenes { get; private set; } = new();
    public static PhysicsWorld Physics { get; private set; } = null!;
    public static TweenManager Tweens { get; private set; } = new();
    public static RoutineRunner Routines { get; private set; } = new();
    public static InputState Input { get; private set; } = new();
    public static Screen Screen { get; private set; } = new();
    public static PointerRouter Pointer { get; private set; } = new();
    public static CanvasSystem Canvases { get; private set; } = new();
    public static Preferences Prefs { get; private set; } = null!;
    public static AppPaths Paths { get; private set; } = null!;
    public static IAudioDevice Audio { get; private set; } = new SilentAudioDevice();
    public static Random Random { get; private set; } = new();
    public static RenderRegistry Render { get; private set; } = new();
    public static DeviceInfo Device { get; private set; } = new();
    public static bool Headless { get; private set; } = true;
    public static bool IsInitialized { get; private set; }

    /// <summary>Frame hooks for the game's update dispatcher: once per frame, per physics step, after the frame.</summary>
    public static event Action? OnUpdate;
    public static event Action? OnFixedUpdate;
    public static event Action? OnLateUpdate;
    /// <summary>Raised when the app is paused or resumed (window focus, minimise).</summary>
    public static event Action<bool>? ApplicationPause;
    public static event Action? QuitRequested;

    /// <summary>Starts (or restarts) the engine: every service fresh, no scene, no hooks.</summary>
    public static void Init(EngineOptions options)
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
    public static void Shutdown()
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

    private static void DestroyAll(Scene scene)
    {
        var roots = scene.RootList;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count) roots[i].DestroyNow();
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public static void Frame(float unscaledDelta)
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

    private static void FixedStep(float step)
    {
        Time.InFixedStep = true;
        OnFixedUpdate?.Invoke();
        Tweens.Update(TweenUpdate.Physics, step, step);
        if (Physics.AutoSimulation) Physics.Step(step);
        Time.InFixedStep = false;
    }

    public static void Destroy(Node node)
    {
        if (node.IsDestroyed || node.DestroyRequested) return;
        node.DestroyRequested = true;
        _destroyNodes.Add(node);
    }

    public static void Destroy(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || behaviour.DestroyRequested) return;
        behaviour.DestroyRequested = true;
        _destroyBehaviours.Add(behaviour);
    }

    /// <summary>Destroys at once (tools and tests; the game defers).</summary>
    public static void DestroyImmediate(Node node) => node.DestroyNow();

    internal static void FlushDestroys()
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

    internal static void AfterSceneUnloaded(Scene old)
    {
        Routines.StopOwnersIn(old);
        Tweens.KillTargetsIn(old);
    }

    public static void RaiseApplicationPause(bool paused) => ApplicationPause?.Invoke(paused);
    public static void RequestQuit() => QuitRequested?.Invoke();
}
