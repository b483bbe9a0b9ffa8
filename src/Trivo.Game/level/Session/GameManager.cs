namespace Trivo.Game.Level.Session;

using System.Collections;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App.Features;
using Trivo.Game.App;
using Trivo.Game.Level.BoosterSelection;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Field;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Kinds;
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
    public const int MAX_SELECTABLE = CartModel.Capacity;
    public const int CART_WARN_COUNT = CartModel.WarnCount;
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
    /// <summary>The pile, the queue, the cart and the goals: what decides, while this class shows it.</summary>
    private CartModel<FruitObject> _cart = new();
    private float _moveTweenDuration = 0.25f;
    private Vector3 _cartRotation = new(0f, 180f, 0f);
    // Every kind is modelled with its face up: the searchlight raises items in that pose, the one the
    // cart shows them in, so flat kinds show their face instead of an edge.
    private Vector3 _searchLightRotation = new(0f, 180f, 0f);
    private bool _gameOver;
    private bool _isBoosterBusy;
    private bool _isGameStarted;
    private int _timeOverCount;
    private int _outOfSpaceCount;
    /// <summary>The stop whose continue offer is waiting for the player, or none while the level plays.</summary>
    private FailReason _stoppedFor;
    /// <summary>The cart filled while the time-over offer was open: its offer follows once time is bought.</summary>
    private bool _cartFilledWhileStopped;
    private LevelDescriptor? _currentLevel;
    private int _currentLevelTotalTime;
    private bool _listening;

    private readonly Action<EventData> _onLevelTimePurchased, _onLevelTimeAdDone, _onCartClearPurchased, _onCartClearAdDone;
    private readonly Action<EventData> _onPopupOpened, _onPopupClosed;
    private readonly Action _onBackKey;
    private readonly Action<bool> _onApplicationPause;
    private PopupManager? _popups;

    /// <summary>A level without the features' items (a test of the level's own rules).</summary>
    public GameManager() : this([]) { }

    /// <param name="items">the items the features put into the levels</param>
    public GameManager(IReadOnlyList<LevelItems> items)
    {
        Items = items;
        _onLevelTimePurchased = _ => OnLevelTimePurchased();
        _onLevelTimeAdDone = _ => OnLevelTimeAdDone();
        _onCartClearPurchased = _ => OnCartClearPurchased();
        _onCartClearAdDone = _ => OnCartClearAdDone();
        _onPopupOpened = OnPopupOpened;
        _onPopupClosed = OnPopupClosed;
        _onBackKey = OpenPauseMenu;
        _onApplicationPause = paused => { if (paused) OpenPauseMenu(); };
    }

    /// <summary>The items the features put into this level's pile.</summary>
    public IReadOnlyList<LevelItems> Items { get; }

    public IReadOnlyList<FruitObject> SelectedFruits => _cart.Entries;
    /// <summary>The cart list itself, for tests that lay out a cart by hand.</summary>
    internal List<FruitObject> CartList => _cart.EntryList;
    public IReadOnlyList<FruitObject> QueuedFruits => _cart.Queue;
    public IReadOnlyList<FruitObject> IdleFruits => _cart.Pile;
    public IReadOnlyList<FruitObject> History => _cart.History;
    public LevelData LevelData => _levelData;
    public LevelDescriptor? CurrentLevel => _currentLevel;
    public int CurrentLevelTotalTime => _currentLevelTotalTime;
    public bool IsGameOver => _gameOver;
    public bool IsBoosterBusy => _isBoosterBusy;
    public bool IsGameStarted => _isGameStarted;
    public bool IsAllObjectiveCollected => _cart.IsAllObjectiveCollected;
    public bool IsPaused => LevelTimer.IsPaused();
    public int TimeOverCount => _timeOverCount;
    public int OutOfSpaceCount => _outOfSpaceCount;
    public ushort CollectableCount => _cart.CollectableCount;
    public ushort DailyChallengeObjectCollected => _cart.DailyChallengeCollected;
    /// <summary>The easing variant this attempt plays (0 normal, 1 eased).</summary>
    public int EasingIndex { get; private set; }
    public float MoveTweenDuration => _moveTweenDuration;
    public Vector3 SearchLightRotation => _searchLightRotation;

    protected override void Awake()
    {
        Instance = this;
        foreach (var items in Items) items.LevelStarting?.Invoke();
        GameState.Instance.WasConnectedOnGameStart = NoInternetPopup.IsConnected();
        _levelData = Node.GetBehaviour<LevelData>() ?? Node.AddBehaviour<LevelData>();
        LevelTimer = Node.GetBehaviour<Timer>() ?? Node.AddBehaviour<Timer>();
        _cart = new CartModel<FruitObject>(_levelData.GoalTarget);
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
        _cart.CollectableIncrement = ItemsOf(LevelItemKind.Collectable)?.Worth() ?? 1;
        if (UI.Instance is { CollectableUI.Length: > 1 } ui)
        {
            // The first counter for the collectables, the second for the challenge items.
            foreach (var kind in (ReadOnlySpan<LevelItemKind>)[LevelItemKind.Collectable, LevelItemKind.ChallengeItem])
            {
                var items = ItemsOf(kind);
                var item = items == null ? null : KindOf(items);
                ui.CollectableUI[(int)kind].EnableUI(item != null, item == null ? null : items!.CounterIcon is { } icon ? icon() : ItemKinds.Preview(item));
            }
        }
        _isBoosterBusy = true;
        App.Routines.Start(SetupSequence(), this);
    }

    private IEnumerator SetupSequence()
    {
        yield return Wait.Until(() => World.Instance == null || World.Instance.IsSetUp);
        if (_currentLevel == null) yield break;
        yield return InitLevel();
        yield return PlayIntro();
        StartLevel();
    }

    private IEnumerator InitLevel()
    {
        var level = _currentLevel!;
        EasingIndex = LevelPlace.TryAgainCount < level.TryCount ? 0 : (level.HasEasing ? 1 : 0);
        _currentLevelTotalTime = level.Duration;
        // The pile is built over a few frames while the screen is still black, so no frame pays for all of it.
        if (World.Instance is { } world) yield return world.SpawnObjectsOverFrames(level, EasingIndex);
        SpawnCollectables();
        SpawnChallengeItems();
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
            var found = new List<FruitObject>();
            objects.GetBehavioursInChildren(found);
            _cart.AddToPile(found);
            foreach (var fruit in found) _levelData.AddFruit(fruit.MeshId, 1);
        }
    }

    private LevelItems? ItemsOf(LevelItemKind kind)
    {
        foreach (var items in Items)
            if (items.Kind == kind) return items;
        return null;
    }

    /// <summary>The item kind a feature puts into this level, when it puts one this game has.</summary>
    private static ItemKind? KindOf(LevelItems items) => items.ItemName() is { Length: > 0 } name ? ItemKinds.FromPath("items/" + name) : null;

    /// <summary>The features' collectables (the week's), risen for the tutorial the first time.</summary>
    private void SpawnCollectables()
    {
        var world = World.Instance;
        if (world?.SpawnHandler is not { } spawner || ItemsOf(LevelItemKind.Collectable) is not { } items || KindOf(items) is not { } kind) return;
        spawner.WeeklyCollectable = (kind, items.DisplayName());
        spawner.SpawnWeeklyObjects(world.BoxRect, ftue: ActivePlayer.Profile is { FTUEWPDone: false });
    }

    /// <summary>The features' challenge items (the day's), scattered in the pile.</summary>
    private void SpawnChallengeItems()
    {
        var world = World.Instance;
        if (world?.SpawnHandler is not { } spawner || ItemsOf(LevelItemKind.ChallengeItem) is not { } items || KindOf(items) is not { } kind) return;
        spawner.SpawnSpecialObjects<DailyChallengeObject>(world.BoxRect, ItemKinds.DescriptorOf(kind), items.Count(App.Random), spawnHidden: false);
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
        if (_gameOver || !_cart.Tap(item)) return;
        item.FreezeBody();
        Utils.Platform.Vibrate(40, 10);
        SoundManager.i?.PlayOneShot(SoundName.ItemTap);
        item.ScaleSequence?.Kill();
        item.ScaleSequence = Tween.Sequence()
            .Append(item.Transform.ScaleTo(item.OriginalScale * 0.8f, 0.06f))
            .AppendCallback(() =>
            {
                if (PopQueuedFruit()) UpdateObjectPositionInCart();
            });
        EventManager.Instance.Dispatch(Events.GameEvents.ItemTapped);
    }

    /// <summary>Moves queued items into the cart while it has room; true when anything was queued.</summary>
    public bool PopQueuedFruit()
    {
        if (!_cart.CanTakeQueued) return false;
        bool any = _cart.Queue.Count > 0;
        while (_cart.TryTakeQueued(out var item)) MoveFruitToCart(item);
        return any;
    }

    private void MoveFruitToCart(FruitObject item)
    {
        _isBoosterBusy = true;
        int index = _cart.Insert(item);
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
        var entries = _cart.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            var item = entries[i];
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
                move.OnComplete(() => OnFruitReachedCart(item));
            }
            item.MoveSequence = move;
        }
    }

    /// <summary>The item reached its slot: the cart rules say what follows, this shows it.</summary>
    private void OnFruitReachedCart(FruitObject item)
    {
        var arrival = _cart.Arrive(item);
        ReturnTrail(item);
        switch (arrival.Kind)
        {
            case CartArrival.BoosterPickUp:
                ActivateBooster((BoosterObject)item);
                return;
            case CartArrival.UsedUp:
                ConsumeSpecial(item, 0.2f);
                return;
            case CartArrival.Merge:
                Merge(arrival.MergeIndex);
                return;
            case CartArrival.Full:
                OnCartFull();
                return;
            case CartArrival.LowSpace:
                UI.Instance?.OutOfSpaceDialog.Show("Cart space low");
                World.Instance?.Cart?.SetWarned();
                break;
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
        _cart.UseUp(item);
        ParticleEffect? effect = null;
        if (VFXHandler.Instance is { } vfx && item.Node.Parent is { } parent)
        {
            effect = vfx.GetVFX(VFXType.SpecialItemMerge);
            effect.Node.SetParent(parent);
            effect.Transform.LocalPosition = Vector3.Zero;
        }
        SoundManager.i?.PlayOneShot(SoundName.SpecialItem);
        Utils.Platform.Vibrate(40, 10);
        item.ScaleSequence?.Kill();
        item.ScaleSequence = Tween.Sequence()
            .Append(item.Transform.ScaleTo(item.CartScale * 1.2f, step))
            .AppendCallback(() => effect?.Play())
            .Append(item.Transform.ScaleTo(0f, step))
            .AppendCallback(() =>
            {
                _cart.RemoveFromCart(item);
                item.Node.Destroy();
                ShowCollectedCount(item);
                _isBoosterBusy = false;
                PopQueuedFruit();
                UpdateObjectPositionInCart();
            });
    }

    /// <summary>The weekly or daily-challenge counter of the interface shows what its kind has collected.</summary>
    private void ShowCollectedCount(FruitObject item)
    {
        if (UI.Instance is not { CollectableUI.Length: >= 2 } ui) return;
        if (item is CollectableObject) ui.CollectableUI[0].UpdateCount(_cart.CollectableCount);
        else if (item is DailyChallengeObject) ui.CollectableUI[1].UpdateCount(_cart.DailyChallengeCollected);
    }

    /// <summary>The cart's effective fill: pick-ups, collectables and deleted entries do not count, and a triple about to merge counts 0.</summary>
    public int GetItemCount() => _cart.Count();

    /// <summary>Merges the first triple from the left whose three items have all arrived; false when there is none.</summary>
    public bool DeleteFruits()
    {
        int i = _cart.TakeTriple();
        if (i < 0) return false;
        Merge(i);
        return true;
    }

    /// <summary>Shows the merge of the triple the rules took at slot <paramref name="i"/>: the outer two meet the middle one and all three go.</summary>
    private void Merge(int i)
    {
        var left = _cart.Entries[i];
        var middle = _cart.Entries[i + 1];
        var right = _cart.Entries[i + 2];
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
            item.MoveSequence?.Kill();
            item.ScaleSequence?.Kill();
            item.MoveSequence = null;
        }
        SoundManager.i?.PlayOneShot(SoundName.ItemMatch);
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
                _cart.RemoveFromCart(left);
                _cart.RemoveFromCart(middle);
                _cart.RemoveFromCart(right);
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
        if (_levelData.GoalItems.Count == 0 && _cart.IsComplete) OnWin();
    }

    /// <summary>Counts a goal down as its item enters the cart (a negative reduction, an item leaving, adds back); a finished goal stays finished.</summary>
    public void UpdateGoals(int meshId, int reduction)
    {
        var goal = _cart.CountGoal(meshId, reduction);
        if (!goal.IsGoal) return;
        _levelData.GoalItems.TryGetValue(meshId, out var indicator);
        if (goal.Completed)
        {
            _levelData.GoalItems.Remove(meshId);
            indicator?.PlayComplete();
            return;
        }
        indicator?.SetCount(goal.Left);
    }

    // ---- ends of a level ----

    /// <summary>The level timer's time-out: the continue offer, unless the last goal item is already on its way.</summary>
    private void OnTimeOut()
    {
        if (_cart.IsAllObjectiveCollected) return;
        StopLevel(FailReason.TimeOver);
    }

    /// <summary>
    /// Seven entries count in the cart: the clear-cart offer, once per fill. Items still flying in land on
    /// the stopped cart without stopping it again; a cart that fills while the time-over offer is open
    /// waits for that offer to be answered.
    /// </summary>
    private void OnCartFull()
    {
        if (_stoppedFor == FailReason.CartFull) return;
        if (_stoppedFor == FailReason.TimeOver)
        {
            _cartFilledWhileStopped = true;
            return;
        }
        StopLevel(FailReason.CartFull);
    }

    /// <summary>A continue was taken: the level plays again, unless the cart filled meanwhile and its own offer comes next.</summary>
    private void Continued()
    {
        _stoppedFor = FailReason.None;
        if (!_cartFilledWhileStopped) return;
        _cartFilledWhileStopped = false;
        if (_cart.Count() >= CartModel.Capacity) OnCartFull();
    }

    /// <summary>A time-out or a full cart: the level stops, the warning sounds and the matching continue offer opens.</summary>
    private void StopLevel(FailReason reason)
    {
        var stop = LevelStop.For(reason);
        _stoppedFor = reason;
        PauseGame();
        SoundManager.i?.PlayOneShot(SoundName.LevelFailWarning);
        int timeLeft = (int)Math.Max(0, LevelTimer.TimeLeft);
        PopupManager.Make().Open(stop.Popup, stop.Offer(stop.ContinueIndex(this), _cart.CollectableCount, _cart.DailyChallengeCollected));
        if (GameState.Instance.IsInitialized) stop.Log(timeLeft);
        Utils.Platform.Vibrate(40, 10);
        Finish(new LevelOutcome(LevelPlace.CurrentLevel, false, 0, stop.KeepsTimeLeft ? timeLeft : 0, reason));
    }

    /// <summary>The level is won: the level's result, then everyone told (the features first); the profile is written once after all of them.</summary>
    internal void OnWin()
    {
        if (_gameOver) return;
        _gameOver = true;
        SoundManager.i?.StopAllSFX();
        PauseGame();
        double left = Math.Max(0, LevelTimer.TimeLeft);
        int stars = GetStarCount(_currentLevel?.Duration ?? 1, (float)left);
        int level = LevelPlace.CurrentLevel;
        EventManager.Instance.Dispatch(Events.GameEvents.LevelEnded);
        using (PlayerProfile.HoldSaves())
        {
            LevelResult.OnWin(this, stars, (int)left);
            Finish(new LevelOutcome(level, true, stars, (int)left, FailReason.None));
        }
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
        manager.Open(PopupType.PauseMenu, new QuitLevelPopupData { Collectable = _cart.CollectableCount, DailyChallengeCollectable = _cart.DailyChallengeCollected });
    }

    /// <summary>An empty booster button: the buy-booster popup for that booster.</summary>
    private static void OpenBuyBooster(BoosterType type) =>
        PopupManager.Make().Open(PopupType.BuyBooster, new BuyBoosterPopupData { BoosterID = type });

    /// <summary>How the current attempt ended, once it has.</summary>
    public LevelOutcome? LastOutcome { get; private set; }

    /// <summary>Below this share of the time left a win gives one star.</summary>
    public const float SecondStarShare = 0.21f;

    /// <summary>At or above this share of the time left a win gives three stars: 0.6 for long levels, 0.5 for short ones.</summary>
    public static float ThirdStarShare(float levelTime) => levelTime >= 180f ? 0.6f : levelTime <= 120f ? 0.5f : 0.55f;

    /// <summary>3 stars at or above the third star's share of time left, 1 below the second's, else 2.</summary>
    public static int GetStarCount(float levelTime, float leftTime)
    {
        float r = leftTime / levelTime;
        if (r >= ThirdStarShare(levelTime)) return 3;
        return r < SecondStarShare ? 1 : 2;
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
            if (child.GetBehaviour<FruitObject>() is { } fruit && !_cart.Goals.ContainsKey(fruit.MeshId)) return fruit;
        return null;
    }

    // ---- list helpers used by the boosters ----

    public bool RemoveFruitAtIndex(List<FruitObject> list, FruitObject item) => CartModel.Remove(list, item);

    /// <summary>Index of the item in the list by its <see cref="FruitObject.InstanceID"/>, or −1.</summary>
    public int GetIndexOfFruit(IReadOnlyList<FruitObject> list, FruitObject item) => CartModel.IndexOf(list, item);

    public void ResetBoosterBusy() => _isBoosterBusy = false;

    protected override void OnDestroy()
    {
        StopListening();
        if (Instance == this) Instance = null;
    }
}
