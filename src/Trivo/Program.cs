namespace Trivo;

using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Trivo.Engine.Audio;
using Trivo.Engine.Core;
using Trivo.Engine.Raylib;
using Trivo.Engine.Scenes;
using Trivo.Engine.Storage;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.App.Autoplay;
using Trivo.Game.App.Composition;
using Trivo.Game.Level.Session;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Accounts;
using Trivo.Game.Ui.Popups;

public static class Program
{
    /// <summary>The exit code of a game that found another one running on its data folder.</summary>
    public const int AlreadyRunning = 5;

    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine("trivo: " + error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return string.IsNullOrEmpty(error) ? 0 : 2;
        }

        if (options.DeliverReminder is { } reminder) return DeliverReminder(options, reminder);
        BotAccount? botAccount = null;
        if (options.SignInFile is { } signIn && (botAccount = BotSignIn.ReadFile(signIn, out var unreadable)) == null)
        {
            Console.Error.WriteLine("trivo: " + unreadable);
            return 2;
        }
        _botAccount = botAccount;

        string assets = AppPaths.FindAssetsDirectory();
        // Damaged or missing game data stops the game here, before any saved file is touched.
        if (ShippedData.FindProblem(assets) is { } broken)
        {
            Console.Error.WriteLine("trivo: " + broken + "; reinstall the game");
            return 3;
        }

        // A second game on the same folder would write over the first one's progress.
        string dataDirectory = options.DataDirectory ?? AppPaths.DefaultDataDirectory();
        using var folderLock = DataFolderLock.TryTake(dataDirectory);
        if (folderLock == null)
        {
            Console.Error.WriteLine("trivo: the game is already running on the data folder " + dataDirectory);
            return AlreadyRunning;
        }

        // The one engine of this process; the window or the headless host starts it below.
        App.UseForProcess(new EngineInstance());

        // A polite kill (SIGTERM, Ctrl+C) closes the game the way its window does, so what it holds
        // in memory (the server events of the last seconds) is written before it goes.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);

        string version = AppVersion();
        Utils.Platform.AppVersion = version;
        var engineOptions = new EngineOptions
        {
            Seed = options.Seed,
            DataDirectory = options.DataDirectory,
            AssetsDirectory = assets,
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
        if (options.FrameClock) App.Time.Clock = new FrameClock(App.Time, DateTime.UtcNow);
        var server = GameServerSetup.Start(options, headless: true);
        try
        {
            int exitCode = StartGame(options);
            var pace = Stopwatch.StartNew();
            // Online, game time may not run away from the server's real-time heartbeats.
            Action? afterFrame = server.Online ? () => Pace(pace) : null;
            var report = HeadlessHost.Run(options.Frames, afterFrame: afterFrame);
            if (options.FrameReport) Console.WriteLine(report);
            server.Drain();
            App.Shutdown();
            return SavedOrFailed(exitCode != 0 ? exitCode : _botExitCode);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static void Pace(Stopwatch wall)
    {
        double ahead = App.Time.UnscaledTime / GameServerSetup.HeadlessOnlineSpeed - wall.Elapsed.TotalSeconds;
        if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    private static int RunWindow(LaunchOptions options, EngineOptions engineOptions)
    {
        var hostOptions = new RaylibHostOptions
        {
            InitialWidth = engineOptions.ScreenWidth,
            InitialHeight = engineOptions.ScreenHeight,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FrameReport = options.FrameReport,
            MemoryReportEvery = options.MemoryReportEvery,
            CompileLogPath = options.CompileLogPath,
            Milestone = FirstTapOfALevel,
            MilestoneName = "the first tap of a level",
            Moment = SceneOrPopupShown,
        };
        // Creating the window holds the main thread for a while: compile the first frames' code meanwhile.
        StartupWarmUp.Start(engineOptions.DataDirectory ?? AppPaths.DefaultDataDirectory());
        IAudioDevice audio;
        try
        {
            audio = RaylibHost.OpenWindow(hostOptions);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("trivo: " + e.Message + " (try --headless)");
            return 1;
        }
        GameServerSetup? server = null;
        try
        {
            App.Init(new EngineOptions
            {
                Seed = engineOptions.Seed,
                DataDirectory = engineOptions.DataDirectory,
                AssetsDirectory = engineOptions.AssetsDirectory,
                AppVersion = engineOptions.AppVersion,
                Headless = false,
                ScreenWidth = engineOptions.ScreenWidth,
                ScreenHeight = engineOptions.ScreenHeight,
                Audio = audio,
            });
            server = GameServerSetup.Start(options, headless: false);
            int exitCode = StartGame(options);
            int hostCode = RaylibHost.Run(hostOptions);
            server.Drain();
            App.Shutdown();
            return SavedOrFailed(hostCode != 0 ? hostCode : exitCode != 0 ? exitCode : _botExitCode);
        }
        finally
        {
            App.Shutdown();
            RaylibHost.CloseWindow();
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The run's exit code, or 4 when the player's progress is still unsaved after a last try.</summary>
    private static int SavedOrFailed(int exitCode)
    {
        SaveFailures.RetryNow();
        if (!SaveFailures.ProgressUnsaved) return exitCode;
        Console.Error.WriteLine("trivo: " + SaveFailures.MessagePrefix + SaveFailures.ProgressReason);
        return exitCode != 0 ? exitCode : 4;
    }

    /// <summary>Registers the scenes, starts the bot when asked, and loads the splash. Returns the exit code so far.</summary>
    private static int StartGame(LaunchOptions options)
    {
        // The desktop's notification service and the session's timers only for a real window; a headless
        // run (the bot, the tests) keeps its reminders inside.
        var notifications = App.Headless ? new DesktopNotificationService(App.Paths.Data(DesktopNotificationService.ScheduleFileName), new InGameNotifier(), null)
            : LocalNotifications.OpenDesktop(GameCommand(App.Paths.DataDirectory, "--deliver-reminder"), GameIconFile.Ensure(App.Paths.DataDirectory));
        if (options.NotificationIntent is { } intent) notifications.SetLaunch(intent, NotificationsHelper.ChannelForIntent(intent));
        LocalNotifications.Use(notifications);
        GameScenes.Register();
        if (options.Autoplay)
        {
            AutoplayBot.Install(options.StopAtLevel, Console.Out, code => { _botExitCode = code; App.RequestQuit(); });
            AutoplayBot.SlipChance = options.SlipChance;
            BotSignIn.Use(_botAccount, Console.Out);
        }
        GameScenes.Start();
        return 0;
    }

    private static int _botExitCode;
    private static BotAccount? _botAccount;

    /// <summary>
    /// What the session's timer runs at a reminder's time, with the game closed: the reminder shown on
    /// the desktop, and a click on it opens the game with its intent. Nothing is shown while the game
    /// runs on the folder: the game drops what comes due during play.
    /// </summary>
    private static int DeliverReminder(LaunchOptions options, int id)
    {
        string dataDirectory = Path.GetFullPath(options.DataDirectory ?? AppPaths.DefaultDataDirectory());
        var folderLock = DataFolderLock.TryTake(dataDirectory);
        if (folderLock == null)
        {
            Console.Error.WriteLine($"trivo: reminder {id} not shown: the game is running on the data folder {dataDirectory}");
            return 0;
        }
        App.UseForProcess(new EngineInstance());
        App.Init(new EngineOptions
        {
            DataDirectory = dataDirectory,
            AssetsDirectory = AppPaths.FindAssetsDirectory(),
            AppVersion = AppVersion(),
            Headless = true,
        });
        string? address = LocalNotifications.SessionBusAddress();
        var notifier = DBusNotifier.TryConnect(address, "Trivo", GameIconFile.Ensure(dataDirectory), offersOpen: true);
        if (notifier == null)
        {
            folderLock.Dispose();
            Console.Error.WriteLine($"trivo: reminder {id} not shown: no notification service on the session bus");
            return 1;
        }
        var scheduler = SystemdUserScheduler.TryConnect(address, SystemdUserScheduler.DefaultUnitDirectory(), dataDirectory,
            GameCommand(dataDirectory, "--deliver-reminder"));
        using var service = new DesktopNotificationService(App.Paths.Data(DesktopNotificationService.ScheduleFileName), notifier, null, scheduler);
        var outcome = ReminderDelivery.Run(service, notifier, id, folderLock.Dispose, ReminderDelivery.AnswerLimit).GetAwaiter().GetResult();
        if (outcome.Opened) OpenGameFrom(dataDirectory, outcome.Intent);
        return 0;
    }

    /// <summary>Starts the game as from the reminder and waits for it, so the session keeps it running as part of the delivery.</summary>
    private static void OpenGameFrom(string dataDirectory, string intent)
    {
        var command = GameCommand(dataDirectory);
        // The intent travels only when it is one the flag takes.
        if (intent.Length > 0 && intent.All(char.IsAsciiLetterOrDigit)) command.AddRange(["--notification", intent]);
        var start = new ProcessStartInfo(command[0]) { UseShellExecute = false };
        foreach (string a in command.Skip(1)) start.ArgumentList.Add(a);
        try
        {
            using var game = Process.Start(start);
            game?.WaitForExit();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine("trivo: could not open the game: " + e.Message);
        }
    }

    /// <summary>This program as a command on <paramref name="dataDirectory"/> ("dotnet Trivo.dll" when started that way), then <paramref name="more"/>.</summary>
    private static List<string> GameCommand(string dataDirectory, params string[] more)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var command = new List<string> { host };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") command.Add(typeof(Program).Assembly.Location);
        command.AddRange(["--data-dir", Path.GetFullPath(dataDirectory)]);
        command.AddRange(more);
        return command;
    }

    /// <summary>True once an item of a level has been tapped into the cart (or is on its way there).</summary>
    private static bool FirstTapOfALevel() =>
        GameManager.Instance is { IsGameStarted: true } game && (game.SelectedFruits.Count > 0 || game.QueuedFruits.Count > 0);

    private static Scene? _lastScene;
    private static BasePopup? _lastPopup;

    /// <summary>"scene Game" when another scene became active, "popup Pause" when a popup came on top; null otherwise.</summary>
    private static string? SceneOrPopupShown()
    {
        var scene = App.Scenes.ActiveScene;
        var popup = PopupManager.Instance?.TopPopup;
        string? moment = null;
        if (popup != _lastPopup && popup != null) moment = "popup " + popup.Type;
        if (scene != _lastScene) moment = "scene " + scene.Name;
        (_lastScene, _lastPopup) = (scene, popup);
        return moment;
    }

    private static void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        App.RequestQuit();
    }

    /// <summary>"1.0.0" from the program's version, without a source-revision suffix.</summary>
    private static string AppVersion()
    {
        var info = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
