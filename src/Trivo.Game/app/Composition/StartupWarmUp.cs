namespace Trivo.Game.App.Composition;

using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trivo.Game.Ui;

/// <summary>
/// Runs the code of the splash's first frames once on throwaway data while the window is being created
/// (which keeps the main thread busy in the graphics driver for a quarter of a second): reading and
/// writing preferences as JSON and stepping a physics world. The runtime compiles that code on first
/// use, and only once per process, so the splash's first frames find it ready. It also starts the
/// physics library's worker threads and paints the splash's star picture, which the splash's second
/// frame would otherwise wait for. And it flushes a throwaway file in the data folder to disk: the
/// first flush after other programs have written a lot (a build, say) makes the file system commit all
/// of that, a quarter of a second that would otherwise fall on the first frame's own saves. Where the
/// code was not compiled ahead of time (the plain build), workers compile the game's and the engine's
/// code meanwhile, the start's first, so the splash's frames do not wait for the compiler. Touches no
/// file and no state of the game.
/// </summary>
public static class StartupWarmUp
{
    private const string DiskProbeName = "startup-flush.tmp";
    private static Thread? _thread;

    /// <summary>Starts the warm-up once per process, the game keeping its files in <paramref name="dataDirectory"/>; later calls do nothing.</summary>
    public static void Start(string dataDirectory)
    {
        if (_thread != null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "Start-up warm-up" };
        _thread.Start();
        new Thread(() => SettleDisk(dataDirectory)) { IsBackground = true, Name = "Start-up disk flush" }.Start();
        new Thread(CompileAhead) { IsBackground = true, Name = "Start-up compile" }.Start();
    }

    /// <summary>
    /// True when the game's code is compiled on first call (the plain build), false when the assembly
    /// carries code compiled ahead of time (its header names the native code).
    /// </summary>
    private static bool CodeIsCompiledAtRunTime()
    {
        string file = typeof(StartupWarmUp).Assembly.Location;
        if (file.Length == 0) return false;
        try
        {
            using var pe = new PEReader(File.OpenRead(file));
            return pe.PEHeaders.CorHeader is { } cor && cor.ManagedNativeHeaderDirectory.Size == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// Compiles every method of the engine's and the game's types, the level's last (the level warm-up
    /// compiles those again later, which costs nothing once done), on a few workers that share the list.
    /// </summary>
    private static void CompileAhead()
    {
        if (!CodeIsCompiledAtRunTime()) return;
        MethodBase[] methods;
        try { methods = [.. StartCode()]; }
        catch (Exception e) when (e is ReflectionTypeLoadException or FileNotFoundException or TypeLoadException)
        {
            TrivoLogger.LogWarning(LogTags.General, "start-up compile skipped: {0}", e.Message);
            return;
        }
        int next = -1;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < methods.Length; i = Interlocked.Increment(ref next))
                Prepare(methods[i]);
        }
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, CompileWorkers);
        for (int w = 1; w < workers; w++) new Thread(Work) { IsBackground = true, Name = "Start-up compile" }.Start();
        Work();
    }

    private const int CompileWorkers = 6;

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// The methods to compile, in the order the start needs them: the engine, the data tables and the
    /// game, the level's code last. The server's code runs off the frames and is left to its first call.
    /// </summary>
    private static IEnumerable<MethodBase> StartCode()
    {
        var game = typeof(StartupWarmUp).Assembly;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.GetName().Name is { } name
                && (name.StartsWith("Trivo.Engine", StringComparison.Ordinal) || name == "Trivo.Protocol" || name == "Google.FlatBuffers"))
            .Append(typeof(GameData.PlayerProfile).Assembly)
            .Append(game)
            .Distinct();
        var types = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters && !t.IsInterface)
            .OrderBy(t => t.Namespace?.StartsWith("Trivo.Game.Level", StringComparison.Ordinal) == true ? 1 : 0);
        foreach (var type in types)
        {
            foreach (var method in type.GetMethods(Declared))
                if (CanPrepare(method)) yield return method;
            foreach (var ctor in type.GetConstructors(Declared))
                if (CanPrepare(ctor)) yield return ctor;
        }
    }

    private static bool CanPrepare(MethodBase method) =>
        !method.IsAbstract && !method.ContainsGenericParameters && (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) == 0;

    private static void Prepare(MethodBase method)
    {
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception) { /* some methods cannot be prepared on their own (runtime-provided bodies); they compile on first call */ }
    }

    /// <summary>Writes, flushes and removes a throwaway file in the data folder.</summary>
    private static void SettleDisk(string dataDirectory)
    {
        string probe = Path.Combine(dataDirectory, DiskProbeName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                fs.WriteByte(0);
                fs.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Then the first frame's saves pay for the flush, as without this.
        }
    }

    private static void Run()
    {
        try
        {
            Preferences();
            Physics();
            _ = Jitter2.Parallelization.ThreadPool.Instance;
            _ = StarPicture.Get();
            // Read from the system once per process; the session's first server event names it.
            _ = RuntimeInformation.OSDescription;
        }
        catch (Exception e)
        {
            // Only a head start: the first frames compile whatever is left, as without it.
            TrivoLogger.LogWarning(LogTags.General, "start-up warm-up stopped: {0}", e.Message);
        }
    }

    /// <summary>What the preferences do with their file: values to elements, the table to indented JSON and back.</summary>
    private static void Preferences()
    {
        var values = new Dictionary<string, JsonElement>
        {
            ["int"] = JsonSerializer.SerializeToElement(1),
            ["float"] = JsonSerializer.SerializeToElement(0.5),
            ["text"] = JsonSerializer.SerializeToElement("text"),
        };
        using var doc = JsonDocument.Parse(Trivo.Engine.Storage.Preferences.ToJson(values).ToArray());
        foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
    }

    /// <summary>A box settling on a floor, in both solver modes: the library's stepping code before the game's world steps.</summary>
    private static void Physics()
    {
        foreach (var mode in new[] { SolveMode.Deterministic, SolveMode.Regular })
        {
            using var world = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 1, SolverIterations = (6, 2), SolveMode = mode };
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(4f, 1f, 4f));
            floor.Position = new JVector(0, -0.5f, 0);
            floor.MotionType = MotionType.Static;
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(0.5f));
            box.Position = new JVector(0, 0.2f, 0);
            for (int step = 0; step < 3; step++) world.Step(1f / 60f, multiThread: false);
        }
    }
}
