using System.Reflection;
using Trivo.Engine;
using Trivo.Game;

namespace Trivo;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine("trivo: " + error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return string.IsNullOrEmpty(error) ? 0 : 2;
        }

        string version = AppVersion();
        Utils.Platform.AppVersion = version;
        var engineOptions = new EngineOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDirectory,
            AppVersion = version,
            Headless = options.Headless,
            ScreenWidth = options.Width ?? 482,
            ScreenHeight = options.Height ?? 855,
        };
        return options.Headless ? RunHeadless(options, engineOptions) : RunWindow(options, engineOptions);
    }

    private static int RunHeadless(LaunchOptions options, EngineOptions engineOptions)
    {
        App.Init(engineOptions);
        GameScenes.Register();
        GameScenes.Start();
        var report = HeadlessHost.Run(options.Frames);
        if (options.FrameReport) Console.WriteLine(report);
        App.Shutdown();
        return 0;
    }

    private static int RunWindow(LaunchOptions options, EngineOptions engineOptions)
    {
        Console.Error.WriteLine("trivo: the window is not available in this build; use --headless");
        return 1;
    }

    /// <summary>"1.0.0" from the program's version, without a source-revision suffix.</summary>
    private static string AppVersion()
    {
        var info = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
