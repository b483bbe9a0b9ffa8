/*
 * Sets up an engine without a real window for UI tests and feeds it pointer input and frames.
 * Start comes first, since the other helpers work on the static App that it fills. Pointer helpers
 * run a frame after feeding their event, so a test can assert straight after the call; Draw runs
 * no frame and only collects the commands for the current state.
 */
namespace Trivo.Tests.Engine.Ui;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Storage;
using Trivo.Engine.UI;
using Trivo.Tests.Support;

/// <summary>A headless engine with a window of a given size, canvases and a pointer to drive them.</summary>
internal static class UiHost
{
    /// <summary>
    /// The default size gives a canvas scale of 1, so units and pixels agree; 321 by 570 halves it.
    /// </summary>
    public static void Start(int width = 642, int height = 1140)
    {
        // The new engine has to be installed before Init, which then works on it and not on the
        // one an earlier test left behind.
        App.Use(new EngineInstance());
        App.Init(new EngineOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "trivo-ui-tests", Guid.NewGuid().ToString("N")),
            AssetsDirectory = AppPaths.FindAssetsDirectory(),
            ScreenWidth = width,
            ScreenHeight = height,
            Seed = 1,
        });
    }

    public static void Resize(int width, int height)
    {
        App.Screen.Width = width;
        App.Screen.Height = height;
    }

    public static Canvas NewCanvas(int sortOrder = 0) =>
        new Node("Canvas").AddBehaviour(new Canvas { SortOrder = sortOrder });

    public static void Step(int frames = 1) => Steps.Step(frames);

    public static void Down(Vector2 p) { App.Input.FeedPointerDown(p); Step(); }
    public static void Move(Vector2 p) { App.Input.FeedPointerMove(p); Step(); }
    public static void Up(Vector2 p) { App.Input.FeedPointerUp(p); Step(); }

    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    public static void Tap(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    /// <summary>Centre of an element as drawn, in window pixels.</summary>
    public static Vector2 CenterOf(UiElement e) => e.ScreenRect.Center;

    public static UiDrawCommand[] Draw()
    {
        var list = new UiDrawList();
        App.Canvases.BuildDrawList(list, App.Screen);
        return list.Items.ToArray();
    }
}
