using System.Collections;
using Trivo.Engine.Core;
using Trivo.Engine.Raylib;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.App.Composition;
using Trivo.Screens;

// Takes a screenshot of one moment of the game in the real window:
//   dotnet run --project tools/Trivo.Screens -- <scenario> <out.png> [--size WxH] [--seed N]
//   dotnet run --project tools/Trivo.Screens -- --list
// The renderer's measurement scene: 150 lit items in a tray with the interface over it, with a frame report.
//   dotnet run --project tools/Trivo.Screens -- --pile [frames] [--uncapped] [--no-msaa] [--no-interface] [--items N] [--screenshot FILE]
if (args.Length > 0 && args[0] == "--pile")
{
    int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 600;
    return Trivo.Screens.Demo.RaylibDemo.Run(new Trivo.Screens.Demo.RaylibDemoOptions
    {
        Frames = frames,
        Uncapped = args.Contains("--uncapped"),
        Msaa = !args.Contains("--no-msaa"),
        Interface = !args.Contains("--no-interface"),
        Items = Array.IndexOf(args, "--items") is int n and >= 0 && n + 1 < args.Length ? int.Parse(args[n + 1]) : 150,
        ScreenshotPath = Array.IndexOf(args, "--screenshot") is int at and >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null,
    });
}
if (args.Length == 0 || args[0] == "--list")
{
    foreach (var s in Scenarios.All) Console.WriteLine($"{s.Name,-24} {s.Description}");
    return args.Length == 0 ? 2 : 0;
}
var scenario = Scenarios.Find(args[0]);
if (scenario == null || args.Length < 2)
{
    Console.Error.WriteLine($"screens: unknown scenario '{args[0]}' or no output file; --list shows them");
    return 2;
}
string output = Path.GetFullPath(args[1]);
int width = 482, height = 855, seed = 1;
for (int i = 2; i < args.Length; i++)
{
    if (args[i] == "--size" && i + 1 < args.Length)
    {
        var wh = args[++i].Split('x');
        width = int.Parse(wh[0]);
        height = int.Parse(wh[1]);
    }
    else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i]);
}

bool done = false;
var host = new RaylibHostOptions
{
    InitialWidth = width,
    InitialHeight = height,
    ScreenshotPath = output,
    ShouldExit = () => done,
    MaxFrames = 60 * 120,
};
var audio = RaylibHost.OpenWindow(host);
string dataDir = Path.Combine(Path.GetTempPath(), "trivo-screens", Guid.NewGuid().ToString("N"));
try
{
    App.Init(new EngineOptions { Seed = seed, DataDirectory = dataDir, Audio = audio, Headless = false, ScreenWidth = width, ScreenHeight = height });
    GameScenes.Register();
    GameScenes.Start();
    var ctx = new ScenarioContext();
    var driver = new Node("ScreenScenario") { DontDestroyOnLoad = true };
    App.Routines.Start(Drive(), driver);
    int code = RaylibHost.Run(host);
    Console.WriteLine(done ? $"screens: {scenario.Name} -> {output}" : $"screens: {scenario.Name} did not finish; wrote the last frame");
    return done ? code : 1;

    IEnumerator Drive()
    {
        // The splash hands over to the game for a new player; scenarios start from there.
        yield return Wait.Until(() => App.Scenes.ActiveScene.BuildIndex != (int)SceneNames.Splash);
        yield return scenario.Run(ctx);
        yield return Wait.Frames(2);
        done = true;
    }
}
finally
{
    App.Shutdown();
    RaylibHost.CloseWindow();
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}
