namespace Trivo.Game.Level.Interface;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Level.Session;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// The Star Rally's meter in the top bar of a level that counts for the rally: a bar of the time
/// left with a marker per star, the markers of the stars the level would give now lit, and those
/// stars times the streak's multiplier, which is what the rally would get. It stands still under
/// frost while a time freeze runs, like the clock, and stops when the level ends.
/// </summary>
public sealed class StarMeterUI : Image
{
    public const float Width = 124f, Height = 76f;
    private const float BarWidth = 100f, BarHeight = 12f;
    /// <summary>The second star's marker; the third's depends on the level's length.</summary>
    public const float SecondStarFraction = GameManager.SecondStarShare;
    public const float LowTimeSeconds = 30f;
    public static readonly Color NormalBar = new(67 / 255f, 206 / 255f, 106 / 255f, 1f);
    public static readonly Color LowTimeBar = new(245 / 255f, 57 / 255f, 80 / 255f, 1f);
    public static readonly Color FrozenBar = Color.Hex("#8FD3FF");

    private readonly ProgressBar _slider;
    private readonly Image[] _markers = new Image[3];
    private readonly Text _gained;
    private readonly Badge _multiplier;
    private readonly FrameCallback _step;
    private readonly Action<EventData> _onLevelEnded;
    private float _duration;
    private float _thirdStarFraction = 0.6f;
    private int _multiplierValue = 1;
    private bool _attached, _setUp, _stopped;

    public StarMeterUI()
    {
        Name = "StarMeterUI";
        SizeDelta = new Vector2(Width, Height);
        Color = UiLook.Panel;
        CornerRadius = 26f;
        Shadow = UiShadow.Panel;
        RaycastTarget = false;
        Visible = false;
        _step = Step;
        _onLevelEnded = _ => Stop();
        Add(PopupLook.Icon(PopupIcons.Star, 24f, new Vector2(20f, 24f), Anchors.TopLeft, Anchors.Center)).Name = "GainedStar";
        _gained = Add(UiLook.Label("", 26f, Palette.Ink));
        _gained.Name = "Gained";
        _gained.Anchor = Anchors.TopLeft;
        _gained.Pivot = Anchors.Left;
        _gained.AnchoredPosition = new Vector2(34f, 24f);
        _gained.SizeDelta = new Vector2(48f, 30f);
        _gained.BestFit = true;
        _gained.MinFontSize = 14f;
        _gained.HorizontalAlign = HorizontalAlign.Left;
        _multiplier = Add(new Badge
        {
            Name = "Multiplier",
            Anchor = Anchors.TopRight,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(-26f, 24f),
            Size = new Vector2(42f, 26f),
            Color = Palette.Ribbon,
            FontSize = 18f,
        });
        _slider = Add(new ProgressBar
        {
            Name = "Slider",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Bottom,
            AnchoredPosition = new Vector2(0f, -14f),
            Size = new Vector2(BarWidth, BarHeight),
            CornerRadius = BarHeight / 2f,
            Color = Palette.Ink.WithAlpha(0.25f),
            Inset = 2f,
            FillEnd = FillEnd.Round,
            FillColor = NormalBar,
            Value = 1f,
        });
        for (int i = 0; i < _markers.Length; i++)
        {
            _markers[i] = _slider.Add(PopupLook.Icon(PopupIcons.Star, 18f, Vector2.Zero, Anchors.Left, Anchors.Center));
            _markers[i].Name = "Star" + (i + 1);
        }
        PlaceMarkers();
    }

    /// <summary>The stars the level would give now (1 to 3); 0 before it is set up.</summary>
    public int Stars { get; private set; }
    public int Multiplier => _multiplierValue;
    public string GainedText => _gained.Content;
    public string MultiplierText => _multiplier.Visible ? _multiplier.Text : "";
    public float SliderValue => _slider.Value;
    public Color BarColor => _slider.FillColor;
    public bool IsFrozen { get; private set; }
    public float ThirdStarFraction => _thirdStarFraction;
    public int LitMarkers => _markers.Count(m => m.Alpha > 0.9f);

    /// <summary>The third star's marker for a level of <paramref name="duration"/> seconds: further right for longer levels.</summary>
    public static float ThirdStarFractionFor(float duration) => GameManager.ThirdStarShare(duration);

    /// <summary>The stars for <paramref name="timeLeft"/> of <paramref name="duration"/>: the win's own count.</summary>
    public static int StarsFor(float duration, float timeLeft) => GameManager.GetStarCount(duration, timeLeft);

    /// <summary>Follows the level from its start; shows only when the level counts for the rally.</summary>
    public void Attach()
    {
        if (_attached) return;
        _attached = true;
        UpdateManager.Make().RegisterUpdate(_step);
        EventManager.Instance.Listen(Events.GameEvents.LevelEnded, _onLevelEnded);
    }

    public void Release()
    {
        Stop();
        if (!_attached) return;
        _attached = false;
        EventManager.Instance?.RemoveListener(Events.GameEvents.LevelEnded, _onLevelEnded);
    }

    private void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        UpdateManager.Instance?.UnregisterUpdate(_step);
    }

    private void SetUp(GameManager game)
    {
        _setUp = true;
        Visible = ActivePlayer.MetaData.CanAddScoreToStarRallyEvent && ActivePlayer.Profile != null;
        if (!Visible)
        {
            Stop();
            return;
        }
        _duration = Math.Max(1f, game.CurrentLevel?.Duration ?? 1);
        _thirdStarFraction = ThirdStarFractionFor(_duration);
        PlaceMarkers();
        // The streak set aside when the level started is what a win multiplies by.
        _multiplierValue = StarRallyRules.GetStarRallyStarMultiplier(ActivePlayer.Profile!.BackupStarRallyWinStreak);
        _multiplier.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", _multiplierValue);
        _multiplier.Visible = _multiplierValue > 1;
        SetNormal();
        Show((float)game.LevelTimer.TimeLeft);
    }

    private void Step()
    {
        if (GameManager.Instance is not { } game) return;
        if (!_setUp)
        {
            if (!game.IsGameStarted) return;
            SetUp(game);
            if (!Visible) return;
        }
        // Stands still while the level is paused or the clock is frozen, as the clock does.
        if (game.IsFreezeRunning)
        {
            if (!IsFrozen) SetFrozen();
            return;
        }
        if (IsFrozen) SetNormal();
        if (!game.LevelTimer.IsStarted()) return;
        Show((float)game.LevelTimer.TimeLeft);
    }

    private void Show(float timeLeft)
    {
        if (timeLeft < 0f) return;
        _slider.Value = timeLeft / _duration;
        _slider.FillColor = timeLeft > LowTimeSeconds ? NormalBar : LowTimeBar;
        int stars = StarsFor(_duration, timeLeft);
        if (stars == Stars) return;
        Stars = stars;
        for (int i = 0; i < _markers.Length; i++) _markers[i].Alpha = i < stars ? 1f : 0.35f;
        _gained.Content = "+" + (stars * _multiplierValue).ToString(CultureInfo.InvariantCulture);
    }

    public void SetFrozen()
    {
        IsFrozen = true;
        _slider.FillColor = FrozenBar;
    }

    public void SetNormal()
    {
        IsFrozen = false;
        _slider.FillColor = NormalBar;
    }

    private void PlaceMarkers()
    {
        float inner = BarWidth;
        // The first star is held from the start; the others where the time left stops giving them.
        float[] at = [0f, SecondStarFraction, _thirdStarFraction];
        for (int i = 0; i < _markers.Length; i++) _markers[i].AnchoredPosition = new Vector2(at[i] * inner, 0f);
    }
}
