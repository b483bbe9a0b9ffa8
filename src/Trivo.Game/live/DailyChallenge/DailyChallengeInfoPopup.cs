/*
 * Shows how far the player is in a daily challenge: one abstract popup builds the shared panel,
 * and a subclass for each challenge fills it in. BuildBody creates the goal text, bar and timer,
 * then lets BuildExtras add to them. Initialize reads the progress from DailyChallengeManager and
 * writes it into those elements, so it needs a body that is already built. The countdown may run
 * from Initialize until OnDeactivated, and the continue button leaves starting a level to the
 * listeners of an event.
 */
namespace Trivo.Game.Live.DailyChallenge;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;

/// <summary>What a daily challenge asks and how far the player is: its item, a bar, the goal, the time left; continue plays a level.</summary>
public abstract class DailyChallengeInfoPopup : BasePopup
{
    public override UiElement? MoveOnButton => ContinueButton;

    private const float PanelHeight = 800f, BarWidth = 440f;
    protected Image _well = null!;
    protected Image _picture = null!;
    protected Text _goalText = null!;
    protected Text _barLabel = null!;
    protected UiElement _timerObject = null!;
    protected ProgressBar _bar = null!;
    private Text _timerText = null!;
    private ChallengeCountdown _countdown = null!;
    private float _max = 1f;

    protected DailyChallengeInfoPopup(PopupType type)
    {
        Type = type;
        Animation = AnimationStyle.Drop;
    }

    protected abstract string Title { get; }
    public Button ContinueButton { get; private set; } = null!;
    public string GoalText => _goalText.Content;
    public string BarText => _barLabel.Content;
    /// <summary>
    /// The clamped item count, not the 0 to 1 fill that _bar gets.
    /// </summary>
    public float BarValue { get; private set; }
    public float BarMax => _max;

    protected static DailyChallengeManager? Manager => DailyChallengeManager.Instance;
    protected static PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(PanelHeight, Title, out _);
        body.Add(PopupLook.CloseButton(Close));
        body.Add(new PanelColumn
        {
            Top = 84f, Bottom = 36f,
            Children =
            {
                (_well = PopupLook.WellBox(new Vector2(520f, 520f))),
                Spacer.Push(),
                (ContinueButton = PopupLook.PrimaryButton("Play", OnClickContinue)),
            },
        });
        _well.CornerRadius = 30f;
        _well.Color = Color.Hex("#FFF1C9");
        _well.Color2 = Color.Hex("#FFC35C");
        // The item's picture, the goal and the bar from the top of the well, the time left at its foot.
        UiElement art;
        _well.Add(new PanelColumn
        {
            Top = 30f, Bottom = 32f, Spacing = 20f,
            Children =
            {
                (art = new UiElement { Name = "Art", SizeDelta = new Vector2(170f, 170f) }),
                (_goalText = PopupLook.Line("", Palette.BodySize, 110f, Color.White).OnColour(3f)),
                (_bar = new ProgressBar
                {
                    Name = "Bar",
                    Size = new Vector2(BarWidth, 44f),
                    CornerRadius = 22f,
                    Color = Palette.Ink.WithAlpha(0.55f),
                    Inset = 4f,
                    FillEnd = FillEnd.Round,
                    FillColor = Palette.Star,
                    Label = UiLook.Label("", Palette.CaptionSize).OnColour(2f),
                }),
                Spacer.Push(),
                (_timerObject = new Image { Name = "Timer", SizeDelta = new Vector2(240f, 48f), CornerRadius = 24f, Color = Palette.Ink.WithAlpha(0.7f), RaycastTarget = false }),
            },
        });
        // Shows a coin until Initialize sets the challenge's own preview.
        _picture = art.Add(PopupLook.Icon(PopupIcons.Coin, 170f, Vector2.Zero, Anchors.Center));
        // The goal lines that Initialize formats carry colour tags, which need rich text.
        _goalText.RichText = true;
        _goalText.WordWrap = true;
        _goalText.SizeDelta = new Vector2(-40f, 110f);
        _barLabel = _bar.Label!;
        _barLabel.SizeDelta = new Vector2(BarWidth, 44f);
        _timerObject.Add(PopupLook.Icon(PopupIcons.Clock, 34f, new Vector2(-88f, 0f), Anchors.Center, Anchors.Center));
        _timerText = _timerObject.Add(UiLook.Label("", Palette.CaptionSize).OnColour(2f));
        _timerText.SizeDelta = new Vector2(160f, 44f);
        _timerText.AnchoredPosition = new Vector2(18f, 0f);
        _countdown = new ChallengeCountdown(_timerText);
        // Comes last because an override reaches for _bar and _goalText as well as art.
        BuildExtras(art);
        return body;
    }

    /// <summary>Adds what a challenge shows besides the common parts; <paramref name="art"/> holds the item's picture.</summary>
    protected virtual void BuildExtras(UiElement art) { }

    /// <summary>
    /// Keeps the maximum at 1 or more, so a goal of 0 never becomes the divisor, and keeps the
    /// value within it. SetBar(30, 45) stores 30 and fills 30/30 = 1; SetBar(0, 0) stores a maximum
    /// of 1 and fills 0.
    /// </summary>
    protected void SetBar(float max, float value)
    {
        _max = MathF.Max(1f, max);
        BarValue = Math.Clamp(value, 0f, _max);
        _bar.Value = BarValue / _max;
    }

    /// <summary>
    /// False only hides the timer; stopping the countdown is left to OnDeactivated.
    /// </summary>
    protected void StartCountdown(bool show)
    {
        _timerObject.Visible = show;
        if (show) _countdown.Start();
    }

    protected override void OnDeactivated() => _countdown.Stop();

    protected static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Continue: close and play, as the menu's play button does.</summary>
    public void OnClickContinue()
    {
        Close();
        EventManager.Instance.Dispatch(Events.UIEvents.StartGameFromNonMenu);
    }
}

/// <summary>The coin challenge: collect its coins in levels to open the coin jar of the current milestone.</summary>
public sealed class CoinChallengeInfoPopup : DailyChallengeInfoPopup
{
    public CoinChallengeInfoPopup() : base(PopupType.CoinChallengeInfo) { }

    protected override string Title => "Coin Challenge";

    /// <summary>
    /// Shows the current milestone alone, not the whole ladder. With 12 of 30 coins the bar fills
    /// to 0.4 and the text asks for 18 more. Items can pass the goal until the milestone is paid:
    /// 35 of 30 reads 30/30 and asks for 0. Without a manager the label reads 0/0.
    /// </summary>
    public override void Initialize(PopupData? data)
    {
        var m = Manager;
        _picture.Texture = DailyChallengeArt.Preview(m?.CurrentChallenge) ?? PopupIcons.Coin;
        int a = m?.GetProgressInCurrentLevel() ?? 0, b = m?.GetCurrentLevelGoal() ?? 0;
        SetBar(b, a);
        _barLabel.Content = N(Math.Min(Math.Max(a, 0), b)) + "/" + N(b);
        _goalText.Content = string.Format(CultureInfo.InvariantCulture, "Collect <color=#FAD602> {0} coins </color> in levels\nto open coin chest!", Math.Max(0, b - a));
        StartCountdown(true);
    }
}

/// <summary>The booster bonanza: one ladder of milestones paying boosters, ticked off as they are paid.</summary>
public sealed class BoosterBonanzaInfoPopup : DailyChallengeInfoPopup
{
    /// <summary>
    /// Fixed, whatever the ladder's length: milestones after the third get no mark.
    /// </summary>
    public const int Ticks = 3;
    private readonly Image[] _ticks = new Image[Ticks];
    private Image _completed = null!;
    private Image _inline = null!;

    public BoosterBonanzaInfoPopup() : base(PopupType.BoosterBonanzaInfo) { }

    protected override string Title => "Booster Bonanza";
    public IReadOnlyList<Image> TickMarks => _ticks;
    public bool ShowsCompleted => _completed.Visible;

    protected override void BuildExtras(UiElement art)
    {
        for (int i = 0; i < Ticks; i++)
        {
            _ticks[i] = _bar.Add(PopupLook.Icon(PopupIcons.Check, 40f, Vector2.Zero, Anchors.Left, Anchors.Center));
            // Spaces the ticks evenly whatever the goals are, at x of about 127, 273 and 420. The
            // 440 repeats the base class's private BarWidth, so the two have to change together.
            _ticks[i].AnchoredPosition = new Vector2(440f * (i + 1) / Ticks - 20f, -34f);
        }
        _completed = art.Add(PopupLook.Icon(PopupIcons.Check, 170f, Vector2.Zero, Anchors.Center));
        _inline = _goalText.Add(PopupLook.Icon(PopupIcons.Star, 44f, Vector2.Zero, Anchors.Center, Anchors.Center));
    }

    /// <summary>One line at a size that fits, with the item's picture in the gap the text leaves for it.</summary>
    private void PlaceInlineIcon(int left)
    {
        string count = N(left);
        // Must hold the same visible characters as the goal text set in Initialize, whose colour
        // tags enclose a space on each side of the number. If one string changes alone, the icon
        // misses its gap.
        string plain = "Collect  " + count + "         for the next reward!";
        var font = _goalText.ResolvedFont;
        float width = 480f;
        // Shrinks in proportion and never enlarges: a line measuring 600 at body size gets 480/600
        // = 0.8 of it, then rounded down.
        float size = MathF.Min(Palette.BodySize, Palette.BodySize * width / MathF.Max(1f, font.MeasureWidth(plain, Palette.BodySize)));
        // Wrapping or automatic fitting would move the characters away from where the measurements
        // below put them.
        _goalText.BestFit = false;
        _goalText.WordWrap = false;
        _goalText.FontSize = MathF.Floor(size);
        float w = font.MeasureWidth(plain, _goalText.FontSize);
        float prefix = font.MeasureWidth("Collect  " + count + " ", _goalText.FontSize);
        float gap = font.MeasureWidth("        ", _goalText.FontSize);
        // The middle of the gap, counted from the centre of the line. With w = 460, prefix = 150
        // and gap = 60, x is -230 + 150 + 30 = -50.
        _inline.AnchoredPosition = new Vector2(-w / 2f + prefix + gap / 2f, 0f);
        _inline.SizeDelta = new Vector2(_goalText.FontSize * 1.4f);
        _inline.Visible = true;
    }

    /// <summary>
    /// Puts the whole ladder on the bar and the current milestone in the text. With goals 10, 20
    /// and 30, level 1 and 5 items, the bar stands at 15/60 = 0.25, the text asks for 20 - 5 = 15
    /// and one tick shows.
    /// </summary>
    public override void Initialize(PopupData? data)
    {
        var m = Manager;
        var challenge = m?.CurrentChallenge;
        bool complete = m?.IsDailyChallengeComplete ?? false;
        _picture.Texture = DailyChallengeArt.Preview(challenge) ?? PopupIcons.Star;
        _picture.Visible = !complete;
        _completed.Visible = complete;
        // Hidden first, because the completed branch returns before PlaceInlineIcon can show it
        // again.
        _inline.Visible = false;
        _inline.Texture = _picture.Texture;
        if (challenge == null || m == null) return;
        int level = m.GetCurrentLevel(), items = m.GetProgressInCurrentLevel();
        int total = DailyChallengeManager.GetTotalItemGoal(challenge);
        // Completion leaves the level past the last milestone, where GetCurrentLevelGoal gives 0,
        // so this state is written out directly. BarMax is 1 here while the label shows the
        // ladder's total.
        if (complete)
        {
            SetBar(1f, 1f);
            _barLabel.Content = N(total) + "/" + N(total);
            _goalText.Content = "Challenge is complete!";
            foreach (var t in _ticks) t.Visible = true;
            StartCountdown(false);
            return;
        }
        int collected = DailyChallengeManager.GetTotalCollectedItems(challenge, level, items);
        SetBar(total, collected);
        _barLabel.Content = N(Math.Min(collected, total)) + "/" + N(total);
        int left = Math.Max(0, m.GetCurrentLevelGoal() - items);
        _goalText.Content = string.Format(CultureInfo.InvariantCulture, "Collect <color=#FAD602> {0} </color>        for the next reward!", left);
        PlaceInlineIcon(left);
        // The level is the index of the milestone in progress, so the ones before it are ticked.
        for (int k = 0; k < _ticks.Length; k++) _ticks[k].Visible = k < level;
        StartCountdown(true);
    }
}
