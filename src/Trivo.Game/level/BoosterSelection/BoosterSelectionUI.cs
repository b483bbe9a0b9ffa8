/*
 * Shows the wand and hourglass cards and keeps one state per card, which decides both the card's
 * look and what a tap does. Initialize has to run first: it derives each state from the profile,
 * the progress and the stored choice, and starts a countdown for an unlimited booster. Taps go
 * through OnClickCard, which opens the buy popup, shows a short dialog or toggles the choice.
 * PlayUnlockAnimation swaps a card's tap handler for one tap, and Stop takes that back and ends
 * the countdowns.
 */
namespace Trivo.Game.Level.BoosterSelection;

using System.Collections;
using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Level.Items;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The pair of pre-level booster cards, the magic wand and the hourglass: what each card shows, the
/// choice the player leaves equipped for the next level, buying an empty one, and the unlimited
/// periods with their countdowns.
/// </summary>
public sealed class BoosterSelectionUI : HorizontalLayoutGroup
{
    public const string PLAYER_PREF_MAGICWAND = "TRVO_MAGIC_WAND_SELECTED";
    public const string PLAYER_PREF_HOURGLASS = "TRVO_HOURGLASS_SELECTED";
    public const float InfiniteDialogSeconds = 3f;

    private readonly BoosterSelectionButtonUI _magicWand;
    private readonly BoosterSelectionButtonUI _hourGlass;
    private BoosterSelectionButtonState _magicWandState;
    private BoosterSelectionButtonState _hourglassState;
    private Action<BoosterType>? _onClickCardCB;
    /// <summary>
    /// Serves only as the owner key for this object's countdowns and delayed calls, so StopAll and
    /// CancelInvoke can be aimed at them without keeping a handle for each.
    /// </summary>
    private readonly object _routines = new();
    /// <summary>
    /// Whole seconds left in each unlimited period: index 0 is the wand, 1 the hourglass.
    /// </summary>
    private readonly double[] _infiniteLeft = new double[2];
    /// <summary>
    /// What a running unlock tutorial has to give back: the card, the tap handler it had before,
    /// and the callback that was added. Null while no tutorial runs.
    /// </summary>
    private (BoosterSelectionButtonUI Card, Action? Original, Action<BoosterType> Callback)? _unlockTutorial;

    public BoosterSelectionUI()
    {
        Name = "BoosterSelection";
        // Two cards plus one gap, so the 60 here has to match Spacing below.
        SizeDelta = new Vector2(2f * BoosterSelectionButtonUI.CardWidth + 60f, BoosterSelectionButtonUI.CardHeight + 20f);
        Spacing = 60f;
        ChildHorizontalAlign = HorizontalAlign.Center;
        ChildVerticalAlign = VerticalAlign.Middle;
        _magicWand = Add(new BoosterSelectionButtonUI(BoosterType.MagicWand, "MagicWand"));
        _hourGlass = Add(new BoosterSelectionButtonUI(BoosterType.HourGlass, "HourGlass"));
        _magicWand.Button.OnClick = OnClickMagicWand;
        _hourGlass.Button.OnClick = OnClickHourglass;
    }

    public BoosterSelectionButtonUI MagicWandCard => _magicWand;
    public BoosterSelectionButtonUI HourGlassCard => _hourGlass;
    public BoosterSelectionButtonState MagicWandState => _magicWandState;
    public BoosterSelectionButtonState HourglassState => _hourglassState;

    /// <summary>Called with the booster after a card toggles; while set, the choice is not stored for the next level.</summary>
    public Action<BoosterType>? OnClickCardCallback { get => _onClickCardCB; set => _onClickCardCB = value; }

    /// <summary>
    /// The two-way choices on type, here and in the methods below, treat anything but MagicWand as
    /// the hourglass, so callers must pass one of these two.
    /// </summary>
    public BoosterSelectionButtonUI Card(BoosterType type) => type == BoosterType.MagicWand ? _magicWand : _hourGlass;
    public BoosterSelectionButtonState StateOf(BoosterType type) => type == BoosterType.MagicWand ? _magicWandState : _hourglassState;

    private void SetState(BoosterType type, BoosterSelectionButtonState state)
    {
        if (type == BoosterType.MagicWand) _magicWandState = state;
        else _hourglassState = state;
    }

    public static string PrefKey(BoosterType type) => type == BoosterType.MagicWand ? PLAYER_PREF_MAGICWAND : PLAYER_PREF_HOURGLASS;

    /// <summary>
    /// Works out a card's state with the strongest reason first: locked, unlimited, empty, then the
    /// stored choice. A player with 0 wands in an unlimited period therefore gets INFINITE. A
    /// stored 1 is passed over while the count is 0, but it stays stored and applies once there is
    /// stock again.
    /// </summary>
    public BoosterSelectionButtonState InitState(BoosterType type)
    {
        var profile = ActivePlayer.Profile;
        var progress = GameState.Instance is { IsInitialized: true } s ? s.ProgressManager : null;
        int id = (int)type;
        // A booster whose unlock tutorial is still due counts as locked, so the card stays shut
        // until PlayUnlockAnimation opens it. Without a loaded game state both cards are locked as
        // well.
        if (progress == null || progress.IsBoosterFTUE() == id || progress.IsBoosterLocked(id)) return BoosterSelectionButtonState.LOCKED;
        if (profile != null && (type == BoosterType.MagicWand ? profile.IsInfinteWand() : profile.IsInfinteHourGlass())) return BoosterSelectionButtonState.INFINITE;
        if (profile == null || profile.GetItemCount((uint)id) == 0) return BoosterSelectionButtonState.OUT_OF_STOCK;
        return App.Prefs.GetInt(PrefKey(type)) == 1 ? BoosterSelectionButtonState.SELECTED : BoosterSelectionButtonState.NORMAL;
    }

    public void Initialize()
    {
        CloseInfiniteDialogs();
        // Old countdowns must end before new ones start, as two running for one card would both
        // take seconds off the same slot.
        App.Routines.StopAll(_routines);
        foreach (var type in (ReadOnlySpan<BoosterType>)[BoosterType.MagicWand, BoosterType.HourGlass])
        {
            var state = InitState(type);
            SetState(type, state);
            var card = Card(type);
            if (state == BoosterSelectionButtonState.INFINITE)
            {
                // InitState returns INFINITE only when there is a profile, so it can't be null
                // here.
                var p = ActivePlayer.Profile!;
                double left = type == BoosterType.MagicWand ? p.GetInfiniteWandDuration() : p.GetInfiniteHourGlassDuration();
                App.Routines.Start(InfiniteCountdown(type, left), _routines);
            }
            else card.CountText.Content = (ActivePlayer.Profile?.GetItemCount((uint)type) ?? 0).ToString(CultureInfo.InvariantCulture);
            SetupButton(card, state);
            SetButtonState(card, state);
        }
    }

    /// <summary>Stops the countdowns and an unfinished unlock tutorial (the popup showing the cards went away).</summary>
    public void Stop()
    {
        App.Routines.StopAll(_routines);
        EndUnlockTutorial();
    }

    /// <summary>
    /// Writes each part's visibility on every call, so a card can change state without its old look
    /// being cleared first. Only LOCKED turns the button off: an empty or unlimited card must still
    /// take taps to open its popup or dialog.
    /// </summary>
    private static void SetupButton(BoosterSelectionButtonUI card, BoosterSelectionButtonState state)
    {
        card.BuyButton.Visible = state == BoosterSelectionButtonState.OUT_OF_STOCK;
        card.CountIcon.Visible = state == BoosterSelectionButtonState.NORMAL;
        card.EquippedButton.Visible = state == BoosterSelectionButtonState.SELECTED;
        card.Dialog.Visible = false;
        card.SetLocked(state == BoosterSelectionButtonState.LOCKED);
        card.Outline.Visible = false;
        card.UnlimitedCountIcon.Visible = state == BoosterSelectionButtonState.INFINITE;
        card.Button.Interactable = state != BoosterSelectionButtonState.LOCKED;
    }

    /// <summary>
    /// An unlimited card is drawn as selected too, though IsSelected stays false for it.
    /// </summary>
    private static void SetButtonState(BoosterSelectionButtonUI card, BoosterSelectionButtonState state) =>
        card.SetSelected(state is BoosterSelectionButtonState.SELECTED or BoosterSelectionButtonState.INFINITE);

    /// <summary>
    /// Counts down from the duration read at the start instead of asking the profile each second:
    /// 90.7 is cut to 90 and shows "1m 30s", then "1m 29s".
    /// </summary>
    private IEnumerator InfiniteCountdown(BoosterType type, double seconds)
    {
        var card = Card(type);
        int index = type == BoosterType.MagicWand ? 0 : 1;
        _infiniteLeft[index] = Math.Floor(seconds);
        while (true)
        {
            if (_infiniteLeft[index] <= 0)
            {
                // Reads the profile again for both cards: this one moves to whatever state
                // InitState now finds, and a countdown on the other starts over from its current
                // duration.
                Initialize();
                yield break;
            }
            card.UnlimitedCountText.Content = FormatInfinite((long)_infiniteLeft[index]);
            yield return Wait.Seconds(1f);
            _infiniteLeft[index] -= 1;
        }
    }

    /// <summary>"2h 5m" above an hour, "45s" up to a minute, else "12m 3s"; no padding.</summary>
    public static string FormatInfinite(long t)
    {
        // Each bound still belongs to the smaller unit: 60 gives "60s", 61 gives "1m 1s", 3600
        // gives "60m 0s" and 3601 gives "1h 0m". Above an hour the seconds are dropped, so 7599
        // gives "2h 6m".
        var inv = CultureInfo.InvariantCulture;
        if (t > 3600) return string.Create(inv, $"{t / 3600}h {t % 3600 / 60}m");
        if (t <= 60) return string.Create(inv, $"{t}s");
        return string.Create(inv, $"{t / 60}m {t % 60}s");
    }

    public void OnClickMagicWand() => OnClickCard(BoosterType.MagicWand);
    public void OnClickHourglass() => OnClickCard(BoosterType.HourGlass);

    /// <summary>
    /// An empty or unlimited card returns early, with its state, stored choice and callback
    /// untouched. Any other state is toggled, so a locked card relies on its button being off.
    /// </summary>
    public void OnClickCard(BoosterType type)
    {
        CloseInfiniteDialogs();
        var state = StateOf(type);
        var card = Card(type);
        if (state == BoosterSelectionButtonState.OUT_OF_STOCK)
        {
            PopupManager.Instance?.Open(PopupType.BuyBooster, new BuyBoosterPopupData { BoosterID = type });
            return;
        }
        if (state == BoosterSelectionButtonState.INFINITE)
        {
            card.InfiniteDialog.Visible = true;
            // CloseInfiniteDialogs above has cancelled any earlier timer, so a second tap gives
            // the dialog its full time again.
            App.Routines.Invoke(_routines, "CloseInfinite" + (int)type, InfiniteDialogSeconds, () => card.InfiniteDialog.Visible = false);
            return;
        }
        Utils.Platform.Vibrate(40, 10);
        state = state == BoosterSelectionButtonState.SELECTED ? BoosterSelectionButtonState.NORMAL : BoosterSelectionButtonState.SELECTED;
        SetState(type, state);
        if (_onClickCardCB == null) App.Prefs.SetInt(PrefKey(type), state == BoosterSelectionButtonState.SELECTED ? 1 : 0);
        SetupButton(card, state);
        SetButtonState(card, state);
        // Runs last, so the callback can already read the new state through StateOf.
        _onClickCardCB?.Invoke(type);
    }

    /// <summary>Only an equipped card counts; an unlimited booster acts in the opening without being selected.</summary>
    public bool IsSelected(BoosterType type) => StateOf(type) == BoosterSelectionButtonState.SELECTED;

    /// <summary>
    /// The card's unlock tutorial: the lock pops off, and the first tap marks the tutorial done and
    /// calls back. The callback serves that one tap only: afterwards the cards store the player's
    /// choice again, also in this popup when it is shown the next time.
    /// </summary>
    public void PlayUnlockAnimation(BoosterType type, Action<BoosterType> callback)
    {
        // An earlier tutorial has to be undone before OnClick is read below, otherwise its
        // temporary handler would be saved as the original.
        EndUnlockTutorial();
        var card = Card(type);
        card.PlayUnlock();
        card.Button.Interactable = true;
        // The tap toggles from this state, so the first one turns NORMAL into SELECTED.
        SetState(type, BoosterSelectionButtonState.NORMAL);
        card.CountIcon.Visible = true;
        card.CountText.Content = (ActivePlayer.Profile?.GetItemCount((uint)type) ?? 0).ToString(CultureInfo.InvariantCulture);
        var original = card.Button.OnClick;
        _unlockTutorial = (card, original, callback);
        card.Button.OnClick = () =>
        {
            card.Dialog.Visible = false;
            if (GameState.Instance is { IsInitialized: true } s) s.ProgressManager.SetBoosterFTUEDone((int)type);
            card.Button.OnClick = original;
            // Must run while the callback is still attached: OnClickCard toggles the card, skips
            // storing the choice because a callback is set, and then calls it. Only after that
            // does EndUnlockTutorial detach it.
            original?.Invoke();
            EndUnlockTutorial();
        };
        _onClickCardCB += callback;
    }

    /// <summary>Takes back what a running unlock tutorial put on its card: its tap handler and its callback.</summary>
    private void EndUnlockTutorial()
    {
        // Does nothing when no tutorial runs, so it may be called again after the tap or Stop has
        // already ended one.
        if (_unlockTutorial is not var (card, original, callback)) return;
        _unlockTutorial = null;
        card.Button.OnClick = original;
        // Removes just the tutorial's callback and leaves one set through OnClickCardCallback in
        // place.
        _onClickCardCB -= callback;
    }

    /// <summary>
    /// Hides both dialogs and drops their timers together, as a leftover timer would close a dialog
    /// opened later too early.
    /// </summary>
    private void CloseInfiniteDialogs()
    {
        App.Routines.CancelInvoke(_routines);
        _magicWand.InfiniteDialog.Visible = false;
        _hourGlass.InfiniteDialog.Visible = false;
    }
}
