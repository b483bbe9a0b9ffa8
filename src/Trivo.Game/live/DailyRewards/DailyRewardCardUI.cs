/*
 * Builds a day's card as layers stacked in the order they are added, and shows or hides them by
 * state. The constructor creates the parts once and ends in SetState, the one place that decides
 * which layers show. DailyRewardScreenPopup calls SetState on its seven cards each time it is
 * initialized, and PlayCollectedEffect when the player collects. The effect first goes through
 * SetState and then animates the tick, ring and twinkles from its own start values. The popup also
 * reads Rewards to work out what to grant.
 */
namespace Trivo.Game.Live.DailyRewards;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// One day of the seven-day login ladder: its day, its rewards, and three looks. Active glows
/// behind a bright card, inactive is a pale card, collected dims the card under a green tick; the
/// collected effect bursts a ring and a few twinkles around the tick as it lands.
/// </summary>
public sealed class DailyRewardCardUI : UiElement
{
    public const float Height = 176f;

    private readonly Image _glow;
    private readonly Image _activeObject;
    private readonly Image _inactiveObject;
    private readonly UiElement _collectedObject;
    private readonly Image _tick;
    private readonly Image _ring;
    private readonly Image[] _twinkles = new Image[4];
    private readonly Image _header;
    private readonly Text _dayLabel;
    private readonly RewardCountView[] _views;

    /// <summary>
    /// The popup passes 130 for a normal card and 272 (two cards and the gap between them) for the
    /// seventh. The rewards array is kept, not copied, and it is the one held in DailyRewardTable,
    /// so writing to it would change the table.
    /// </summary>
    public DailyRewardCardUI(int dayIndex, DailyReward[] rewards, float width)
    {
        Name = "Day" + (dayIndex + 1);
        DayIndex = dayIndex;
        Rewards = rewards;
        SizeDelta = new Vector2(width, Height);
        // Added first so it lies behind the card, and 22 units larger in both directions, which
        // leaves an 11 unit rim showing on each side.
        _glow = Add(new Image
        {
            Name = "Glow",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(width + 22f, Height + 22f),
            Color = Palette.Star.WithAlpha(0.85f),
            CornerRadius = 32f,
            Shadow = new UiShadow(Vector2.Zero, 16f, Palette.Star.WithAlpha(0.9f)),
            RaycastTarget = false,
        });
        // Also the ground of a collected card: SetState hides it only while the card is active.
        _inactiveObject = Add(UiLook.Stretch(new Image { Name = "Inactive", Color = PopupLook.Well, CornerRadius = 24f, BorderWidth = 3f, BorderColor = Color.Hex("#DCE3F0"), RaycastTarget = false }, 0f, 0f, 0f, 0f));
        _activeObject = Add(UiLook.Stretch(new Image
        {
            Name = "Active",
            Color = Color.White,
            Color2 = Color.Hex("#FFF6DA"),
            CornerRadius = 24f,
            BorderWidth = 5f,
            BorderColor = Palette.Ribbon,
            Shadow = new UiShadow(new Vector2(0f, 4f), 8f, new Color(0f, 0f, 0f, 0.18f)),
            RaycastTarget = false,
        }, 0f, 0f, 0f, 0f));
        // Spans the card's width less 16 and fills 8 to 44 from the top, which leaves 6 units
        // before the rewards begin at 50.
        _header = Add(new Image
        {
            Name = "Header",
            AnchorMin = new Vector2(0f, 0f),
            AnchorMax = new Vector2(1f, 0f),
            Pivot = Anchors.Top,
            AnchoredPosition = new Vector2(0f, 8f),
            SizeDelta = new Vector2(-16f, 36f),
            CornerRadius = 16f,
            RaycastTarget = false,
        });
        // A child of the header, so hiding the header would hide the day as well; SetState clears
        // the header's colour instead.
        _dayLabel = _header.Add(PopupLook.Label("Day " + (dayIndex + 1).ToString(CultureInfo.InvariantCulture), Palette.CaptionSize - 4f));

        // The rewards share the card below its header, each centred in an equal slot.
        const float SharedIconSize = 58f;
        _views = new RewardCountView[rewards.Length];
        var row = Add(UiLook.Stretch(new HorizontalLayoutGroup { Name = "Rewards", ForceExpand = true }, 0f, 50f, 0f, 0f));
        // Max keeps the slot finite for an empty array. On a 130 wide card with two rewards the
        // slot is 65, which leaves 59, so the shared size of 58 applies; three rewards there would
        // shrink to about 37.
        float slot = width / Math.Max(1, rewards.Length);
        // Shared rewards are one size on every card, so a narrow card's pair matches the wide card's three.
        float icon = rewards.Length == 1 ? 76f : Math.Min(SharedIconSize, slot - 6f);
        for (int i = 0; i < rewards.Length; i++)
        {
            var view = row.Add(new RewardCountView(icon, rewards.Length == 1 ? 30f : 24f, onColour: false));
            view.Setup(rewards[i].Item, rewards[i].Count);
            _views[i] = view;
        }

        // Added after the header and rewards so its half-clear white pales them; the ring,
        // twinkles and tick are its children and show only with it.
        _collectedObject = Add(UiLook.Stretch(new Image { Name = "Collected", Color = Color.White.WithAlpha(0.55f), CornerRadius = 24f, RaycastTarget = false }, 0f, 0f, 0f, 0f));
        // A corner radius of half the size turns the square into a circle, and the clear fill
        // leaves just its border. It stays at zero alpha until the effect plays.
        _ring = _collectedObject.Add(new Image
        {
            Name = "Ring",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, 18f),
            SizeDelta = new Vector2(96f, 96f),
            CornerRadius = 48f,
            Color = Color.Clear,
            BorderWidth = 6f,
            BorderColor = Palette.Primary,
            Alpha = 0f,
            RaycastTarget = false,
        });
        for (int i = 0; i < _twinkles.Length; i++)
            _twinkles[i] = _collectedObject.Add(new Image
            {
                Name = "Twinkle",
                Anchor = Anchors.Center,
                Pivot = Anchors.Center,
                AnchoredPosition = new Vector2(0f, 18f),
                SizeDelta = new Vector2(26f, 26f),
                Texture = GiftBoxPictures.Twinkle,
                Color = Palette.Star,
                Alpha = 0f,
                RaycastTarget = false,
            });
        // Added after the ring and twinkles so they burst out from behind it.
        _tick = _collectedObject.Add(new Image
        {
            Name = "Tick",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, 18f),
            SizeDelta = new Vector2(72f, 72f),
            Texture = PopupIcons.Check.Tinted(Palette.Primary),
            PreserveAspect = true,
            RaycastTarget = false,
        });
        // Must stay last, because SetState touches the parts created above, the reward views
        // included.
        SetState(DailyRewardCardState.Inactive);
    }

    public int DayIndex { get; }
    public DailyReward[] Rewards { get; }
    public DailyRewardCardState State { get; private set; }
    public bool GlowVisible => _glow.Visible;
    public bool CollectedVisible => _collectedObject.Visible;
    public IReadOnlyList<RewardCountView> Views => _views;

    /// <summary>
    /// Sets the whole resting look whatever the state was before, without any landing effect, so a
    /// day collected earlier simply appears with its tick in place.
    /// </summary>
    public void SetState(DailyRewardCardState state)
    {
        State = state;
        // The glow's pulse loops without end, so it has to be stopped when the card leaves Active,
        // and before a second Active call starts another on the same image.
        _glow.KillTweens();
        _glow.Visible = state == DailyRewardCardState.Active;
        _activeObject.Visible = state == DailyRewardCardState.Active;
        _inactiveObject.Visible = state != DailyRewardCardState.Active;
        _collectedObject.Visible = state == DailyRewardCardState.Collected;
        _header.Color = state == DailyRewardCardState.Active ? Palette.Ribbon : Color.Clear;
        _header.EdgeColor = state == DailyRewardCardState.Active ? Palette.RibbonEdge : null;
        _header.EdgeHeight = 4f;
        if (state == DailyRewardCardState.Active) _dayLabel.OnColour(2.5f);
        else
        {
            // Undoes the ribbon styling by hand, since the same label goes from active to
            // collected when today's reward is taken.
            _dayLabel.Color = PopupLook.Subtle;
            _dayLabel.OutlineWidth = 0f;
        }
        // Only days to come are faded here; collected rewards are already paled by the layer over
        // them.
        foreach (var view in _views) view.Alpha = state == DailyRewardCardState.Inactive ? 0.8f : 1f;
        _tick.LocalScale = Vector2.One;
        _tick.Alpha = 1f;
        _ring.Alpha = 0f;
        foreach (var t in _twinkles) t.Alpha = 0f;
        if (state == DailyRewardCardState.Active)
        {
            // The same values the pulse ends on, so neither its start nor its repeat jumps.
            _glow.Alpha = 0.55f;
            _glow.LocalScale = Vector2.One;
            // Swells for 0.7 seconds and shrinks for 0.7, with fade and scale joined in each half.
            // SetTarget ties the sequence to the glow, which is how KillTweens finds it.
            Tween.Sequence()
                .Append(_glow.FadeTo(1f, 0.7f).SetEase(Ease.InOutSine))
                .Join(_glow.ScaleTo(1.04f, 0.7f).SetEase(Ease.InOutSine))
                .Append(_glow.FadeTo(0.55f, 0.7f).SetEase(Ease.InOutSine))
                .Join(_glow.ScaleTo(1f, 0.7f).SetEase(Ease.InOutSine))
                .SetLoops(-1)
                .SetTarget(_glow);
        }
    }

    /// <summary>Turns the card collected with the tick landing and a burst around it.</summary>
    public Sequence PlayCollectedEffect()
    {
        // Has to come before the start values below, since it puts the tick at full size and hides
        // the ring and twinkles.
        SetState(DailyRewardCardState.Collected);
        _tick.LocalScale = new Vector2(2.2f);
        _tick.Alpha = 0f;
        _ring.LocalScale = new Vector2(0.5f);
        _ring.Alpha = 1f;
        // The tick shrinks onto the card over 0.3 seconds, and the ring starts at 0.2, just before
        // it settles, so the burst seems to come from the landing.
        var effect = Tween.Sequence().SetTarget(_tick)
            .Append(_tick.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack))
            .Join(_tick.FadeTo(1f, 0.15f))
            .Insert(0.2f, _ring.ScaleTo(1.7f, 0.45f).SetEase(Ease.OutQuad))
            .Insert(0.2f, _ring.FadeTo(0f, 0.45f));
        for (int i = 0; i < _twinkles.Length; i++)
        {
            var t = _twinkles[i];
            // A quarter turn apart starting at 45 degrees, so the four fly out along the
            // diagonals; the first ends about 44 units across and 44 down from its start.
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var home = new Vector2(0f, 18f);
            // An earlier run leaves the twinkles 62 units out and SetState doesn't move them back,
            // so they are brought home here.
            t.AnchoredPosition = home;
            t.LocalScale = new Vector2(0.4f);
            t.Alpha = 1f;
            // Moves from 0.22 to 0.62 seconds and fades from 0.45 to 0.70, which makes 0.70 the
            // length of the whole effect. The popup's one second wait before granting covers it,
            // so keep the two in step.
            effect.Insert(0.22f, t.MoveTo(home + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 62f, 0.4f).SetEase(Ease.OutQuad))
                .Insert(0.22f, t.ScaleTo(1.2f, 0.25f))
                .Insert(0.45f, t.FadeTo(0f, 0.25f));
        }
        return effect;
    }
}
