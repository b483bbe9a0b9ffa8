namespace Trivo.Game.App.Autoplay;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.Level.Bot;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Session;

/// <summary>
/// Plays the game through the same pointer input as a person: looks at the top of the pile through
/// the camera, picks an item, presses it and lets go a couple of frames later, at most one tap every
/// quarter second of game time. Prints one line per finished attempt and, when asked, ends the
/// program once a given level is won.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    public const float TapInterval = 0.25f;

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public float TapEvery = TapInterval;
        public float SlipChance;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Seconds between taps. The default is the bot's own quick pace; the level lab plays
    /// at a person's pace (about one tap a second) to see how hard levels really are.</summary>
    public static float TapEvery { get => Held.TapEvery; set => Held.TapEvery = value; }

    /// <summary>The chance that a tap goes to any item on top instead of the chosen one: a person's slips.</summary>
    public static float SlipChance { get => Held.SlipChance; set => Held.SlipChance = value; }
    public const int ReleaseAfterFrames = 2;

    private readonly PileView _view = new();
    private readonly BotChooser _chooser = new();
    private readonly BotBoosters _boosters = new();
    private readonly BotPopups _popups = new();
    private readonly FrameCallback _step;
    private readonly Action<LevelOutcome> _onFinished;
    private TextWriter _output = TextWriter.Null;
    private Action<int> _exit = static _ => { };
    private int? _stopAtLevel;
    private double _nextTapTime;
    private int _releaseIn = -1;
    private Vector2 _pressed;
    private bool _stopped;

    public AutoplayBot()
    {
        _step = Step;
        _onFinished = OnLevelFinished;
    }

    public static AutoplayBot? Instance { get => App.Slot<AutoplayBot>(); private set => App.Slot<AutoplayBot>() = value; }

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }
    public List<LevelOutcome> Outcomes { get; } = new();

    /// <summary>
    /// Starts the bot for the rest of the process. Each finished attempt writes a line to
    /// <paramref name="output"/>; winning level <paramref name="stopAtLevel"/> calls <paramref name="exit"/> with 0.
    /// </summary>
    public static AutoplayBot Install(int? stopAtLevel, TextWriter output, Action<int> exit)
    {
        Instance?.Node.Destroy();
        var node = new Node("AutoplayBot") { DontDestroyOnLoad = true };
        var bot = node.AddBehaviour<AutoplayBot>();
        bot._stopAtLevel = stopAtLevel;
        bot._output = output;
        bot._exit = exit;
        return bot;
    }

    protected override void Awake()
    {
        Instance = this;
        GameManager.LevelFinished += _onFinished;
        UpdateManager.Make().RegisterUpdate(_step);
    }

    private void OnLevelFinished(LevelOutcome outcome)
    {
        if (_stopped) return;
        Outcomes.Add(outcome);
        _output.WriteLine($"level {outcome.Level}: {outcome.Describe()}");
        _output.Flush();
        if (outcome.Won && _stopAtLevel is { } stop && outcome.Level >= stop)
        {
            _stopped = true;
            _exit(0);
        }
    }

    private void Step()
    {
        if (_stopped) return;
        var input = App.Input;
        if (_releaseIn >= 0)
        {
            if (_releaseIn-- == 0) input.FeedPointerUp(_pressed);
            return;
        }
        if (_popups.Step()) return;
        var game = GameManager.Instance;
        var camera = Camera.Main;
        var ui = UI.Instance;
        if (game == null || camera == null || ui == null) return;
        if (!game.IsGameStarted || game.IsGameOver || game.IsPaused || !game.LevelTimer.IsStarted()) return;
        double now = App.Time.Time;
        if (now < _nextTapTime) return;

        _view.Scan(camera, ui.Mid.ScreenRect, App.Screen);
        if (_boosters.Step(game, ui, _view.Items)) return;
        int pick = _chooser.Choose(_view.Items, game);
        if (pick < 0) return;
        if (SlipChance > 0f && App.Random.NextSingle() < SlipChance) pick = App.Random.Next(_view.Items.Count);
        _pressed = _view.PressPoint(camera, App.Screen, _view.Items[pick]);
        input.FeedPointerDown(_pressed);
        _releaseIn = ReleaseAfterFrames;
        _nextTapTime = now + TapEvery;
        Taps++;
    }

    protected override void OnDestroy()
    {
        GameManager.LevelFinished -= _onFinished;
        UpdateManager.Instance?.UnregisterUpdate(_step);
        if (Instance == this) Instance = null;
    }
}
