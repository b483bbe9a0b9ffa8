using RL = Raylib_cs.Raylib;

namespace Trivo.Engine.Raylib;

using Raylib_cs;
using Trivo.Engine.Audio;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;

/// <summary>
/// The desktop window. The program opens it (which also opens the sound device), starts the engine with
/// that device, loads its first scene, runs the loop and closes it:
/// <code>
/// var audio = RaylibHost.OpenWindow(options);
/// App.Init(new EngineOptions { Audio = audio, Headless = false, ... });
/// ... register scenes, load the first one ...
/// int code = RaylibHost.Run(options);
/// RaylibHost.CloseWindow();
/// </code>
/// </summary>
public static class RaylibHost
{
    private const float FallbackDpi = 160f;
    private const int CollectEveryFrames = 600;

    private static SceneRenderer? _scene;
    private static UiRenderer? _ui;
    private static IAudioDevice? _audio;
    private static readonly UiDrawList _drawList = new();
    private static readonly InputPump _input = new();
    private static float _dpi = FallbackDpi;
    private static bool _quitRequested;
    private static readonly Action _onQuit = () => _quitRequested = true;
    private static CompileLog? _compileLog;

    public static bool IsWindowOpen => _scene != null;

    /// <summary>Meshes drawn in the last frame.</summary>
    public static int MeshesDrawnLastFrame => _scene?.DrawnLastFrame ?? 0;

    /// <summary>
    /// Opens the window and the sound device, and returns the device to hand to <c>App.Init</c>
    /// (the silent one when the machine has no sound output). Throws when no window can be opened.
    /// </summary>
    public static IAudioDevice OpenWindow(RaylibHostOptions options)
    {
        // From here, so that what the opening of the window leaves to the first frames shows too.
        if (options.CompileLogPath != null) _compileLog ??= new CompileLog();
        if (_scene != null) throw new InvalidOperationException("The window is already open.");
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(options.InitialWidth, options.InitialHeight, options.Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("Could not open a window: no display, or no OpenGL 3.3.");
        // Escape is the back key, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(160, 284);
        ButtonEvents.Install();
        _dpi = MonitorDpi();

        _scene = new SceneRenderer();
        if (!_scene.ShaderValid)
        {
            RL.CloseWindow();
            _scene = null;
            throw new InvalidOperationException("The mesh shader did not compile on this OpenGL driver.");
        }
        _ui = new UiRenderer();
        _audio = RaylibAudioDevice.OpenOrSilent();
        return _audio;
    }

    /// <summary>Runs frames until the window closes, the game quits, <see cref="RaylibHostOptions.ShouldExit"/> says so or MaxFrames is reached. Returns the exit code.</summary>
    public static int Run(RaylibHostOptions options) => Run(options, null);

    /// <summary>As <see cref="Run(RaylibHostOptions)"/>, with hand-made interface commands added over the scene's own every frame (measurement scenes).</summary>
    public static int Run(RaylibHostOptions options, Action<UiDrawList>? extraUi)
    {
        if (_scene == null || _ui == null) throw new InvalidOperationException("Open the window first.");
        _quitRequested = false;
        App.QuitRequested += _onQuit;
        // The glyphs are rasterized while the first frame builds its scene.
        GpuFont.PrepareInBackground(App.Canvases.Fonts.Shipped);
        var stats = new FrameStats();
        var pause = new PauseTracker();
        var pacer = new FramePacer();
        var costs = new RuntimeCosts();
        TimeSpan cpuStart = default;
        RL.SetTargetFPS(0);
        int frames = 0;
        int exitCode = 0;
        bool captured = false;

        while (true)
        {
            if (RL.WindowShouldClose()) break;
            float dt = pacer.BeginFrame();

            _input.Feed(App.Input);
            App.Screen.Width = RL.GetScreenWidth();
            App.Screen.Height = RL.GetScreenHeight();
            App.Screen.Dpi = _dpi;
            if (pause.Update(RL.IsWindowFocused(), RL.IsWindowMinimized()) is { } paused) App.RaiseApplicationPause(paused);

            if (frames > 0)
            {
                var cost = costs.Take();
                stats.Add(dt, cost.Methods, cost.Bytes, cost.Collections, cost.ThreadCpuMs, cost.ThreadCompileMs, cost.PausedMs);
                if (options.Milestone?.Invoke() == true) stats.MarkMilestone();
                if (options.Moment?.Invoke() is { } moment) stats.MarkMoment(moment);
            }
            else costs.Take();
            if (frames == 1) cpuStart = Environment.CpuUsage.TotalTime;
            if (options.MemoryReportEvery > 0 && frames % options.MemoryReportEvery == 0) Console.WriteLine(MemoryReport.Line(frames));
            _compileLog?.MarkFrame();
            GpuResidency<TextureData, GpuTexture>.Frame = frames;
            GpuResidency<MeshData, GpuMesh>.Frame = frames;
            App.Frame(dt);
            options.AfterFrame?.Invoke();
            frames++;
            if (frames % CollectEveryFrames == 0)
            {
                GpuMesh.CollectUnused();
                GpuTexture.CollectUnused();
            }

            bool last = _quitRequested
                || (options.MaxFrames is { } max && frames >= max)
                || (options.ShouldExit?.Invoke() ?? false);
            RL.BeginDrawing();
            DrawFrame(options, extraUi);
            if (last && options.ScreenshotPath != null)
            {
                captured = true;
                if (!ScreenCapture.Save(options.ScreenshotPath)) exitCode = ReportScreenshotFailure(options.ScreenshotPath);
            }
            RL.EndDrawing();
            if (last) break;
            pacer.WaitForNextFrame(App.Time.TargetFrameRate);
        }

        // Closed from the window: draw the final state once more so the screenshot still shows it.
        if (!captured && options.ScreenshotPath != null)
        {
            RL.BeginDrawing();
            DrawFrame(options, extraUi);
            if (!ScreenCapture.Save(options.ScreenshotPath)) exitCode = ReportScreenshotFailure(options.ScreenshotPath);
            RL.EndDrawing();
        }

        App.QuitRequested -= _onQuit;
        if (options.MemoryReportEvery > 0) Console.WriteLine(MemoryReport.Line(frames));
        if (_compileLog != null && options.CompileLogPath != null && !_compileLog.Write(options.CompileLogPath)) exitCode = 1;
        _compileLog = null;
        if (options.FrameReport)
        {
            Console.WriteLine(stats.DetailedReport(options.MilestoneName));
            // Wall time depends on what else the machine runs; the CPU time the frames took (every thread of
            // the process, the software GL's included) much less so.
            if (frames > 1)
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"cpu ms per frame {(Environment.CpuUsage.TotalTime - cpuStart).TotalMilliseconds / (frames - 1):0.00} (all threads); collections paused the game {GC.GetTotalPauseDuration().TotalMilliseconds:0.0} ms in all, {GC.CollectionCount(2)} of them full"));
        }
        return exitCode;
    }

    private static int ReportScreenshotFailure(string path)
    {
        Console.Error.WriteLine($"could not write the screenshot to {path}");
        return 1;
    }

    private static void DrawFrame(RaylibHostOptions options, Action<UiDrawList>? extraUi)
    {
        var cameras = App.Render.Cameras;
        if (cameras.Count > 0 && cameras[0].Background.A > 0f)
        {
            FrameClear.Clear(SceneRenderer.ToRl(cameras[0].Background));
            _scene!.Draw(App.Render, App.Screen);
        }
        else
        {
            // The gradient goes in behind the 3D view's opaque meshes, over only what they leave.
            FrameClear.Clear(SceneRenderer.ToRl(options.BackgroundBottom));
            if (!_scene!.Draw(App.Render, App.Screen, (options.BackgroundTop, options.BackgroundBottom)))
                RL.DrawRectangleGradientV(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(),
                    SceneRenderer.ToRl(options.BackgroundTop), SceneRenderer.ToRl(options.BackgroundBottom));
        }

        App.Canvases.BuildDrawList(_drawList, App.Screen);
        extraUi?.Invoke(_drawList);
        // Interface shapes are wound either way once rotated or mirrored; culling them would drop some.
        Rlgl.DisableBackfaceCulling();
        _ui!.Draw(_drawList);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Releases the GPU resources and the sound device and closes the window.</summary>
    public static void CloseWindow()
    {
        if (_scene == null) return;
        if (_audio is RaylibAudioDevice device) device.Close();
        _audio = null;
        GpuFont.UnloadAll();
        GpuTexture.UnloadAll();
        _scene.Unload();
        _scene = null;
        _ui = null;
        RL.CloseWindow();
    }

    private static float MonitorDpi()
    {
        int m = RL.GetCurrentMonitor();
        int mm = RL.GetMonitorPhysicalWidth(m), px = RL.GetMonitorWidth(m);
        if (mm <= 0 || px <= 0) return FallbackDpi;
        float dpi = px / (mm / 25.4f);
        return dpi is >= 60f and <= 640f ? dpi : FallbackDpi;
    }
}
