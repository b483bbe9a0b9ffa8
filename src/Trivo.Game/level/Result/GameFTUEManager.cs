namespace Trivo.Game.Level.Result;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The in-level first-time tutorial: the guided first level (how to tap, then, after the first
/// merge, what the goals are) and the introduction of each booster on the level it unlocks. The
/// guides stop the level clock while they show; a booster introduction also covers the pile until
/// the player has seen the new booster. Tutorials belong to a player: a level scene built without a
/// loaded profile (tools, tests of the session) shows none.
/// </summary>
public sealed class GameFTUEManager : Behaviour
{
    public const float GuideSeconds = 3f;
    public const int SortOrder = 40;
    public const string LevelOneFTUE = "LevelOneFTUE";
    public const string ObjectiveFTUE = "ObjectiveFTUE";
    public const string WeeklyFTUE = "WeeklyFTUE";
    public const string BoosterUnlockFormat = "BoosterUnlock{0}";

    private readonly Action<EventData> _onLevelStarted, _onGameUILoaded, _onItemsMerged;
    private bool _listeningMerges;
    private Canvas _canvas = null!;
    private Image _overlay = null!;
    private Image _guide = null!;
    private Text _ftueText = null!;
    private Image _handIcon = null!;
    private Image _boosterCard = null!;
    private Image _boosterIcon = null!;
    private Text _boosterTitle = null!;
    private Text _boosterText = null!;
    private int _boosterId = -1;
    /// <summary>The level's button of the booster being introduced, when the booster bar has one.</summary>
    private BoosterGameButton? _tutorialButton;

    /// <summary>The booster button the running introduction waits for, if it waits for one.</summary>
    public BoosterGameButton? TutorialButton => _tutorialButton;

    public GameFTUEManager()
    {
        _onLevelStarted = _ => OnLevelStarted();
        _onGameUILoaded = _ => OnGameUILoaded();
        _onItemsMerged = _ => OnItemsMerged();
    }

    public static GameFTUEManager? Instance { get => App.Slot<GameFTUEManager>(); private set => App.Slot<GameFTUEManager>() = value; }

    /// <summary>The tutorial animation showing now ("LevelOneFTUE", "ObjectiveFTUE", "BoosterUnlock5"), or null.</summary>
    public string? CurrentStep { get; private set; }
    /// <summary>Every step shown in this level, in order.</summary>
    public List<string> StepsShown { get; } = new();
    /// <summary>The button that ends the booster introduction while it shows.</summary>
    public Button GotItButton { get; private set; } = null!;
    public bool IsBoosterTutorialShowing => _boosterCard.Visible;

    protected override void Awake()
    {
        Instance = this;
        Build();
        if (ActivePlayer.Profile == null) return;
        var bus = EventManager.Instance;
        bus.Listen(Events.GameEvents.LevelStarted, _onLevelStarted);
        bus.Listen(Events.UIEvents.GameUILoaded, _onGameUILoaded);
        if (LevelPlace.CurrentLevel == 1)
        {
            bus.Listen(Events.GameEvents.ItemsMerged, _onItemsMerged);
            _listeningMerges = true;
        }
    }

    private void Build()
    {
        _canvas = Node.AddBehaviour<Canvas>();
        _canvas.SortOrder = SortOrder;
        _overlay = _canvas.Add(UiLook.Stretch(new Image { Name = "Overlay", Color = BasePopup.DimColor.WithAlpha(0.6f), RaycastTarget = true, Visible = false }, 0f, 0f, 0f, 0f));
        _guide = _canvas.Add(new Image
        {
            Name = "Guide",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -(UI.BottomMargin + UI.ButtonBarHeight + UI.CartBarHeight + 40f)),
            SizeDelta = new Vector2(560f, 150f),
            Color = Palette.Panel,
            CornerRadius = 32f,
            Shadow = UiShadow.Panel,
            RaycastTarget = false,
            Visible = false,
        });
        _ftueText = _guide.Add(PopupLook.Label("", Palette.BodySize));
        _ftueText.SizeDelta = new Vector2(-150f, -20f);
        _ftueText.AnchoredPosition = new Vector2(50f, 0f);
        _ftueText.BestFit = true;
        _ftueText.MinFontSize = 22f;
        _handIcon = _guide.Add(PopupLook.Icon(HandPicture.Get(), 110f, new Vector2(20f, 0f), Anchors.Left, Anchors.Left));

        _boosterCard = _canvas.Add(PopupLook.Panel(560f, "New booster!", out _boosterTitle));
        _boosterCard.Visible = false;
        _boosterCard.Add(new PanelColumn
        {
            Top = 80f, Bottom = 40f, Spacing = 20f,
            Children =
            {
                (_boosterIcon = PopupLook.Icon(PopupIcons.Wand, 180f)),
                (_boosterText = PopupLook.Line("", Palette.BodySize, 110f)),
                Spacer.Push(),
                (GotItButton = PopupLook.PrimaryButton("Got it!", OnBoosterTutorialClick)),
            },
        });
    }

    private void OnLevelStarted()
    {
        var state = GameState.Instance is { IsInitialized: true } s ? s : null;
        int t = state?.ProgressManager.IsBoosterFTUE() ?? -1;
        if (LevelPlace.CurrentLevel == 1)
        {
            PauseTimer(true);
            PlayGuide(LevelOneFTUE, "Tap an item to send it to the cart below!");
            return;
        }
        var item = t >= 0 ? state?.ItemsDatabase.GetItem((uint)t) : null;
        if (t != -1 && item is { Type: 2 }) StartBoosterTutorial(t);
        else if (state is { IsWeeklyProgressionActive: true, ActivePlayerProfile.FTUEWPDone: false })
            App.Routines.Invoke(this, "WeeklyStep", 1f, WeeklyStep);
    }

    /// <summary>The first level with weekly collectables: the guide points them out as they rise over the pile.</summary>
    private void WeeklyStep()
    {
        PlayGuide(WeeklyFTUE, "Collect <b><color=#EE315E>Weekly items</color></b> to win rewards");
        PauseTimer(true);
        EventManager.Instance.Dispatch(Events.GameEvents.FTUEWeeklyEvent);
        if (ActivePlayer.Profile is { } p) p.SetFTUEDone();
    }

    /// <summary>The first level has nothing to pause for: its guides stop the clock themselves.</summary>
    private static void OnGameUILoaded()
    {
        if (LevelPlace.CurrentLevel == 1 && UI.Instance is { } ui) ui.PauseButton.Visible = false;
    }

    private void OnItemsMerged()
    {
        if (!_listeningMerges) return;
        StopListeningMerges();
        PlayGuide(ObjectiveFTUE, "Three alike merge! Collect every goal up top before the time runs out.");
        PauseTimer(true);
    }

    private void PlayGuide(string step, string text)
    {
        Begin(step);
        _ftueText.Content = text;
        _guide.KillTweens();
        _handIcon.KillTweens();
        _guide.Visible = true;
        _guide.Alpha = 0f;
        _guide.LocalScale = new Vector2(0.8f);
        _handIcon.AnchoredPosition = new Vector2(20f, 0f);
        Tween.Sequence().SetTarget(_guide)
            .Append(_guide.FadeTo(1f, 0.2f))
            .Join(_guide.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack))
            .Join(_handIcon.MoveTo(new Vector2(20f, 14f), 0.35f).SetEase(Ease.InOutSine).SetLoops(6, LoopType.Yoyo))
            .AppendInterval(GuideSeconds - 2.1f - 0.3f)
            .Append(_guide.FadeTo(0f, 0.3f))
            .AppendCallback(OnFirstLevelFTUEEnds);
    }

    /// <summary>The end of a first-level guide: the clock runs again.</summary>
    public void OnFirstLevelFTUEEnds()
    {
        _guide.Visible = false;
        CurrentStep = null;
        PauseTimer(false);
    }

    private void StartBoosterTutorial(int id)
    {
        _boosterId = id;
        Begin(string.Format(CultureInfo.InvariantCulture, BoosterUnlockFormat, id));
        _overlay.Visible = true;
        var type = (BoosterType)id;
        // Undo needs something in the cart to take back.
        if (type == BoosterType.Undo && GameManager.Instance?.GetNoneObjectiveItem() is { } item) GameManager.Instance.OnMeshSelected(item);
        PauseTimer(true);
        _boosterTitle.Content = BoosterNames.Name(type) + " unlocked!";
        _boosterText.Content = BoosterNames.Description(type);
        _boosterIcon.Texture = BoosterIcons.InPopup(type);
        // A booster with a button in the bar is learned by pressing it: only that button reacts, the pile
        // does not, and the overlay lets the press through. The others are acknowledged on the card.
        _tutorialButton = UI.Instance?.BoosterButtons.FirstOrDefault(b => b.type == type);
        if (_tutorialButton != null)
        {
            BoosterGameButton.TutorialBooster = () => type;
            FruitObject.IsBoosterTutorialRunning = () => true;
            _tutorialButton.OnClickEvent += OnTutorialButtonClick;
            _overlay.BlocksRaycasts = false;
            // The booster bar stays bright so the new button stands out.
            UiLook.Stretch(_overlay, 0f, 0f, 0f, UI.BottomMargin + UI.ButtonBarHeight);
            _boosterText.Content = BoosterNames.Description(type) + " Tap it below to try it!";
        }
        GotItButton.Visible = _tutorialButton == null;
        _boosterCard.Visible = true;
        _boosterCard.LocalScale = new Vector2(1f, 0f);
        _boosterCard.ScaleTo(Vector2.One, 0.3f).SetEase(Ease.OutBack);
    }

    private void OnTutorialButtonClick(BoosterGameButton button) => OnBoosterTutorialClick();

    /// <summary>The player has seen the new booster: the pile and the clock come back.</summary>
    public void OnBoosterTutorialClick()
    {
        if (_boosterId < 0 || !_boosterCard.Visible) return;
        ReleaseTutorialButton();
        if (GameState.Instance is { IsInitialized: true } s) s.ProgressManager.SetBoosterFTUEDone(_boosterId);
        _boosterId = -1;
        _boosterCard.KillTweens();
        _boosterCard.Visible = false;
        _overlay.Visible = false;
        CurrentStep = null;
        PauseTimer(false);
    }

    private void Begin(string step)
    {
        CurrentStep = step;
        StepsShown.Add(step);
    }

    private static void PauseTimer(bool paused)
    {
        var game = GameManager.Instance;
        if (game == null || game.IsGameOver) return;
        if (paused) game.PauseGame();
        else game.ResumeGame();
    }

    private void StopListeningMerges()
    {
        if (!_listeningMerges) return;
        _listeningMerges = false;
        EventManager.Instance.RemoveListener(Events.GameEvents.ItemsMerged, _onItemsMerged);
    }

    private void ReleaseTutorialButton()
    {
        if (_tutorialButton == null) return;
        _tutorialButton.OnClickEvent -= OnTutorialButtonClick;
        _tutorialButton = null;
        BoosterGameButton.TutorialBooster = static () => null;
        FruitObject.IsBoosterTutorialRunning = static () => false;
        _overlay.BlocksRaycasts = true;
        UiLook.Stretch(_overlay, 0f, 0f, 0f, 0f);
    }

    protected override void OnDestroy()
    {
        ReleaseTutorialButton();
        App.Routines.CancelInvoke(this);
        var bus = EventManager.Instance;
        bus.RemoveListener(Events.GameEvents.LevelStarted, _onLevelStarted);
        bus.RemoveListener(Events.UIEvents.GameUILoaded, _onGameUILoaded);
        StopListeningMerges();
        if (Instance == this) Instance = null;
    }
}
