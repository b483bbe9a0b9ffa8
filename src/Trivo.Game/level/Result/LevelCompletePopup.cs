namespace Trivo.Game.Level.Result;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Level.Continue;
using Trivo.Game.Level.Session;
using Trivo.Game.Monetisation.Ads;
using Trivo.Game.Net;
using Trivo.Game.Notifications;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>The won level: its stars pop in one by one, the time left and what was collected show, and Continue goes on.</summary>
public sealed class LevelCompletePopup : BasePopup
{
    /// <summary>The next level.</summary>
    public override UiElement? MoveOnButton => ContinueButton;

    public const float StarDelay = 0.35f;
    public const float StarStep = 0.3f;
    public static readonly string[] GratificationTexts = ["Amazing!", "Well Done!", "Great Job!"];

    private Text _title = null!;
    private Text _levelLabel = null!;
    private Text _timeLeftLabel = null!;
    private Text _foregroundText = null!;
    private readonly Image[] _stars = new Image[3];
    private UiElement _rewardPanel = null!;
    private CollectablesRow _collectables = null!;
    private UiElement _duckRush = null!;
    private DuckDashSliderUI _slider = null!;
    public DuckDashSliderUI DuckDash => _slider;
    public UiElement CollectablesPanel => _rewardPanel;
    public UiElement Panel => _panel;
    private LevelCompletePopupData? _data;
    private int _starSoundCount;

    public LevelCompletePopup() => Type = PopupType.LevelComplete;

    public Button ContinueButton { get; private set; } = null!;
    public LevelCompletePopupData? Data => _data;
    public string TimeLeftText => _timeLeftLabel.Content;
    public string LevelText => _levelLabel.Content;
    public string Gratification => _foregroundText.Content;
    /// <summary>Stars that have popped in so far.</summary>
    public int StarsShown => _starSoundCount;

    private const float FullHeight = 780f;
    private const float ShortHeight = 665f;
    /// <summary>How much taller the panel is with a duck dash bar.</summary>
    private const float DuckDashRoom = 190f;
    /// <summary>Room between the clock and the duck dash bar less the column's spacing: the egg stands above its bar.</summary>
    private const float EggRoom = 166f;
    /// <summary>How much taller again the panel is when the collectables' row stands above the duck dash (the duck dash alone leaves part of its room free).</summary>
    private const float RewardRowRoom = 60f;
    private Spacer _eggRoom = null!;
    private PanelColumn _column = null!;
    private Image _panel = null!;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(FullHeight, "Level complete!", out _title);
        _panel = body;
        UiElement stars, clock;
        _column = body.Add(new PanelColumn
        {
            Top = 70f, Bottom = 44f, Spacing = 20f,
            Children =
            {
                (_levelLabel = PopupLook.Line("", Palette.CaptionSize + 4f, 44f, PopupLook.Subtle)),
                (stars = new UiElement { Name = "Stars", SizeDelta = new Vector2(460f, 146f) }),
                (_foregroundText = PopupLook.Line("", Palette.TitleSize, 70f).OnColour(4f)),
                (clock = PopupLook.WellBox(new Vector2(320f, 70f))),
                (_rewardPanel = new UiElement { Name = "RewardPanel", Pivot = Anchors.Top, SizeDelta = new Vector2(460f, 120f) }),
                (_eggRoom = new Spacer(EggRoom)),
                (_duckRush = new UiElement { Name = "DuckRush", Pivot = Anchors.Top, SizeDelta = new Vector2(460f, 110f) }),
                Spacer.Push(),
                (ContinueButton = PopupLook.PrimaryButton("Continue", OnClickContinue)),
            },
        });
        for (int i = 0; i < 3; i++)
        {
            stars.Add(StarImage(i, UnearnedStar));
            _stars[i] = stars.Add(StarImage(i, PopupIcons.Star));
        }
        _foregroundText.Color = Palette.Star;
        _foregroundText.OutlineColor = Palette.CoinRim;
        clock.Add(PopupLook.Icon(PopupIcons.Clock, 50f, new Vector2(16f, 0f), Anchors.Left, Anchors.Left));
        _timeLeftLabel = clock.Add(PopupLook.Label("", Palette.CaptionSize + 4f));
        _timeLeftLabel.AnchoredPosition = new Vector2(28f, 0f);
        _collectables = _rewardPanel.Add(new CollectablesRow { Anchor = Anchors.Center, Pivot = Anchors.Center });
        _slider = _duckRush.Add(new DuckDashSliderUI { Anchor = Anchors.Center, Pivot = Anchors.Center });
        return body;
    }

    private static readonly PictureCache _pictures = new();

    /// <summary>
    /// The place of a star not earned: the star's outline in a cool grey, so it reads as empty beside
    /// the gold ones instead of as a duller gold.
    /// </summary>
    public static TextureData UnearnedStar => _pictures.Get("star-unearned", static () =>
    {
        const int size = PopupIcons.Size;
        float cx = size / 2f, cy = size / 2f + size * 0.03f, outer = size * 0.48f;
        // The rim is the whole star, the face a smaller one over it. The star is five pieces: each is
        // drawn a little smaller and grown back, so their seams stay solid instead of half-covered.
        static IconPainter.Shape Star(float cx, float cy, float outer) => IconPainter.Grow(IconPainter.Star(cx, cy, outer - 1.5f, (outer - 1.5f) * 0.48f), 1.5f);
        return new IconPainter(size)
            .Fill(Star(cx, cy, outer), Color.Hex("#B9C1D1"))
            .Fill(Star(cx, cy + 0.5f, outer - 10f), Color.Hex("#DDE2EC"))
            .ToTexture("star-unearned");
    });

    private static Image StarImage(int i, TextureData picture) => new()
    {
        Name = "Star" + i,
        Anchor = Anchors.Top,
        Pivot = Anchors.Center,
        AnchoredPosition = new Vector2((i - 1) * 150f, i == 1 ? 56f : 80f),
        SizeDelta = i == 1 ? new Vector2(170f, 170f) : new Vector2(136f, 136f),
        Rotation = (i - 1) * 14f,
        Texture = picture,
        PreserveAspect = true,
        RaycastTarget = false,
    };

    public override void Initialize(PopupData? data)
    {
        _data = data as LevelCompletePopupData ?? new LevelCompletePopupData { Star = 1, Level = LevelPlace.CurrentLevel - 1 };
        _uiBlocked = false;
        int t = Math.Max(0, _data.TimeLeft);
        _timeLeftLabel.Content = string.Create(CultureInfo.InvariantCulture, $"{t / 60}m {t % 60:D2}s left");
        _levelLabel.Content = "Level " + _data.Level.ToString(CultureInfo.InvariantCulture);
        _foregroundText.Content = GratificationTexts[App.Random.Next(GratificationTexts.Length)];
        _starSoundCount = 0;
        foreach (var star in _stars)
        {
            star.KillTweens();
            star.Visible = false;
        }
        bool any = _data.Collectables > 0 || _data.DailyChallengeCollectable > 0;
        _rewardPanel.Visible = any;
        if (any) _collectables.Fill(_data.Collectables, _data.DailyChallengeCollectable);

        var profile = ActivePlayer.Profile;
        _duckRush.Visible = profile != null && profile.CurrentLevel > GameRules.DuckDashStartLevel + 1 && profile.BackupDuckDashLevel <= 3;
        // Without collectables or a duck dash the panel closes up under the clock; a duck dash's egg
        // stands above its bar, so the panel grows for it, and grows again when the collectables'
        // row stands between the clock and the egg.
        // Both together sit a little closer, so the panel still fits a short screen.
        bool both = any && _duckRush.Visible;
        float below = both ? RewardRowRoom : 0f;
        _column.Spacing = both ? 10f : 20f;
        _rewardPanel.SizeDelta = new Vector2(460f, both ? 96f : 120f);
        // The egg's room keeps its height when the gaps around it close up.
        float eggRoom = both ? EggRoom + 20f : EggRoom;
        _eggRoom.SizeDelta = new Vector2(eggRoom, eggRoom);
        float height = _duckRush.Visible ? FullHeight + DuckDashRoom + below : any ? FullHeight : ShortHeight;
        _panel.SizeDelta = new Vector2(PopupLook.PanelWidth, height);
        _eggRoom.Visible = _duckRush.Visible;
        if (_duckRush.Visible) ShowDuckDash(profile!.BackupDuckDashLevel);
        if (profile != null)
        {
            profile.GamesPlayedInSessionCount++;
            profile.Save(false);
            NotificationsHelper.Instance?.SetLocalNotifications();
        }
        WhenShown(PlayStars);
    }

    /// <summary>The streak grows by this win: the next egg shows and the bar fills one more step.</summary>
    private void ShowDuckDash(int b)
    {
        _slider.Show(Math.Min(b + 1, DuckDashSliderUI.Steps));
        if (b >= DuckDashSliderUI.Steps) return;
        var markers = _slider.RewardObjects;
        _slider.SetValue(b);
        markers[b].Visible = false;
        if (b > 0) markers[b - 1].Visible = true;
        Tween.Float(b, b + 1, 1.5f, _slider.SetValue).SetEase(Ease.InBack).SetTarget(_slider).OnComplete(() =>
        {
            if (b > 0) markers[b - 1].Visible = false;
            markers[b].Visible = true;
        });
    }

    private void PlayStars()
    {
        int stars = Math.Clamp(_data?.Star ?? 1, 1, 3);
        var sequence = Tween.Sequence().AppendInterval(StarDelay).SetTarget(_body);
        for (int i = 0; i < stars; i++)
        {
            var star = _stars[i];
            sequence.AppendCallback(() =>
            {
                star.Visible = true;
                star.LocalScale = new Vector2(2.2f);
                star.Alpha = 0f;
                star.ScaleTo(1f, StarStep).SetEase(Ease.OutBack);
                star.FadeTo(1f, StarStep * 0.5f);
                PlaySFX();
            }).AppendInterval(StarStep);
        }
    }

    private static readonly SoundName[] _sounds = [SoundName.Star1, SoundName.Star2, SoundName.Star3];

    /// <summary>One call per star as it lands: the star sounds play in turn, each a step higher.</summary>
    public void PlaySFX()
    {
        SoundManager.i?.PlayOneShot(_sounds[_starSoundCount % _sounds.Length]);
        _starSoundCount++;
    }

    public void OnClickContinue()
    {
        if (!AcceptClick()) return;
        var p = ActivePlayer.Profile;
        if (p != null && AdOffers.InterstitialDueAfterWin(p))
        {
            InterstitialWait.Show(Placement, p.CurrentLevel, p.TryAgainCount, () =>
            {
                ServerEventsHelper.QueueInterstitialAd();
                App.Routines.Invoke(this, nameof(Leave), 0.1f, Leave);
            });
            return;
        }
        Leave();
    }

    public const string Placement = "level_complete";

    private static void Leave()
    {
        // The first level leads straight into the second.
        if (LevelPlace.CurrentLevel == 2) LevelExit.RestartLevel();
        else LevelExit.ToMainMenu();
    }
}
