namespace Trivo.Game.App.Composition;

using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Level.Result;
using Trivo.Game.Live.Chests;
using Trivo.Game.Live.DailyRewards;
using Trivo.Game.Live.EcoDots;
using Trivo.Game.Ui;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>
/// Prepares the level while the splash waits and the menu idles, on a background thread of low
/// priority: synthesizes the sounds, paints the interface's pictures, builds the item catalogue (every
/// kind's mesh), each kind's physics hull and goal picture, settles a practice pile in a physics world of
/// its own, and compiles the game's, the engine's and the libraries' code ahead of its first call.
/// Without it the frame that first shows a level pays for all of that at once, a freeze of about a
/// second. Everything it touches is made once and shared, so the level finds it ready; nothing here
/// touches the scene, the window or the sound device.
/// </summary>
public static class LevelWarmUp
{
    private const int StartDelayMs = 250;
    private static readonly object Gate = new();
    private static Thread? _thread;
    private static volatile bool _done;

    /// <summary>True once everything has been prepared.</summary>
    public static bool IsDone => _done;

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Start()
    {
        lock (Gate)
        {
            if (_thread != null) return;
            _thread = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Level warm-up" };
            _thread.Start();
        }
    }

    /// <summary>Waits for the warm-up to finish (tools and tests); true when it did within <paramref name="timeout"/>.</summary>
    public static bool Wait(TimeSpan timeout) => _thread?.Join(timeout) ?? true;

    private static void Run()
    {
        try
        {
            // The splash's first frames compile and build a lot of their own: let them go first.
#pragma warning disable RS0030 // a real-time head start on this worker thread; no game state waits on it
            Thread.Sleep(StartDelayMs);
#pragma warning restore RS0030
            // The music first: the splash starts it as it hands over; then the menu's and the level
            // screen's pictures, then the pile.
            PrepareSounds();
            PaintPictures();
            var kinds = ItemKinds.All;
            foreach (var kind in kinds) ItemFactory.Hull(kind);
            SettlePile(kinds);
            foreach (var kind in kinds) ItemKinds.Preview(kind);
            foreach (var assembly in CodeToCompile()) Compile(assembly);
        }
        catch (Exception e)
        {
            // Only a head start: whatever is left is made on first use, as without the warm-up.
            TrivoLogger.LogWarning(LogTags.General, "level warm-up stopped: {0}", e.Message);
        }
        finally
        {
            _done = true;
        }
    }

    /// <summary>
    /// Drops a pile of every kind's hull onto a floor in a world of its own and steps it in both solver
    /// modes, so the physics library's code for a settling pile is compiled before the level spawns one.
    /// Single-threaded: the library's worker pool belongs to the game's world.
    /// </summary>
    private static void SettlePile(IReadOnlyList<ItemKind> kinds)
    {
        foreach (var mode in new[] { SolveMode.Deterministic, SolveMode.Regular })
        {
            using var world = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 1, SolverIterations = (6, 2), SolveMode = mode };
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(20f, 1f, 20f));
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            for (int i = 0; i < PileSize; i++)
            {
                var kind = kinds[i % kinds.Count];
                var body = world.CreateRigidBody();
                var points = new JVector[kind.HullPoints.Length];
                for (int p = 0; p < points.Length; p++) points[p] = kind.HullPoints[p] * kind.Scale;
                body.AddShape(new PointCloudShape(points));
                body.Position = new JVector(i % 10 - 4.5f, 0.5f + i / 100 * 0.8f, i / 10 % 10 - 4.5f);
            }
            for (int step = 0; step < 3; step++) world.Step(1f / 60f, multiThread: false);
        }
    }

    private const int PileSize = 150;

    /// <summary>Every sound of the game, synthesized for its first play (the music is the slowest).</summary>
    private static void PrepareSounds()
    {
        if (SoundManager.GetResourcePath(SoundName.GameBGM) is { } music) SoundClipLoader.Prepare(music);
        for (int i = 0; i < SoundManager.SoundCount; i++)
            if (SoundManager.GetResourcePath((SoundName)i) is { } path) SoundClipLoader.Prepare(path);
    }

    /// <summary>The interface's painted pictures: the level screen's, the popups', the menu's, the chests' and gifts'.</summary>
    private static void PaintPictures()
    {
        foreach (var type in Enum.GetValues<BoosterType>()) BoosterIcons.Get(type);
        BoosterIcons.Flame(true);
        BoosterIcons.Flame(false);
        DuckDash.PaintPictures();
        foreach (var holder in new[] { typeof(BoosterIcons), typeof(PopupIcons), typeof(MenuIcons), typeof(ChestPicture), typeof(GiftBoxPictures), typeof(EcoIcons) })
            foreach (var picture in holder.GetProperties(BindingFlags.Public | BindingFlags.Static))
                if (picture.PropertyType == typeof(TextureData) && picture.GetIndexParameters().Length == 0) picture.GetValue(null);
        StarPicture.Get();
        HandPicture.Get();
        foreach (var skin in new[] { ChestPicture.LevelChestSkin, ChestPicture.StarChestSkin })
        {
            ChestPicture.Base(skin);
            ChestPicture.Lid(skin);
        }
        foreach (var look in new[] { GiftBoxPictures.Green, GiftBoxPictures.Blue, GiftBoxPictures.Purple, GiftBoxPictures.Red,
                     GiftBoxPictures.Gold, GiftBoxPictures.Silver, GiftBoxPictures.Bronze })
        {
            GiftBoxPictures.Base(look);
            GiftBoxPictures.Lid(look);
        }
    }

    /// <summary>The game first, then the engine and its back ends, then the libraries the level leans on.</summary>
    private static IEnumerable<Assembly> CodeToCompile()
    {
        var game = typeof(LevelWarmUp).Assembly;
        yield return game;
        var others = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a != game && !a.IsDynamic && IsOurs(a.GetName().Name))
            .OrderBy(a => a.GetName().Name!.StartsWith("Trivo", StringComparison.Ordinal) ? 0 : 1)
            .ToList();
        foreach (var a in others) yield return a;
    }

    private static bool IsOurs(string? name) => name != null &&
        (name.StartsWith("Trivo", StringComparison.Ordinal) || name.StartsWith("Jitter", StringComparison.Ordinal)
         || name.StartsWith("Raylib", StringComparison.Ordinal) || name.StartsWith("Google.FlatBuffers", StringComparison.Ordinal))
        && !name.Contains("Tests", StringComparison.Ordinal) && !name.Contains("Bench", StringComparison.Ordinal);

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Compiles every method that can be compiled without knowing type arguments; the level's own code first.</summary>
    private static void Compile(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types.OrderBy(t => t.Namespace?.Contains(".Level", StringComparison.Ordinal) == true ? 0 : 1))
        {
            if (type.ContainsGenericParameters || type.IsInterface) continue;
            foreach (var method in type.GetMethods(Declared)) Prepare(method);
            foreach (var ctor in type.GetConstructors(Declared)) Prepare(ctor);
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return;
        if ((method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { /* some methods cannot be prepared on their own (runtime-provided bodies); they compile on first call */ }
    }
}
