namespace Trivo.Game.Live.StarRally.Menu;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// The stars of a counted win flying into the rally icon: the stars gained pop up over the level
/// card, fly one after another into the icon's star, the rank moves, and the streak's multiplier
/// steps up when it grew. A lost streak shows its multiplier struck back to x1.
/// </summary>
public sealed class StarRallyMainMenuAnimator : UiElement
{
    public const string StreakValueFormat = "x{0}";
    public const string Collect = "Collect";
    public const string CollectLost = "Collect1";
    public const string RankUpdate = "RankUpdate";
    /// <summary>Where the stars come from, from the icon's star: towards the level card in the middle of the menu.</summary>
    public static readonly Vector2 FlyFrom = new(170f, 250f);
    private const int MaxFlyingStars = 6;

    private readonly Text _gained;
    private readonly Badge _multiplier;
    private readonly Image[] _stars = new Image[MaxFlyingStars];
    private readonly UiElement _target;
    private readonly Action<int> _showRank;
    private Action? _done;

    /// <param name="target">the icon's star, where the stars land</param>
    /// <param name="showRank">shows a rank on the icon</param>
    public StarRallyMainMenuAnimator(UiElement target, Action<int> showRank)
    {
        Name = "StarsGainedAnimator";
        _target = target;
        _showRank = showRank;
        AnchorMin = Anchors.TopLeft;
        AnchorMax = Anchors.BottomRight;
        SizeDelta = Vector2.Zero;
        for (int i = 0; i < _stars.Length; i++)
            _stars[i] = Add(PopupLook.Icon(PopupIcons.Star, 44f, Vector2.Zero, Anchors.TopLeft));
        foreach (var s in _stars) s.Visible = false;
        _gained = Add(UiLook.Label("", Palette.CounterSize, Palette.Star).OnColour(4f));
        _gained.Anchor = Anchors.TopLeft;
        _gained.SizeDelta = new Vector2(160f, 56f);
        _gained.Visible = false;
        _multiplier = Add(new Badge
        {
            Name = "Multiplier",
            Anchor = Anchors.TopLeft,
            Pivot = Anchors.Center,
            Size = new Vector2(40f, 24f),
            Color = Palette.Ribbon,
            FontSize = 18f,
            Visible = false,
        });
    }

    /// <summary>The text of the multiplier badge ("x4"), empty while hidden.</summary>
    public string MultiplierText => _multiplier.Visible ? _multiplier.Text : "";
    /// <summary>The stars shown as gained ("+12"), empty while hidden.</summary>
    public string GainedText => _gained.Visible ? _gained.Content : "";
    /// <summary>Which animation played last: <see cref="Collect"/>, <see cref="CollectLost"/> or none.</summary>
    public string? LastTrigger { get; private set; }
    public bool IsPlaying => _done != null;

    public static string FormatMultiplier(int multiplier) => string.Format(CultureInfo.InvariantCulture, StreakValueFormat, multiplier);

    /// <summary>Plays what the last level did to the rally; <paramref name="done"/> follows its end (at once when there is nothing to show).</summary>
    public void Show(PlayerProfile profile, int rankToShow, Action done)
    {
        this.KillTweens();
        int prev = StarRallyRules.GetStarRallyStarMultiplier(profile.BackupStarRallyWinStreak);
        int cur = StarRallyRules.GetStarRallyStarMultiplier(profile.StarRallyWinStreak);
        int stars = profile.StarRallyStarsEarnedInLastLevel;
        var home = Home();
        _multiplier.AnchoredPosition = home + new Vector2(24f, 20f);
        if (prev > 1 && cur == 1)
        {
            _done = done;
            LastTrigger = CollectLost;
            _multiplier.Visible = true;
            _multiplier.Color = Palette.Ink.WithAlpha(0.55f);
            _multiplier.Text = FormatMultiplier(prev);
            Tween.Sequence().SetTarget(this)
                .Append(_multiplier.ScaleTo(1.3f, 0.2f).SetEase(Ease.OutBack))
                .AppendCallback(() => _multiplier.Text = FormatMultiplier(1))
                .Append(_multiplier.ScaleTo(1f, 0.25f))
                .AppendInterval(1.2f)
                .AppendCallback(Finish);
            return;
        }
        if (stars <= 0)
        {
            done();
            return;
        }
        _done = done;
        LastTrigger = Collect;
        int gained = stars * prev;
        _multiplier.Color = Palette.Ribbon;
        _multiplier.Text = FormatMultiplier(prev);
        _multiplier.Visible = prev > 1;
        _gained.Content = "+" + gained.ToString(CultureInfo.InvariantCulture);
        _gained.AnchoredPosition = home + FlyFrom;
        _gained.Alpha = 1f;
        _gained.LocalScale = new Vector2(0.2f);
        _gained.Visible = true;
        var sequence = Tween.Sequence().SetTarget(this)
            .Append(_gained.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack));
        int flying = Math.Clamp(gained, 1, MaxFlyingStars);
        for (int i = 0; i < flying; i++)
        {
            var star = _stars[i];
            float at = 0.35f + 0.12f * i;
            var from = home + FlyFrom + new Vector2((i % 3 - 1) * 26f, (i / 3) * 22f);
            sequence.InsertCallback(at, () =>
            {
                star.AnchoredPosition = from;
                star.LocalScale = Vector2.One;
                star.Visible = true;
                SoundManager.i?.PlayOneShot(SoundName.StarRallyStarPop);
            });
            sequence.Insert(at, star.MoveTo(home, 0.55f).SetEase(Ease.InQuad));
            sequence.InsertCallback(at + 0.55f, () =>
            {
                star.Visible = false;
                SoundManager.i?.PlayOneShot(SoundName.StarRallyStarCollection);
            });
        }
        float landed = 0.35f + 0.12f * (flying - 1) + 0.6f;
        sequence.Insert(landed, _gained.FadeTo(0f, 0.25f));
        sequence.Insert(landed, _target.ScaleTo(1.2f, 0.12f));
        sequence.Insert(landed + 0.12f, _target.ScaleTo(1f, 0.15f));
        // The rank step: the new rank shows as the stars land.
        if (rankToShow > 0) sequence.InsertCallback(landed, () => _showRank(rankToShow));
        // The second part: the streak's multiplier steps up.
        if (prev != cur)
        {
            sequence.InsertCallback(landed + 0.3f, () =>
            {
                _multiplier.Visible = true;
                _multiplier.Text = FormatMultiplier(cur);
            });
            sequence.Insert(landed + 0.3f, _multiplier.ScaleTo(1.35f, 0.18f).SetEase(Ease.OutBack));
            sequence.Insert(landed + 0.48f, _multiplier.ScaleTo(1f, 0.2f));
            sequence.AppendInterval(0.6f);
        }
        else sequence.AppendInterval(0.3f);
        sequence.AppendCallback(Finish);
    }

    /// <summary>The rank changed while nothing else plays: the rank line pops.</summary>
    public void ShowRankUpdate(UiElement rank)
    {
        Tween.Sequence().SetTarget(rank)
            .Append(rank.ScaleTo(1.2f, 0.15f).SetEase(Ease.OutBack))
            .Append(rank.ScaleTo(1f, 0.15f));
    }

    /// <summary>Shows the current streak's multiplier on the icon while it counts (hidden at x1).</summary>
    public void ShowMultiplier(int multiplier)
    {
        if (IsPlaying) return;
        _multiplier.AnchoredPosition = Home() + new Vector2(24f, 20f);
        _multiplier.Color = Palette.Ribbon;
        _multiplier.LocalScale = Vector2.One;
        _multiplier.Text = FormatMultiplier(multiplier);
        _multiplier.Visible = multiplier > 1;
    }

    private Vector2 Home() => _target.AnchoredPosition + new Vector2(Parent?.SizeDelta.X / 2f ?? 0f, 0f);

    private void Finish()
    {
        foreach (var s in _stars) s.Visible = false;
        _gained.Visible = false;
        var done = _done;
        _done = null;
        done?.Invoke();
    }

    /// <summary>Stops what plays without reporting it done.</summary>
    public void Stop()
    {
        this.KillTweens();
        _multiplier.KillTweens();
        _done = null;
        foreach (var s in _stars) s.Visible = false;
        _gained.Visible = false;
    }
}
