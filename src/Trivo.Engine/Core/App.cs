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
/// The current engine's services, for code that does not carry the engine around. The host's engine
/// is current for the whole process; a test makes its own engine current for its own flow of control
/// (<see cref="Use"/>), so tests with separate engines can run side by side.
/// </summary>
public static class App
{
    private static EngineInstance _process = new();
    private static readonly AsyncLocal<EngineInstance?> _local = new();
    // Set once anything uses a local engine; until then the process engine is read without the lookup.
    private static volatile bool _anyLocal;

    public static EngineInstance Current => _anyLocal ? _local.Value ?? _process : _process;

    /// <summary>Makes <paramref name="engine"/> current for the calling flow (and the tasks and threads it starts).</summary>
    public static void Use(EngineInstance engine)
    {
        _anyLocal = true;
        _local.Value = engine;
    }

    /// <summary>Makes <paramref name="engine"/> the process's engine, for every flow without one of its own.</summary>
    public static void UseForProcess(EngineInstance engine) => _process = engine;

    public static GameTime Time => Current.Time;
    public static SceneManager Scenes => Current.Scenes;
    public static PhysicsWorld Physics => Current.Physics;
    public static TweenManager Tweens => Current.Tweens;
    public static RoutineRunner Routines => Current.Routines;
    public static InputState Input => Current.Input;
    public static Screen Screen => Current.Screen;
    public static PointerRouter Pointer => Current.Pointer;
    public static CanvasSystem Canvases => Current.Canvases;
    public static Preferences Prefs => Current.Prefs;
    public static AppPaths Paths => Current.Paths;
    public static IAudioDevice Audio => Current.Audio;
    public static Random Random => Current.Random;
    public static RenderRegistry Render => Current.Render;
    public static DeviceInfo Device => Current.Device;
    public static bool Headless => Current.Headless;
    public static bool IsInitialized => Current.IsInitialized;

    /// <summary>Frame hooks for the game's update dispatcher: once per frame, per physics step, after the frame.</summary>
    public static event Action? OnUpdate { add => Current.OnUpdate += value; remove => Current.OnUpdate -= value; }
    public static event Action? OnFixedUpdate { add => Current.OnFixedUpdate += value; remove => Current.OnFixedUpdate -= value; }
    public static event Action? OnLateUpdate { add => Current.OnLateUpdate += value; remove => Current.OnLateUpdate -= value; }
    /// <summary>Raised when the app is paused or resumed (window focus, minimise).</summary>
    public static event Action<bool>? ApplicationPause { add => Current.ApplicationPause += value; remove => Current.ApplicationPause -= value; }
    public static event Action? QuitRequested { add => Current.QuitRequested += value; remove => Current.QuitRequested -= value; }

    /// <summary>Starts (or restarts) the current engine: every service fresh, no scene, no hooks; its game state stays.</summary>
    public static void Init(EngineOptions options) => Current.Init(options);

    /// <summary>Destroys every node, survivors included, and flushes preferences.</summary>
    public static void Shutdown() => Current.Shutdown();

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds.</summary>
    public static void Frame(float unscaledDelta) => Current.Frame(unscaledDelta);

    public static void Destroy(Node node) => Current.Destroy(node);
    public static void Destroy(Behaviour behaviour) => Current.Destroy(behaviour);

    /// <summary>Destroys at once (tools and tests; the game defers).</summary>
    public static void DestroyImmediate(Node node) => node.DestroyNow();

    /// <summary>The current engine's piece of game state of type <typeparamref name="T"/>.</summary>
    public static T State<T>() where T : class, new() => Current.State<T>();

    /// <summary>The current engine's one object of type <typeparamref name="T"/> (null until set).</summary>
    public static ref T? Slot<T>() where T : class => ref Current.State<InstanceSlot<T>>().Value;

    internal static void FlushDestroys() => Current.FlushDestroys();
    internal static void AfterSceneUnloaded(Scene old) => Current.AfterSceneUnloaded(old);

    public static void RaiseApplicationPause(bool paused) => Current.RaiseApplicationPause(paused);
    public static void RequestQuit() => Current.RequestQuit();
}
