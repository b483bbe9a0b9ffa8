namespace Trivo.Game.Live.DailyRewards;

using System.Collections;
using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Game.Ui.Sound;

/// <summary>
/// The daily reward screen: the seven-day login ladder with today's card glowing, the 30-day
/// calendar with its gift boxes, and one button that collects (or just closes when nothing is
/// waiting). A calendar gift that is due opens first, then a full week's bonus; only then can the
/// player collect. Everything is granted in one go, when the rewards fly to their counters.
/// </summary>
public sealed class DailyRewardScreenPopup : BasePopup
{
    public const string CollectText = "Tap to Collect";
    public const string CloseText = "Tap to Close";
    public const float Day7BonusDelay = 0.2f;
    public const float CollectedWaitSeconds = 1f;
    public const float PanelHeight = 920f;
    private const float PanelDrop = 50f;
    private const float CardWidth = 130f, CardGap = 12f;

    private readonly DailyRewardCardUI[] _rewardCards = new DailyRewardCardUI[DailyRewardTable.StreakDays];
    private readonly int[] _rewardDays = DailyRewardTable.RewardDays;
    private GiftRewardScreenUI _giftScreenUI = null!;
    private Text _tapToContinueLabel = null!;
    private Text _subtitle = null!;
    private Day7BonusUI _day7Bonus = null!;
    private int _loginStreak;
    private int _loginDayCount = 1;
    private bool _hasReward;
    private bool _isRewardPending = true;
    private bool _isDay7RewardCollected = true;
    private bool _isClosing;
    private bool _isShowDone;
    private NewRewardData _dailyGiftRewards = new();
    private NewRewardData _calendarGiftRewards = new();

    public DailyRewardScreenPopup()
    {
        Type = PopupType.DailyRewardScreen;
        // Nothing but the button leaves this screen: a reward is collected, never dismissed.
        Properties = PopupProperties.None;
    }

    public Button ContinueButton { get; private set; } = null!;
    public GiftRewardScreenUI GiftScreen => _giftScreenUI;
    public Day7BonusUI Day7Bonus => _day7Bonus;
    public DailyRewardCardUI Card(int dayIndex) => _rewardCards[dayIndex];
    public string ContinueText => _tapToContinueLabel.Content;
    public int LoginStreak => _loginStreak;
    public int LoginDayCount => _loginDayCount;
    public bool HasReward => _hasReward;
    public bool IsRewardPending => _isRewardPending;
    public bool IsClosing => _isClosing;
    /// <summary>The gift and the bonus (whichever are due) have been seen; the button collects now.</summary>
    public bool IsReadyToCollect => _isShowDone;
    public NewRewardData DailyGiftRewards => _dailyGiftRewards;
    public NewRewardData CalendarGiftRewards => _calendarGiftRewards;
    private bool IsCalendarGiftDue => _isRewardPending && Array.IndexOf(_rewardDays, _loginDayCount) >= 0;
    private bool IsDay7BonusDue => _isRewardPending && _loginStreak == DailyRewardTable.BonusDayIndex;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(PanelHeight, "Daily Rewards", out _);
        // Lowered so its ribbon leaves the lives and coins above it in view.
        body.AnchoredPosition = new Vector2(0f, PanelDrop);
        HorizontalLayoutGroup firstRow, secondRow;
        body.Add(new PanelColumn
        {
            Top = 62f, Bottom = 34f, Spacing = 12f,
            Children =
            {
                (_subtitle = PopupLook.Line("", Palette.CaptionSize + 2f, 44f, PopupLook.Subtle)),
                // The week in two rows: four days, then two and the wide seventh.
                new VerticalLayoutGroup
                {
                    Name = "Cards", Spacing = 14f, FitContentWidth = true, FitContentHeight = true,
                    Children = { (firstRow = CardRow()), (secondRow = CardRow()) },
                },
                (_giftScreenUI = new GiftRewardScreenUI()),
                Spacer.Push(),
                (ContinueButton = PopupLook.PrimaryButton(CollectText, OnContinue, 400f)),
            },
        });
        for (int i = 0; i < _rewardCards.Length; i++)
        {
            bool week = i == DailyRewardTable.BonusDayIndex;
            var row = i < 4 ? firstRow : secondRow;
            _rewardCards[i] = row.Add(new DailyRewardCardUI(i, DailyRewardTable.Streak(i), week ? 2 * CardWidth + CardGap : CardWidth) { Pivot = Anchors.TopLeft });
        }
        _tapToContinueLabel = ContinueButton.Label;
        // Both openings cover the whole screen; they come to the front when they show.
        Root.Add(_giftScreenUI.Overlay);
        _day7Bonus = Root.Add(new Day7BonusUI(OnClickContinueDay7Reward));
        return body;
    }

    private static HorizontalLayoutGroup CardRow() => new()
    {
        Spacing = CardGap, ChildVerticalAlign = VerticalAlign.Top, FitContentWidth = true, FitContentHeight = true,
    };

    protected override void OnDeactivated()
    {
        App.Routines.StopAll(this);
        _giftScreenUI.Timeline.Stop();
    }

    public override void Initialize(PopupData? data)
    {
        var p = ActivePlayer.Profile;
        _isRewardPending = p?.IsPendingDailyReward ?? false;
        _loginDayCount = (p?.LoginDayCount ?? 0) % DailyRewardTable.CalendarDays + 1;
        _loginStreak = (p?.LoginStreak ?? 0) % DailyRewardTable.StreakDays;
        _tapToContinueLabel.Content = _isRewardPending ? CollectText : CloseText;
        _subtitle.Content = _isRewardPending
            ? "Day " + (_loginStreak + 1).ToString(CultureInfo.InvariantCulture) + " in a row: here is your reward!"
            : "Come back tomorrow for the next one!";
        _hasReward = false;
        _isClosing = false;
        _isShowDone = false;
        _isDay7RewardCollected = true;
        _calendarGiftRewards = new NewRewardData();
        _dailyGiftRewards = new NewRewardData();

        for (int i = 0; i < _rewardCards.Length; i++)
        {
            var state = i < _loginStreak ? DailyRewardCardState.Collected
                : i > _loginStreak ? DailyRewardCardState.Inactive
                : _isRewardPending ? DailyRewardCardState.Active : DailyRewardCardState.Collected;
            _rewardCards[i].SetState(state);
        }
        if (_isRewardPending)
        {
            _dailyGiftRewards = DailyRewardTable.ToRewardData(_rewardCards[_loginStreak].Rewards);
            _hasReward = true;
        }
        _giftScreenUI.SetCount(_loginDayCount, !_isRewardPending);
        _giftScreenUI.HideOverlay();
        _day7Bonus.Hide();
        WhenShown(() => App.Routines.Start(ShowDoneRoutine(), this));
    }

    private IEnumerator ShowDoneRoutine()
    {
        _isClosing = false;
        if (IsCalendarGiftDue)
        {
            OpenCalendarGift();
            yield return Wait.Until(() => _giftScreenUI.IsClicked);
        }
        if (IsDay7BonusDue)
        {
            yield return Wait.Seconds(Day7BonusDelay);
            ShowDay7Bonus();
            yield return Wait.Until(() => _isDay7RewardCollected);
        }
        _isShowDone = true;
    }

    private void OpenCalendarGift()
    {
        _calendarGiftRewards = _giftScreenUI.GetRewards(_loginDayCount);
        _giftScreenUI.SetupRewards(_calendarGiftRewards);
        _giftScreenUI.PrepareTimelineAsset(_giftScreenUI.RewardIndex(_loginDayCount), _calendarGiftRewards.RewardItems.Length);
        _giftScreenUI.Play();
        SoundManager.i?.PlayOneShot(SoundName.StarRallyGiftBoxOpen);
        _hasReward = true;
    }

    private void ShowDay7Bonus()
    {
        _isDay7RewardCollected = false;
        _day7Bonus.Show();
        SoundManager.i?.PlayOneShot(SoundName.GenericPop);
        // The week's card and its bonus are granted together, so the claim reports both.
        var card = _rewardCards[DailyRewardTable.BonusDayIndex].Rewards;
        var all = new DailyReward[card.Length + DailyRewardTable.Day7Bonus.Length];
        card.CopyTo(all, 0);
        DailyRewardTable.Day7Bonus.CopyTo(all, card.Length);
        _dailyGiftRewards = DailyRewardTable.ToRewardData(all);
    }

    /// <summary>The bonus's Collect button: the week's card turns collected and the screen goes on.</summary>
    public void OnClickContinueDay7Reward()
    {
        if (Animating || _isDay7RewardCollected || !_day7Bonus.IsShowing) return;
        _rewardCards[DailyRewardTable.BonusDayIndex].PlayCollectedEffect();
        _day7Bonus.Hide();
        _isDay7RewardCollected = true;
    }

    /// <summary>The button: collects today's rewards (and any gift and bonus), or closes when nothing waits.</summary>
    public void OnContinue()
    {
        if (Animating || _isClosing || (_hasReward && !_isShowDone)) return;
        _isClosing = true;
        if (!_hasReward)
        {
            Close();
            return;
        }
        App.Routines.Start(CollectRoutine(), this);
    }

    private IEnumerator CollectRoutine()
    {
        var card = _rewardCards[_loginStreak];
        if (card.State != DailyRewardCardState.Collected || _loginStreak != DailyRewardTable.BonusDayIndex) card.PlayCollectedEffect();
        if (_loginStreak < DailyRewardTable.BonusDayIndex) yield return Wait.Seconds(CollectedWaitSeconds);
        var collection = RewardCollection.Instance ?? new Node("RewardCollection").AddBehaviour<RewardCollection>();
        // A running animation would drop what is pushed now.
        yield return Wait.While(() => collection.IsBusy);
        Grant(collection, card);
        Close();
    }

    /// <summary>Clears the pending reward, reports it and plays it into the profile (which saves and syncs).</summary>
    private void Grant(RewardCollection collection, UiElement from)
    {
        var p = ActivePlayer.Profile;
        if (p != null) p.IsPendingDailyReward = false;
        bool gift = _calendarGiftRewards.RewardItems.Length > 0;
        if (gift) ServerEventsHelper.QueueCalendarGiftClaim(_calendarGiftRewards, _loginDayCount);
        ServerEventsHelper.QueueDailyRewardClaim(_dailyGiftRewards, _loginStreak + 1, gift ? _loginDayCount : 0);
        collection.PushRewards(_dailyGiftRewards);
        collection.PushRewards(_calendarGiftRewards);
        collection.SetRewardEndEvent(TrivoAnalytics.DAILY_REWARD_CLAIM);
        collection.AddEventParams("daynumber", (_loginStreak + 1).ToString(CultureInfo.InvariantCulture));
        if (gift) collection.AddEventParams("giftnumber", _loginDayCount.ToString(CultureInfo.InvariantCulture));
        collection.SetTrigger(TriggerEvent.DailyReward);
        collection.Play(from, saveToProfile: true);
    }
}
