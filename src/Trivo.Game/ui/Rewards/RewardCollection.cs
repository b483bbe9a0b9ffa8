/*
 * Gathers reward counts, then turns them into one tween sequence of flying icons that ends with a
 * bus event. Screens push rewards and may set trigger flags, an analytics key and its parameters;
 * Play reads the counts to build the sequence, grants them if asked, and clears them at once,
 * before the animation has run. The sequence's first callback marks the collection busy and blocks
 * input, and its last, Finish, announces the end and resets the remaining state. While busy, new
 * rewards and event data are ignored, but trigger flags are still accepted.
 */
namespace Trivo.Game.Ui.Rewards;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>
/// Collects the rewards a screen wants to show, then plays one animation in which coin, life and
/// booster icons burst out and fly to their counters, optionally grants them, and announces the end
/// on the bus. One per scene that shows rewards; the latest is <see cref="Instance"/>.
/// </summary>
public sealed class RewardCollection : Behaviour
{
    /// <summary>
    /// Higher than PopupManager.LayerSortOrder (150 against 100), so the icons and the input block
    /// lie above open popups.
    /// </summary>
    public const int SortOrder = 150;

    /// <summary>
    /// Indexed by the RewardItem value, with MAX as the exclusive bound. Repeated pushes of one
    /// item add up; slot 0 stays empty because PushReward rejects it.
    /// </summary>
    private readonly int[] _collectedRewards = new int[(int)RewardItem.MAX];
    private TriggerEvent _triggerEvents;
    private string _eventKey = "";
    private readonly List<KeyValuePair<string, string>> _eventParams = new(4);
    private bool _isBusy;
    private Canvas _canvas = null!;
    private Image _inputBlock = null!;

    public static RewardCollection? Instance { get => App.Slot<RewardCollection>(); private set => App.Slot<RewardCollection>() = value; }

    public RewardItemAnimationPreset CoinPreset { get; } = new() { MaxCount = 100, ItemChunkSize = 4, HoldDelay = 0.005f };
    public RewardItemAnimationPreset LifePreset { get; } = new() { ItemChunkSize = 0 };
    public RewardItemAnimationPreset BoosterPreset { get; } = new();
    /// <summary>Where the icons fly to; the screen sets its counters here.</summary>
    public UiElement? CoinTarget { get; set; }
    public UiElement? LifeTarget { get; set; }
    public UiElement? BoosterTarget { get; set; }
    /// <summary>The coin counter that counts up while the coins land.</summary>
    public Text? CoinLabel { get; set; }
    public bool IsBusy => _isBusy;
    public TriggerEvent Triggers => _triggerEvents;
    public string PendingEventKey => _eventKey;

    protected override void Awake()
    {
        Instance = this;
        _canvas = Node.AddBehaviour<Canvas>();
        _canvas.SortOrder = SortOrder;
        // Colourless but a raycast target, so while visible it takes the taps meant for what lies
        // below. The icons are not raycast targets and leave that to it.
        _inputBlock = _canvas.Add(UiLook.Stretch(new Image { Name = "InputBlock", Color = Color.Clear, RaycastTarget = true, Visible = false }, 0f, 0f, 0f, 0f));
    }

    protected override void OnDestroy()
    {
        // A newer collection may already have taken the slot in its Awake; only the current holder
        // may empty it.
        if (Instance == this) Instance = null;
    }

    public int Count(RewardItem item) => _collectedRewards[(int)item];

    /// <summary>Adds a packed reward (item in bits 0-7, count in bits 16-31); ignored while busy.</summary>
    public void PushReward(uint packed)
    {
        if (_isBusy) return;
        int item = (int)(packed & 0xFF);
        // Zero and unknown item numbers are dropped here, which also keeps the array index in
        // range.
        if (item <= 0 || item >= _collectedRewards.Length) return;
        _collectedRewards[item] += (int)(packed >> 16);
    }

    /// <summary>
    /// The count is clamped to 16 bits: -1 becomes 0 and 70000 becomes 65535. Item value 3 with
    /// count 5 packs to 0x00050003, which PushReward splits back into 3 and 5.
    /// </summary>
    public static uint Pack(RewardItem item, int count) => (uint)item | ((uint)Math.Clamp(count, 0, ushort.MaxValue) << 16);

    public void PushRewards(NewRewardData rewards)
    {
        // Arrays of unequal length are read up to the shorter one. Each pair goes through Pack, so
        // the same clamping and item check apply.
        int n = Math.Min(rewards.RewardItems.Length, rewards.ItemCounts.Length);
        for (int i = 0; i < n; i++) PushReward(Pack((RewardItem)rewards.RewardItems[i], (int)rewards.ItemCounts[i]));
    }

    /// <summary>
    /// Not held back while busy: a flag set during the animation still goes out with the end event,
    /// after which Finish clears them all.
    /// </summary>
    public void SetTrigger(TriggerEvent flag) => _triggerEvents |= flag;
    public bool HasTrigger(TriggerEvent flag) => (_triggerEvents & flag) != 0;
    public void UnsetTrigger(TriggerEvent flag) => _triggerEvents &= ~flag;

    public void SetRewardEndEvent(string key)
    {
        if (!_isBusy) _eventKey = key;
    }

    public void AddEventParams(string key, string value)
    {
        // Repeated keys are all kept. Finish empties the list even when no event key was set, so
        // parameters never carry over to the next run.
        if (!_isBusy) _eventParams.Add(new(key, value));
    }

    public bool HasAnyReward() => Array.Exists(_collectedRewards, c => c > 0);
    public bool HasCoin() => Count(RewardItem.Coins) > 0;
    public bool HasLife() => Count(RewardItem.InfiniteLife) > 0;
    public bool HasOneLife() => Count(RewardItem.OneLife) > 0;
    public bool HasBooster()
    {
        // Relies on the boosters being consecutive in RewardItem, from MagicWand to TimeFreezer
        // inclusive. Grant and BoosterAnimation walk the same range, so a new booster must lie
        // inside it to be shown and granted.
        for (int b = (int)RewardItem.MagicWand; b <= (int)RewardItem.TimeFreezer; b++) if (_collectedRewards[b] > 0) return true;
        return false;
    }
    public bool HasInfiniteWand() => Count(RewardItem.InfiniteWand) > 0;
    public bool HasInfiniteHour() => Count(RewardItem.InfiniteHour) > 0;
    public bool HasCollectable() => Count(RewardItem.Collectable) > 0;

    /// <summary>Builds and starts the whole animation; with <paramref name="saveToProfile"/> the rewards are granted and saved with a sync.</summary>
    public Sequence Play(UiElement? coinInitialTransform, bool saveToProfile)
    {
        var sequence = Tween.Sequence().SetTarget(_inputBlock);
        sequence.AppendCallback(() =>
        {
            _isBusy = true;
            _inputBlock.Visible = true;
        });
        // Only the coins burst from here; the other icons start at the canvas centre.
        var start = coinInitialTransform?.RectInCanvas.Center ?? _canvas.Size / 2f;
        // Appended parts play one after another, and kinds with no count are skipped. With nothing
        // collected the sequence holds just the two callbacks, so the end is still announced.
        if (HasCoin()) sequence.Append(CoinAnimation(start, Count(RewardItem.Coins)));
        if (HasLife()) sequence.Append(Fly(PopupIcons.Heart, Count(RewardItem.InfiniteLife) + " Min", LifeTarget, LifePreset, 1, 1f));
        if (HasOneLife()) sequence.Append(Fly(PopupIcons.Heart, null, LifeTarget, LifePreset, 1, 1f));
        if (HasBooster()) sequence.Append(BoosterAnimation());
        if (HasInfiniteWand()) sequence.Append(Fly(PopupIcons.Wand, Count(RewardItem.InfiniteWand) + " Min", BoosterTarget, BoosterPreset, 1, 1f));
        if (HasInfiniteHour()) sequence.Append(Fly(PopupIcons.Hourglass, Count(RewardItem.InfiniteHour) + " Min", BoosterTarget, BoosterPreset, 1, 1f));
        if (HasCollectable()) sequence.Append(Fly(PopupIcons.Star, Count(RewardItem.Collectable) + " Min", BoosterTarget, BoosterPreset, 1, 1f));
        // Must stay after the animations are built, since the coin label takes its starting total
        // from before the grant, and before the clear, which would leave nothing to grant. The
        // rewards are therefore in the profile before the icons move. Without saveToProfile the
        // counts are cleared ungranted, so the caller has to grant them some other way.
        if (saveToProfile) Grant(true);
        Array.Clear(_collectedRewards);
        sequence.AppendCallback(Finish);
        return sequence;
    }

    /// <summary>Grants the waiting rewards and saves locally, without the animation.</summary>
    public void UpdatePlayerProfile() => Grant(false);

    private void Grant(bool sync)
    {
        // Without a profile nothing is granted or saved.
        if (ActivePlayer.Profile is not { } p) return;
        p.Coins += (ulong)Count(RewardItem.Coins);
        if (HasLife()) p.AddInfiniteLife((ulong)Count(RewardItem.InfiniteLife));
        if (HasInfiniteWand()) p.AddInfiniteWand((ulong)Count(RewardItem.InfiniteWand));
        if (HasCollectable()) p.AddCollectableTwiceTime((ulong)Count(RewardItem.Collectable));
        if (HasInfiniteHour()) p.AddInfiniteHourGlass((ulong)Count(RewardItem.InfiniteHour));
        if (HasOneLife()) p.AddLives(1);
        for (int b = (int)RewardItem.MagicWand; b <= (int)RewardItem.TimeFreezer; b++)
            if (_collectedRewards[b] > 0) p.IncreaseItemCount((uint)b, (uint)_collectedRewards[b]);
        p.Save(sync);
    }

    private void Finish()
    {
        // Goes out before the reset, so a listener called during the dispatch still finds the
        // collection busy: rewards it pushes are ignored and flags it sets are wiped below.
        EventManager.Instance.Dispatch(Events.UIEvents.RewardCollected, (int)_triggerEvents);
        if (_eventKey.Length > 0) LogEndEvent();
        _eventKey = "";
        _eventParams.Clear();
        _inputBlock.Visible = false;
        _isBusy = false;
        _triggerEvents = TriggerEvent.None;
    }

    private void LogEndEvent()
    {
        // Room for the two profile figures, which are added only when there is a profile.
        var parameters = new List<GameEventParameter>(_eventParams.Count + 2);
        foreach (var (key, value) in _eventParams) parameters.Add(new GameEventParameter(key, value));
        if (ActivePlayer.Profile != null)
        {
            parameters.Add(TrivoAnalytics.GetUpdatedBoosterCount());
            parameters.Add(TrivoAnalytics.GetUpdatedCoinCount());
        }
        AnalyticsEvents.LogAnalyticsEvent(_eventKey, parameters);
    }

    private Sequence CoinAnimation(Vector2 start, int amount)
    {
        var preset = CoinPreset;
        // Caps the icons, not the reward: 250 coins with a MaxCount of 100 fly as 100 icons while
        // the label still counts all 250.
        int n = Math.Min(preset.MaxCount, amount);
        var coins = Tween.Sequence();
        // A big amount sounds like more coins than fly.
        var sound = amount >= 2 * preset.MaxCount ? SoundName.MoreCoins : SoundName.LessCoins;
        coins.InsertCallback(0f, () => SoundManager.i?.PlayOneShot(sound));
        // All coins are inserted at time 0; the index k as hold staggers their flights. With a
        // HoldDelay of 0.005, coin 40 waits an extra 0.2 seconds.
        for (int k = 0; k < n; k++) coins.Insert(0f, Icon(PopupIcons.Coin, null, start, CoinTarget, preset, preset.Offset(k), k));
        // Read once while building and kept for the whole count. From 1,200 coins and a reward of
        // 50, the label runs from 1,201 to 1,250.
        ulong shown = (GameState.Instance.LastPlayerProfileSoftCopy ?? ActivePlayer.Profile)?.Coins ?? 0;
        if (CoinLabel is { } label && coins.Duration > 0f)
            coins.Insert(0f, Tween.Float(1f, amount, coins.Duration, v => label.Content = (shown + (ulong)v).ToString("N0", CultureInfo.InvariantCulture)));
        if (CoinTarget is { } target)
        {
            // About when a coin thrown to the full radius is halfway through its flight; a zero
            // SpreadSpeed starts the pulse at once instead of dividing by zero.
            float pulseAt = preset.SpreadSpeed > 0f ? preset.SpreadRadius / preset.SpreadSpeed + preset.ReachDuration * 0.5f : 0f;
            var size = target.LocalScale;
            // Whole pulses fill the time left, with at least one: 2 seconds left at a CoinDuration
            // of 0.3 gives 6. It reads coins.Duration, so the coin icons must be inserted first.
            // Each pulse ends at the scale the target had when this was built.
            coins.Insert(pulseAt, Tween.Sequence()
                .Append(target.ScaleTo(size * preset.CoinScaleUp, preset.CoinDuration / 2f))
                .Append(target.ScaleTo(size, preset.CoinDuration / 2f))
                .SetLoops(Math.Max(1, (int)((coins.Duration - pulseAt) / Math.Max(0.01f, preset.CoinDuration)))));
        }
        return coins;
    }

    private Sequence BoosterAnimation()
    {
        var all = Tween.Sequence();
        // Counts units across all booster kinds. The upper bound of Next is exclusive, so unit 0
        // always holds for 1 step and unit 4 for 1 to 5, which scatters the later icons.
        int unit = 0;
        for (int b = (int)RewardItem.MagicWand; b <= (int)RewardItem.TimeFreezer; b++)
            for (int i = 0; i < _collectedRewards[b]; i++, unit++)
                all.Insert(0f, Icon(PopupIcons.Item((RewardItem)b), null, _canvas.Size / 2f, BoosterTarget, BoosterPreset, BoosterPreset.Offset(b), App.Random.Next(1, unit + 2)));
        return all;
    }

    private Sequence Fly(TextureData icon, string? text, UiElement? target, RewardItemAnimationPreset preset, int hold, float offset) =>
        Icon(icon, text, _canvas.Size / 2f, target, preset, 0f, hold);

    /// <summary>One icon: bursts out to a random point near its start, waits, then flies to the target shrinking away.</summary>
    private Sequence Icon(TextureData texture, string? text, Vector2 start, UiElement? target, RewardItemAnimationPreset preset, float offset, int hold)
    {
        // Added while the sequence is being built, not when its turn comes. The top-left anchor
        // lets its position use the same canvas coordinates as start and end.
        var icon = _canvas.Add(new Image
        {
            Name = "RewardIcon",
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.Center,
            AnchoredPosition = start,
            SizeDelta = new Vector2(text == null ? 72f : 128f),
            Texture = texture,
            PreserveAspect = true,
            RaycastTarget = false,
            LocalScale = new Vector2(preset.SpreadAnimation ? 0f : 0.01f),
        });
        if (text != null) icon.Add(PopupLook.Label(text, Palette.CaptionSize).OnColour(3f)).AnchoredPosition = new Vector2(0f, 70f);
        var end = target?.RectInCanvas.Center ?? new Vector2(_canvas.Size.X / 2f, 60f);
        var sequence = Tween.Sequence();
        float spread = 0f;
        if (preset.SpreadAnimation)
        {
            // The distance is 15% to 100% of the radius: a draw of 0.5 gives 57.5%. Time is
            // distance over speed, so nearer icons settle sooner.
            float r = preset.SpreadRadius * (0.15f + 0.85f * (float)App.Random.NextDouble());
            float a = (float)(App.Random.NextDouble() * Math.Tau);
            spread = preset.SpreadSpeed > 0f ? r / preset.SpreadSpeed : 0f;
            sequence.Insert(Math.Max(0f, offset), icon.MoveTo(start + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r, spread).SetEase(preset.SpreadCurve));
            sequence.Insert(Math.Max(0f, offset), icon.ScaleTo(Vector2.One, spread).SetEase(preset.SpreadScaleCurve));
        }
        // The flight waits for the offset, the hold and the burst: 0.1 + 0.005 * 20 + 0.3 starts
        // it at 0.5 seconds.
        float flyAt = Math.Max(0f, offset + preset.HoldDelay * hold + spread);
        // X and Y are separate tweens so that each can have its own ease, which bends the path.
        // Each setter changes only its own axis and leaves the other tween's value alone.
        sequence.Insert(flyAt, Tween.To(() => icon.AnchoredPosition.X, x => icon.AnchoredPosition = icon.AnchoredPosition with { X = x }, end.X, preset.ReachDuration).SetEase(preset.MoveCurveX).SetTarget(icon));
        sequence.Insert(flyAt, Tween.To(() => icon.AnchoredPosition.Y, y => icon.AnchoredPosition = icon.AnchoredPosition with { Y = y }, end.Y, preset.ReachDuration).SetEase(preset.MoveCurveY).SetTarget(icon));
        sequence.Insert(flyAt, icon.ScaleTo(Vector2.Zero, preset.ReachDuration).SetEase(preset.ScaleDownCurve));
        // Appended after the inserted tweens, so the icon leaves the canvas once its flight is
        // over; without it, shrunken icons would pile up there.
        sequence.AppendCallback(icon.RemoveFromParent);
        return sequence;
    }
}
