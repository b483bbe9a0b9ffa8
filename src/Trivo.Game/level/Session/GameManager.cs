namespace Trivo.Game.Level.Session;

using System.Collections;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Field;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Result;
using Trivo.Game.Level.Vfx;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>
/// Runs one level in the game scene: sets it up, takes taps on items, moves them into the cart next
/// to their kind, merges triples, counts goals and ends the level with a win, a time-out or a full
/// cart. It alone moves items between the pile and the cart.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    public const int MAX_SELECTABLE = 7;
    public const int CART_WARN_COUNT = 6;
    public const float HOURGLASS_DURATION = 2f;
    public const float MAGIC_WAND_DURATION = 2f;
    public const float DUCK_DASH_INTRO_DURATION = 4.0f;
    public const float OverlayFadeSeconds = 0.5f;

    public static GameManager? Instance { get => App.Slot<GameManager>(); private set => App.Slot<GameManager>() = value; }

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Action<LevelOutcome>? LevelFinished;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Raised once per attempt when the level is won, times out or stops on a full cart.</summary>
    public static event Action<LevelOutcome>? LevelFinished { add => Held.LevelFinished += value; remove => Held.LevelFinished -= value; }

    private LevelData _levelData = null!;
    public Timer LevelTimer { get; private set; } = null!;
    private Timer _freezeBoosterTimer = null!;
    private readonly List<FruitObject> _selectedFruits = new(MAX_SELECTABLE);
    private readonly List<FruitObject> _queuedFruits = new(MAX_SELECTABLE);
    private readonly List<FruitObject> _idleFruits = new();
    private readonly List<FruitObject> _history = new(MAX_SELECTABLE);
    private float _moveTweenDuration = 0.25f;
    private Vector3 _cartRotation = new(0f, 180f, 0f);
    private Vector3 _searchLightRotation = new(-90f, 0f, 180f);
    private bool _gameOver;
    private bool _isBoosterBusy;
    private bool _isGameStarted;
    private bool _isAllObjectiveCollected;
    private int _timeOverCount;
    private int _outOfSpaceCount;
    private ushort _collectableCount;
    private byte _collectableIncrement = 1;
    private ushort _dailyChallengeObjectCollected;
    private LevelDescriptor? _currentLevel;
    private int _currentLevelTotalTime;
    private bool _listening;

    private readonly Action<EventData> _onLevelTimePurchased, _onLevelTimeAdDone, _onCartClearPurchased, _onCartClearAdDone;
    private readonly Action<EventData> _onPopupOpened, _onPopupClosed;
    private readonly Action _onBackKey;
    private readonly Action<bool> _onApplicationPause;
    private PopupManager? _popups;

    public GameManager()
    {
        _onLevelTimePurchased = _ => OnLevelTimePurchased();
        _onLevelTimeAdDone = _ => OnLevelTimeAdDone();
        _onCartClearPurchased = _ => OnCartClearPurchased();
        _onCartClearAdDone = _ => OnCartClearAdDone();
        _onPopupOpened = OnPopupOpened;
        _onPopupClosed = OnPopupClosed;
        _onBackKey = OpenPauseMenu;
        _onApplicationPause = paused => { if (paused) OpenPauseMenu(); };
    }

    public IReadOnlyList<FruitObject> SelectedFruits => _selectedFruits;
    /// <summary>The cart list itself, for tests that lay out a cart by hand.</summary>
    internal List<FruitObject> CartList => _selectedFruits;
    public IReadOnlyList<FruitObject> QueuedFruits => _queuedFruits;
    public IReadOnlyList<FruitObject> IdleFruits => _idleFruits;
    public IReadOnlyList<FruitObject> History => _history;
    public LevelData LevelData => _levelData;
    public LevelDescriptor? CurrentLevel => _currentLevel;
    public int CurrentLevelTotalTime => _currentLevelTotalTime;
    public bool IsGameOver => _gameOver;
    public bool IsBoosterBusy => _isBoosterBusy;
    public bool IsGameStarted => _isGameStarted;
    public bool IsAllObjectiveCollected => _isAllObjectiveCollected;
    public bool IsPaused => LevelTimer.IsPaused();
    public int TimeOverCount => _timeOverCount;
    public int OutOfSpaceCount => _outOfSpaceCount;
    public ushort CollectableCount => _collectableCount;
    public ushort DailyChallengeObjectCollected => _dailyChallengeObjectCollected;
    /// <summary>The easing variant this attempt plays (0 normal, 1 eased).</summary>
    public int EasingIndex { get; private set; }
    public float MoveTweenDuration => _moveTweenDuration;
    public Vector3 SearchLightRotation => _searchLightRotation;

    protected override void Awake()
    {
        Instance = this;
        _levelData = Node.GetBehaviour<LevelData>() ?? Node.AddBehaviour<LevelData>();
        LevelTimer = Node.GetBehaviour<Timer>() ?? Node.AddBehaviour<Timer>();
    }

    protected override void OnEnable()
    {
        if (!_listening)
        {
            _listening = true;
            var bus = EventManager.Instance;
            bus.Listen(Events.UIEvents.CartClearPurchased, _onCartClearPurchased);
            bus.Listen(Events.UIEvents.LevelTimePurchased, _onLevelTimePurchased);
            bus.Listen(Events.UIEvents.CartClearAdDone, _onCartClearAdDone);
            bus.Listen(Events.UIEvents.LevelTimeAdDone, _onLevelTimeAdDone);
            bus.Listen(Events.UIEvents.PopupOpened, _onPopupOpened);
            bus.Listen(Events.UIEvents.PopupClosed, _onPopupClosed);
            _popups = PopupManager.Make();
            _popups.BackUnhandled += _onBackKey;
            UI.PauseRequested += _onBackKey;
            BoosterGameButton.BuyRequested += OpenBuyBooster;
            App.ApplicationPause += _onApplicationPause;
        }
        _currentLevel ??= LevelSelection.Current();
    }

    protected override void OnDisable() => StopListening();

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        var bus = EventManager.Instance;
        bus.RemoveListener(Events.UIEvents.CartClearPurchased, _onCartClearPurchased);
        bus.RemoveListener(Events.UIEvents.LevelTimePurchased, _onLevelTimePurchased);
        bus.RemoveListener(Events.UIEvents.CartClearAdDone, _onCartClearAdDone);
        bus.RemoveListener(Events.UIEvents.LevelTimeAdDone, _onLevelTimeAdDone);
        bus.RemoveListener(Events.UIEvents.PopupOpened, _onPopupOpened);
        bus.RemoveListener(Events.UIEvents.PopupClosed, _onPopupClosed);
        if (_popups != null) _popups.BackUnhandled -= _onBackKey;
        UI.PauseRequested -= _onBackKey;
        BoosterGameButton.BuyRequested -= OpenBuyBooster;
        _popups = null;
        App.ApplicationPause -= _onApplicationPause;
    }

    protected override void Start()
    {
        _freezeBoosterTimer = Node.AddBehaviour<Timer>();
        LevelTimer.OnTimeOut = OnTimeOut;
        UI.Instance?.TimerUI.SetTimer(LevelTimer);
        _collectableIncrement = 1;
        _isBoosterBusy = true;
        App.Routines.Start(SetupSequence(), this);
    }

    private IEnumerator SetupSequence()
    {
        yield return Wait.Until(() => World.Instance == null || World.Instance.IsSetUp);
        if (_currentLevel == null) yield break;
        InitLevel();
        yield return PlayIntro();
        StartLevel();
    }

    private void InitLevel()
    {
        var level = _currentLevel!;
        EasingIndex = LevelPlace.TryAgainCount < level.TryCount ? 0 : (level.HasEasing ? 1 : 0);
        _currentLevelTotalTime = level.Duration;
        World.Instance?.SpawnObjects(level, EasingIndex);
        UI.Instance?.DuckDash.SpawnObjects();

        // The timer holds the full duration but waits for the intro to end.
        LevelTimer.AddTime((float)(level.Duration - LevelTimer.TimeLeft));
        var ui = UI.Instance;
        if (ui != null)
        {
            ui.TimerUI.UpdateText(level.Duration);
            ui.SetLevelLabel(LevelPlace.CurrentLevel);
        }

        var objects = World.Instance?.Objects;
        if (objects != null)
        {
            objects.GetBehavioursInChildren(_idleFruits);
            foreach (var fruit in _idleFruits) _levelData.AddFruit(fruit.MeshId, 1);
        }
    }

    private IEnumerator PlayIntro()
    {
        _isBoosterBusy = true;
        var ui = UI.Instance;
        if (ui != null)
        {
            ui.BlackOverlay.Visible = true;
            ui.BlackOverlay.Alpha = 1f;
            yield return ui.BlackOverlay.FadeTo(0f, OverlayFadeSeconds);
            ui.DisableLayoutGroups();
        }
        var selections = GameState.Instance.GameMetaData;
        if (ui != null && ui.DuckDash.DuckDashLevel != 0)
        {
            ui.DuckDash.Play();
            yield return Wait.Seconds(DUCK_DASH_INTRO_DURATION);
        }
        if (selections.HourGlassSelected || BoosterInventory.IsInfiniteHourGlass)
        {
            HourglassBooster(GameRules.HourglassOnBoardTimeIncrease, playAnimation: true);
            yield return Wait.Seconds(HOURGLASS_DURATION);
            ui?.TimerUI.UpdateText((int)LevelTimer.TimeLeft);
        }
        if (selections.MagicWandSelected || BoosterInventory.IsInfiniteWand)
        {
            _isBoosterBusy = false;
            MagicWandBooster(GameRules.MagicWandOnBoardDeleteCount, playAnimation: true);
            yield return Wait.Seconds(MAGIC_WAND_DURATION);
        }
        _isBoosterBusy = false;
    }

    private void StartLevel()
    {
        var ui = UI.Instance;
        if (ui != null)
        {
            ui.BlackOverlay.Visible = false;
            foreach (var goal in _levelData.GoalItems.Values) goal.PlayShow();
        }
        LevelTimer.StartTimer(0);
        LevelPlace.LevelStarted();
        _isGameStarted = true;
        ui?.TimerUI.StartUpdate();
        EventManager.Instance.Dispatch(Events.GameEvents.LevelStarted);
    }

    // ---- taps and the cart ----

    /// <summary>A tap on an item of the pile.</summary>
    public void OnMeshSelected(FruitObject item)
    {
        if (_gameOver || item.State != FruitState.IDLE) return;
        _isAllObjectiveCollected = _isAllObjectiveCollected || IsLastObjectiveFruit(item.MeshId);
        item.State = FruitState.WAITING;
        RemoveFruitAtIndex(_idleFruits, item);
        _queuedFruits.Add(item);
        item.FreezeBody();
        Utils.Platform.Vibrate(40, 10);
        item.ScaleSequence?.Kill();
        item.ScaleSequence = Tween.Sequence()
            .Append(item.Transform.ScaleTo(item.OriginalScale * 0.8f, 0.06f))
            .AppendCallback(() =>
            {
                if (PopQueuedFruit()) UpdateObjectPositionInCart();
            });
        if (item is CollectableObject) _collectableCount += _collectableIncrement;
        else if (item is DailyChallengeObject) _dailyChallengeObjectCollected++;
        EventManager.Instance.Dispatch(Events.GameEvents.ItemTapped);
    }

    private bool IsLastObjectiveFruit(int meshId)
    {
        var targets = _levelData.GoalTarget;
        return targets.Count == 1 && targets.TryGetValue(meshId, out int left) && left == 1;
    }

    /// <summary>Moves queued items into the cart while it has room; true when anything was queued.</summary>
    public bool PopQueuedFruit()
    {
        if (_selectedFruits.Count > MAX_SELECTABLE - 1) return false;
        bool any = _queuedFruits.Count > 0;
        while (_queuedFruits.Count > 0 && _selectedFruits.Count < MAX_SELECTABLE)
        {
            var item = _queuedFruits[0];
            _queuedFruits.RemoveAt(0);
            MoveFruitToCart(item);
        }
        return any;
    }

    private void MoveFruitToCart(FruitObject item)
    {
        _isBoosterBusy = true;
        int index = _selectedFruits.Count;
        for (int i = 0; i < _selectedFruits.Count; i++)
            if (_selectedFruits[i].MeshId == item.MeshId) index = i + 1;
        _selectedFruits.Insert(index, item);
        UpdateGoals(item.MeshId, 1);
        item.FreezeBody();

        var vfx = VFXHandler.Instance;
        if (vfx != null)
        {
            var trail = vfx.GetVFX(VFXType.ItemTrail);
            trail.Node.SetParent(item.Node);
            trail.Transform.LocalPosition = Vector3.Zero;
            trail.Play();
            item.TrailVFX = trail;
        }

        var slot = SlotAt(index);
        if (slot != null) item.Node.SetParent(slot.Node, keepWorldPosition: true);
        item.Transform.Position += new Vector3(0f, 4f, 0f);
        item.State = FruitState.MOVING_TO_CART;
        item.ScaleSequence?.Kill();
        item.ScaleSequence = Tween.Sequence()
            .Append(item.Transform.ScaleTo(item.CartScale, _moveTweenDuration))
            .Join(item.Transform.LocalRotateTo(_cartRotation, _moveTweenDuration));
    }

    private Transform? SlotAt(int index)
    {
        var slots = World.Instance?.Cart?.Slots;
        return slots != null && index >= 0 && index < slots.Length ? slots[index] : null;
    }

    /// <summary>Lays the cart out again: every entry flies or slides to the slot of its index.</summary>
    public void UpdateObjectPositionInCart()
    {
        for (int i = 0; i < _selectedFruits.Count; i++)
        {
            var item = _selectedFruits[i];
            if (item.State == FruitState.DELETED) continue;
            var slot = SlotAt(i);
            if (slot == null) continue;
            item.Node.SetParent(slot.Node, keepWorldPosition: true);
            var target = slot.Position + new Vector3(item.CartOffset.X, 0.05f, item.CartOffset.Y + 0.05f);
            float duration = _moveTweenDuration;
            var running = item.MoveSequence;
            if (running != null && running.IsActive)
            {
                if (item.State == FruitState.MOVING_TO_CART) duration = running.Duration - running.Elapsed;
                running.Kill();
            }
            var move = item.Transform.MoveTo(target, Math.Max(0f, duration)).SetEase(Ease.InOutSine);
            if (item.State == FruitState.MOVING_TO_CART)
            {
                move.OnComplete(() =>
                {
                    item.State = FruitState.IN_CART;
                    OnFruitReachedCart(item);
                });
            }
            item.MoveSequence = move;
        }
    }

    private void OnFruitReachedCart(FruitObject item)
    {
        ReturnTrail(item);
        if (item is BoosterObject booster)
        {
            ActivateBooster(booster);
            return;
        }
        if (item is CollectableObject collectable)
        {
            ConsumeSpecial(collectable, 0.2f);
            return;
        }
        if (item is DailyChallengeObject daily)
        {
            ConsumeSpecial(daily, 0.2f);
            return;
        }
        if (DeleteFruits()) return;
        _history.Add(item);
        int count = GetItemCount();
        if (count == MAX_SELECTABLE)
        {
            OnCartFull();
            return;
        }
        if (count == CART_WARN_COUNT && item.GetType() == typeof(FruitObject))
        {
            UI.Instance?.OutOfSpaceDialog.Show("Cart space low");
            World.Instance?.Cart?.SetWarned();
        }
        item.ScaleSequence?.Kill();
        item.ScaleSequence = Tween.Sequence()
            .Append(item.Transform.ScaleTo(item.CartScale * 1.1f, 0.1f))
            .Append(item.Transform.ScaleTo(item.CartScale, 0.05f));
        _isBoosterBusy = false;
    }

    private static void ReturnTrail(FruitObject item)
    {
        var trail = item.TrailVFX;
        if (trail == null) return;
        item.TrailVFX = null;
        if (VFXHandler.Instance is { } vfx) vfx.RecycleItem(trail, VFXType.ItemTrail);
        else trail.Node.Destroy();
    }

    /// <summary>
    /// Collectables, daily-challenge items and pick-ups are used up on arrival: they swell, burst
    /// and leave the cart, then the queue moves up.
    /// </summary>
    private void ConsumeSpecial(FruitObject item, float step)
    {
        item.State = FruitState.DELETED;
        ParticleEffect? effect = null;
        if (VFXHandler.Instance is { } vfx && item.Node.Parent is { } parent)
        {
            effect = vfx.GetVFX(VFXType.SpecialItemMerge);
            effect.Node.SetParent(parent);
            effect.Transform.LocalPosition = Vector3.Zero;
        }
        Utils.Platform.Vibrate(40, 10);
        item.ScaleSequence?.Kill();
        item.ScaleSequence = Tween.Sequence()
            .Append(item.Transform.ScaleTo(item.CartScale * 1.2f, step))
            .AppendCallback(() => effect?.Play())
            .Append(item.Transform.ScaleTo(0f, step))
            .AppendCallback(() =>
            {
                RemoveFruitAtIndex(_selectedFruits, item);
                item.Node.Destroy();
                _isBoosterBusy = false;
                PopQueuedFruit();
                UpdateObjectPositionInCart();
            });
    }

    /// <summary>The cart's effective fill: pick-ups, collectables and deleted entries do not count, and a triple about to merge counts 0.</summary>
    public int GetItemCount()
    {
        int count = 0;
        for (int i = 0; i < _selectedFruits.Count; i++)
        {
            var item = _selectedFruits[i];
            if (item is BoosterObject || item is CollectableObject || item.State == FruitState.DELETED) continue;
            if (i >= 2 && item.MeshId == _selectedFruits[i - 1].MeshId && item.MeshId == _selectedFruits[i - 2].MeshId) count -= 3;
            count++;
        }
        return count;
    }

    /// <summary>Merges the first triple from the left whose three items have all arrived; false when there is none.</summary>
    public bool DeleteFruits()
    {
        for (int i = 0; i < _selectedFruits.Count - 2; i++)
        {
            var a = _selectedFruits[i];
            if (a is BoosterObject) continue;
            var b = _selectedFruits[i + 1];
            var c = _selectedFruits[i + 2];
            if (a.MeshId == b.MeshId && b.MeshId == c.MeshId
                && a.State == FruitState.IN_CART && b.State == FruitState.IN_CART && c.State == FruitState.IN_CART)
            {
                Merge(i, a, b, c);
                return true;
            }
        }
        return false;
    }

    private void Merge(int i, FruitObject left, FruitObject middle, FruitObject right)
    {
        World.Instance?.Cart?.SetNormal();
        UI.Instance?.OutOfSpaceDialog.Hide();
        var slot = SlotAt(i + 1);
        var slotPosition = slot?.Position ?? middle.Transform.Position;
        ParticleEffect? effect = null;
        if (VFXHandler.Instance is { } vfx)
        {
            effect = vfx.GetVFX(VFXType.ItemMerge);
            effect.Transform.Position = slotPosition + new Vector3(0f, 2f, 0f);
        }
        foreach (var item in (ReadOnlySpan<FruitObject>)[left, middle, right])
        {
            item.State = FruitState.DELETED;
            item.MoveSequence?.Kill();
            item.ScaleSequence?.Kill();
            item.MoveSequence = null;
        }
        var meeting = slotPosition + new Vector3(left.CartOffset.X, 0.05f, left.CartOffset.Y + 0.05f);
        int meshId = middle.MeshId;
        middle.ScaleSequence = Tween.Sequence()
            .Append(left.Transform.MoveTo(new Vector3(-0.1f, 0f, 0f), 0.1f).SetRelative())
            .Join(right.Transform.MoveTo(new Vector3(0.1f, 0f, 0f), 0.1f).SetRelative())
            .Append(left.Transform.MoveTo(meeting, 0.1f))
            .Join(right.Transform.MoveTo(meeting, 0.1f))
            .AppendCallback(() =>
            {
                effect?.Play();
                Utils.Platform.Vibrate(40, 10);
            })
            .AppendCallback(() =>
            {
                RemoveFruitAtIndex(_selectedFruits, left);
                RemoveFruitAtIndex(_selectedFruits, middle);
                RemoveFruitAtIndex(_selectedFruits, right);
                _levelData.AddFruit(meshId, -3);
                left.Node.Destroy();
                right.Node.Destroy();
            })
            .Append(middle.Transform.ScaleTo(0f, 0.1f))
            .AppendCallback(() =>
            {
                PopQueuedFruit();
                UpdateObjectPositionInCart();
                middle.Node.Destroy();
            })
            .AppendCallback(OnFruitDeleted);
    }

    private void OnFruitDeleted()
    {
        EventManager.Instance.Dispatch(Events.GameEvents.ItemsMerged);
        _isBoosterBusy = false;
        if (_levelData.GoalItems.Count == 0 && _levelData.GoalTarget.Count == 0) OnWin();
    }

    /// <summary>Counts a goal down as its item enters the cart (a negative reduction, an item leaving, adds back); a finished goal stays finished.</summary>
    public void UpdateGoals(int meshId, int reduction)
    {
        if (!_levelData.GoalTarget.TryGetValue(meshId, out int remaining)) return;
        _levelData.GoalItems.TryGetValue(meshId, out var indicator);
        if (reduction == remaining)
        {
            _levelData.GoalItems.Remove(meshId);
            _levelData.GoalTarget.Remove(meshId);
            indicator?.PlayComplete();
            return;
        }
        _levelData.GoalTarget[meshId] = remaining - reduction;
        indicator?.SetCount(remaining - reduction);
    }

    // ---- ends of a level ----

    private void OnTimeOut()
    {
        if (_isAllObjectiveCollected) return;
        PauseGame();
        SoundManager.i?.PlayOneShot(SoundName.LevelFailWarning);
        PopupManager.Make().Open(PopupType.TimeOver, new TimeOverPopupData
        {
            LevelResumeCount = _timeOverCount,
            Collectable = _collectableCount,
            DailyChallengeCollectable = _dailyChallengeObjectCollected,
        });
        if (GameState.Instance.IsInitialized) LevelEvents.LogTimeOver((int)Math.Max(0, LevelTimer.TimeLeft));
        Utils.Platform.Vibrate(40, 10);
        Finish(new LevelOutcome(LevelPlace.CurrentLevel, false, 0, 0, FailReason.TimeOver));
    }

    private void OnCartFull()
    {
        PauseGame();
        SoundManager.i?.PlayOneShot(SoundName.LevelFailWarning);
        PopupManager.Make().Open(PopupType.ClearCart, new ClearCartPopupData
        {
            LevelResumeCount = _outOfSpaceCount,
            Collectable = _collectableCount,
            DailyChallengeCollectable = _dailyChallengeObjectCollected,
        });
        if (GameState.Instance.IsInitialized) LevelEvents.LogOutOfSpace((int)Math.Max(0, LevelTimer.TimeLeft));
        Utils.Platform.Vibrate(40, 10);
        Finish(new LevelOutcome(LevelPlace.CurrentLevel, false, 0, (int)Math.Max(0, LevelTimer.TimeLeft), FailReason.CartFull));
    }

    private void OnWin()
    {
        if (_gameOver) return;
        _gameOver = true;
        SoundManager.i?.StopAllSFX();
        PauseGame();
        double left = Math.Max(0, LevelTimer.TimeLeft);
        int stars = GetStarCount(_currentLevel?.Duration ?? 1, (float)left);
        int level = LevelPlace.CurrentLevel;
        EventManager.Instance.Dispatch(Events.GameEvents.LevelEnded);
        LevelResult.OnWin(this, stars, (int)left);
        Finish(new LevelOutcome(level, true, stars, (int)left, FailReason.None));
    }

    private void Finish(LevelOutcome outcome)
    {
        LastOutcome = outcome;
        Held.LevelFinished?.Invoke(outcome);
    }

    // ---- popups pause the level ----

    private void OnPopupOpened(EventData data)
    {
        if (data is EventDataPopup { Popup: var popup } && (popup.Properties & PopupProperties.PauseGame) != 0 && _isGameStarted) PauseGame();
    }

    private void OnPopupClosed(EventData data)
    {
        if (data is not EventDataPopup { Popup: var popup } || (popup.Properties & PopupProperties.PauseGame) == 0) return;
        if (!_isGameStarted || _gameOver || !LevelTimer.IsPaused()) return;
        // Another popup still over the level (a continue offer, a second dialog) keeps it paused.
        var manager = PopupManager.Instance;
        if (manager != null && manager.OpenCount > (manager.IsOpen(popup.Type) ? 1 : 0)) return;
        ResumeGame();
    }

    /// <summary>The back key, focus loss or the app going away: the pause menu, while the clock runs and nothing covers the level.</summary>
    private void OpenPauseMenu()
    {
        if (!LevelTimer.IsStarted() || _gameOver) return;
        var manager = PopupManager.Make();
        if (manager.IsAnyPopupOpen()) return;
        manager.Open(PopupType.PauseMenu, new QuitLevelPopupData { Collectable = _collectableCount, DailyChallengeCollectable = _dailyChallengeObjectCollected });
    }

    /// <summary>An empty booster button: the buy-booster popup for that booster.</summary>
    private static void OpenBuyBooster(BoosterType type) =>
        PopupManager.Make().Open(PopupType.BuyBooster, new BuyBoosterPopupData { BoosterID = type });

    /// <summary>How the current attempt ended, once it has.</summary>
    public LevelOutcome? LastOutcome { get; private set; }

    /// <summary>3 stars at or above the threshold share of time left (0.6 for long levels, 0.5 for short), 1 below 0.21, else 2.</summary>
    public static int GetStarCount(float levelTime, float leftTime)
    {
        float r = leftTime / levelTime;
        float threshold = levelTime >= 180f ? 0.6f : levelTime <= 120f ? 0.5f : 0.55f;
        if (r >= threshold) return 3;
        return r < 0.21f ? 1 : 2;
    }

    /// <summary>Whole seconds played, counting added time.</summary>
    public uint GetElapsedTime() => (uint)Math.Max(0, _currentLevelTotalTime - LevelTimer.TimeLeft);

    public void PauseGame()
    {
        LevelTimer.SetPaused(true);
        _freezeBoosterTimer?.SetPaused(true);
        UI.Instance?.TimerUI.StopUpdate();
    }

    public void ResumeGame()
    {
        LevelTimer.SetPaused(false);
        _freezeBoosterTimer?.SetPaused(false);
        if (_isGameStarted && !_gameOver) UI.Instance?.TimerUI.StartUpdate();
    }

    /// <summary>The first item of the pile whose kind is not a goal.</summary>
    public FruitObject? GetNoneObjectiveItem()
    {
        var objects = World.Instance?.Objects;
        if (objects == null) return null;
        foreach (var child in objects.Children)
            if (child.GetBehaviour<FruitObject>() is { } fruit && !_levelData.GoalTarget.ContainsKey(fruit.MeshId)) return fruit;
        return null;
    }

    // ---- list helpers used by the boosters ----

    public bool RemoveFruitAtIndex(List<FruitObject> list, FruitObject item)
    {
        int index = GetIndexOfFruit(list, item);
        if (index < 0) return false;
        list.RemoveAt(index);
        return true;
    }

    /// <summary>Index of the item in the list by its <see cref="FruitObject.InstanceID"/>, or −1.</summary>
    public int GetIndexOfFruit(IReadOnlyList<FruitObject> list, FruitObject item)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].InstanceID == item.InstanceID) return i;
        return -1;
    }

    public void ResetBoosterBusy() => _isBoosterBusy = false;

    protected override void OnDestroy()
    {
        StopListening();
        if (Instance == this) Instance = null;
    }
}
