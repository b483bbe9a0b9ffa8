/*
 * Runs the pre-level choice from opening to Play. BuildBody creates the controls, Initialize fits
 * them to the current level and streak, and AfterShown either starts an unlock tutorial or enables
 * Play. While active, the popup refreshes its cards after each purchase. OnClickPlay stores the
 * choice, spends the boosters, reports them and finally hands over to OnClickPlayCallback.
 * Initialize and the event handler use controls made by BuildBody, so the body must exist first.
 */
namespace Trivo.Game.Level.BoosterSelection;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>Before a level: equip the magic wand and the hourglass, then play.</summary>
public sealed class BoosterSelectionPopup : BasePopup
{
    /// <summary>
    /// The height with the duck dash section present but with no extra room for an egg, an
    /// explanation or card bubbles; Initialize adds or subtracts those.
    /// </summary>
    private const float PanelHeight = 760f;
    private const float DuckRushY = 120f;
    private const float Spacing = 15f;
    private const float EggRoom = 190f;
    private const float DuckRushHeight = 140f;
    private const float BubbleRoom = 90f;
    /// <summary>Room above the bar for the explanation, when there is no egg yet.</summary>
    private const float InfoRoom = 44f;
    private const float InfoButtonSize = 56f;

    private Image _panel = null!;
    private Spacer _eggRoom = null!, _infoRoom = null!, _bubbleRoom = null!;
    private Text _chooseLine = null!;
    private Text _levelHeaderText = null!;
    private BoosterSelectionUI _boosterSelectionUI = null!;
    private DuckDashSliderUI _slider = null!;
    private UiElement _duckRush = null!;
    private Text _infoTextDuckDash = null!;
    private LevelTagBadge _levelTagUI = null!;
    private int _selectedBoosterFlags;
    /// <summary>
    /// Kept in a field because RemoveListener needs the very delegate that was given to Listen; a
    /// new lambda there would not match.
    /// </summary>
    private readonly Action<EventData> _onItemPurchased;

    public BoosterSelectionPopup()
    {
        Type = PopupType.BoosterSelection;
        // The cards do not exist yet at this point. The lambda reads the field when a purchase
        // arrives, so it finds the control built later.
        _onItemPurchased = _ => _boosterSelectionUI.Initialize();
    }

    /// <summary>What Play does once the boosters are taken (the main menu starts the level).</summary>
    public Action? OnClickPlayCallback { get; set; }
    public Button PlayButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    /// <summary>Opens the duck dash explanation.</summary>
    public Button DuckDashInfoButton { get; private set; } = null!;
    public DuckDashSliderUI DuckDash => _slider;
    public bool DuckDashExplained => _infoTextDuckDash.Visible;
    public BoosterSelectionUI Cards => _boosterSelectionUI;
    public string Header => _levelHeaderText.Content;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(PanelHeight, "Level 1", out _levelHeaderText);
        _panel = body;
        CloseButton = body.Add(PopupLook.CloseButton(Close));
        _levelTagUI = body.Add(new LevelTagBadge { Anchor = Anchors.Top, Pivot = Anchors.Center, AnchoredPosition = new Vector2(0f, 92f) });
        // Each spacer is one Spacing shorter than the room it stands for, because the column adds
        // that gap itself: the egg spacer is 190 - 15 = 175 high and takes 190 with its gap. The
        // panel height in Initialize counts the full rooms, so the two must change together.
        body.Add(new PanelColumn
        {
            Top = DuckRushY, Bottom = 44f, Spacing = Spacing,
            Children =
            {
                (_eggRoom = new Spacer(EggRoom - Spacing)),
                (_infoRoom = new Spacer(InfoRoom - Spacing)),
                (_duckRush = new UiElement { Name = "DuckRush", Pivot = Anchors.Top, SizeDelta = new Vector2(460f, 130f) }),
                (_chooseLine = PopupLook.Line("Choose your boosters", Palette.BodySize, 50f)),
                (_bubbleRoom = new Spacer(BubbleRoom - Spacing)),
                (_boosterSelectionUI = new BoosterSelectionUI { Pivot = Anchors.Top }),
                Spacer.Push(),
                (PlayButton = PopupLook.PrimaryButton("Play", OnClickPlay)),
            },
        });
        _slider = _duckRush.Add(new DuckDashSliderUI { Anchor = Anchors.Center, Pivot = Anchors.Center });
        _infoTextDuckDash = _duckRush.Add(PopupLook.Label("Win levels in a row to hatch the duck dash eggs!", Palette.CaptionSize));
        _infoTextDuckDash.Anchor = Anchors.Top;
        _infoTextDuckDash.Pivot = Anchors.Bottom;
        // With its pivot at the bottom and its anchor at the top of the section, the text stands
        // above the bar, in the space _infoRoom keeps free. BestFit may shrink it down to size 18.
        _infoTextDuckDash.SizeDelta = new Vector2(380f, InfoRoom);
        _infoTextDuckDash.AnchoredPosition = new Vector2(-30f, 6f);
        _infoTextDuckDash.BestFit = true;
        _infoTextDuckDash.MinFontSize = 18f;
        DuckDashInfoButton = _duckRush.Add(InfoButton(OnClickDuckDashInfo));
        return body;
    }

    protected override void OnActivated()
    {
        // Cards are read afresh at each activation, since stock may have changed while the popup
        // was inactive.
        _boosterSelectionUI.Initialize();
        EventManager.Instance.Listen(Events.UIEvents.ItemPurchased, _onItemPurchased);
    }

    protected override void OnDeactivated()
    {
        _boosterSelectionUI.Stop();
        // Pairs with the Listen call in OnActivated. Without it, each reopening would add another
        // listener, and purchases would reach an inactive popup.
        EventManager.Instance.RemoveListener(Events.UIEvents.ItemPurchased, _onItemPurchased);
    }

    /// <summary>
    /// Takes its values from the profile and the current level; data is not read.
    /// </summary>
    public override void Initialize(PopupData? data)
    {
        var profile = ActivePlayer.Profile;
        int level = LevelPlace.CurrentLevel;
        // Without a profile the streak counts as 0, which selects the empty bar with its
        // explanation.
        int d = profile?.CurrentDuckDashLevel ?? 0;
        _duckRush.Visible = level >= GameRules.DuckDashStartLevel + 1;
        // Before a streak the bar stands empty under its explanation; a streak's egg replaces the explanation.
        _slider.Show(d);
        _infoTextDuckDash.Visible = d == 0;
        // The info button sits at the top right: beside the explanation, or beside the egg.
        DuckDashInfoButton.AnchoredPosition = new Vector2(-InfoButtonSize / 2f, d > 0 ? 26f - EggRoom : 6f - InfoRoom / 2f);
        // A streak's egg stands above its bar and the explanation above the empty one: the panel grows
        // to make room for them. Without the duck dash section the caption moves up, leaving room above
        // the cards for their speech bubbles (the booster introductions come before the duck dash starts).
        float room = _duckRush.Visible ? d > 0 ? EggRoom : InfoRoom : -DuckRushHeight;
        // Worked heights: with a streak 760 + 190 = 950, without one 760 + 44 = 804, and with the
        // section hidden 760 - 140 + 90 = 710.
        float bubbles = _duckRush.Visible ? 0f : BubbleRoom;
        _panel.SizeDelta = new Vector2(PopupLook.PanelWidth, PanelHeight + room + bubbles);
        // For a streak of zero or more, exactly one of the three spacers is visible, matching the
        // case used for the panel height. A new case has to be added in both places.
        _eggRoom.Visible = _duckRush.Visible && d > 0;
        _infoRoom.Visible = _duckRush.Visible && d == 0;
        _bubbleRoom.Visible = !_duckRush.Visible;
        _selectedBoosterFlags = 0;
        _levelHeaderText.Content = "Level " + level.ToString(CultureInfo.InvariantCulture);
        _levelTagUI.Show(LevelManager.GetCurrentLevelDescriptor()?.LevelTag ?? LevelTag.VeryEasy);
        // Play stays off until AfterShown decides, so a quick tap cannot skip a due tutorial.
        PlayButton.Interactable = false;
        WhenShown(AfterShown);
    }

    private void AfterShown()
    {
        // The -1 stands for "nothing due" when the game state is missing or not initialized, so
        // Play is then enabled at once.
        int due = GameState.Instance is { IsInitialized: true } s ? s.ProgressManager.IsBoosterFTUE() : -1;
        // Only the two boosters offered here can hold Play back. Any other due booster takes the
        // else branch, because there is no card whose tap could release the button.
        if (due == (int)BoosterType.MagicWand || due == (int)BoosterType.HourGlass)
            _boosterSelectionUI.PlayUnlockAnimation((BoosterType)due, OnCardTapped);
        else PlayButton.Interactable = true;
    }

    public void OnClickDuckDashInfo()
    {
        // The explanation goes back to this choice: it continues to nothing else.
        if (PopupManager.Make().Open(PopupType.DuckDashInfo) is DuckDashInfoPopup info) info.OnClickContinueCallback = null;
    }

    /// <summary>
    /// Half the size as corner radius makes the button round (56 wide, radius 28). The click sound
    /// plays before the action, and is skipped when there is no SoundManager.
    /// </summary>
    private static Button InfoButton(Action onClick)
    {
        var button = new Button
        {
            Name = "DuckDashInfo",
            Anchor = Anchors.TopRight,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(InfoButtonSize, InfoButtonSize),
            Color = Palette.Secondary,
            EdgeColor = Palette.SecondaryEdge,
            EdgeHeight = 5f,
            CornerRadius = InfoButtonSize / 2f,
            OnClick = () => { SoundManager.i?.PlayOneShot(SoundName.ButtonPlay); onClick(); },
        };
        button.Label.Content = "i";
        button.Label.FontSize = 38f;
        button.Label.OnColour(3f);
        return button;
    }

    // During an unlock tutorial Play waits until the new booster's card has been tapped.
    private void OnCardTapped(BoosterType type)
    {
        _selectedBoosterFlags |= 1 << (int)type;
        PlayButton.Interactable = true;
    }

    public void OnClickPlay()
    {
        // Interactable is tested first, so AcceptClick is not even asked while Play is disabled.
        // Both tests come before any change, because passing twice would spend the boosters twice.
        if (!PlayButton.Interactable || !AcceptClick()) return;
        var meta = ActivePlayer.MetaData;
        meta.MagicWandSelected = _boosterSelectionUI.IsSelected(BoosterType.MagicWand);
        meta.HourGlassSelected = _boosterSelectionUI.IsSelected(BoosterType.HourGlass);
        // Assigned back explicitly, so the selection is stored even if the property hands out a
        // copy.
        ActivePlayer.MetaData = meta;
        // Without a profile nothing is spent, logged or queued, but the callback at the end still
        // runs and the level can start.
        if (ActivePlayer.Profile is { } profile)
        {
            foreach (var (type, selected) in (ReadOnlySpan<(BoosterType, bool)>)[(BoosterType.MagicWand, meta.MagicWandSelected), (BoosterType.HourGlass, meta.HourGlassSelected)])
            {
                if (!selected) continue;
                uint count = profile.GetItemCount((uint)type);
                // The count is unsigned, so subtracting from 0 would wrap round to 4294967295. A
                // selected booster with no stock therefore costs nothing.
                if (count > 0) profile.UpdateItemCount((uint)type, count - 1);
            }
            // One save after the loop covers both deductions.
            profile.Save(false);
            string difficulty = (LevelManager.GetCurrentLevelDescriptor()?.LevelTag ?? LevelTag.VeryEasy).ToString();
            // A second pass, so GetUpdatedBoosterCount runs only after both boosters have been
            // deducted, whichever event is being logged.
            foreach (var (type, selected) in (ReadOnlySpan<(BoosterType, bool)>)[(BoosterType.MagicWand, meta.MagicWandSelected), (BoosterType.HourGlass, meta.HourGlassSelected)])
            {
                if (!selected) continue;
                AnalyticsEvents.LogAnalyticsEvent(TrivoAnalytics.BOARD_BOOSTER,
                [
                    new GameEventParameter("boardbooster_id", ((int)type).ToString(CultureInfo.InvariantCulture)),
                    new GameEventParameter("level", profile.CurrentLevel.ToString(CultureInfo.InvariantCulture)),
                    TrivoAnalytics.GetUpdatedBoosterCount(),
                    new GameEventParameter("difficulty", difficulty),
                ]);
            }
            ServerEventsHelper.QueueGameStart(meta.MagicWandSelected, meta.HourGlassSelected);
        }
        // Comes last because it leads into the level: by now the selection is in MetaData and the
        // spent stock has been saved.
        OnClickPlayCallback?.Invoke();
    }
}
