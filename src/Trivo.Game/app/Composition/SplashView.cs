/*
 * Builds the splash picture in code and plays it as one timed sequence, beside a loading bar that
 * follows the start-up. Bind supplies the scene controller and the intro; Start then creates the
 * canvas items in their hidden or empty state, schedules the tweens that reveal them, and
 * registers a per-frame callback for the bar. The two run independently: the sequence ends by
 * notifying the intro, while the bar only reads SplashScene's readiness and elapsed time.
 * OnDestroy stops both.
 */
namespace Trivo.Game.App.Composition;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Widgets;

/// <summary>
/// What the splash shows: the wordmark's letters drop in one by one, three matching tokens slide together
/// and merge into a star, the tagline fades in; the loading bar fills as the start-up waits. The last step
/// of the animation calls the intro's end hook.
/// </summary>
public sealed class SplashView : Behaviour
{
    /// <summary>
    /// Its length also sets the timeline: a further letter delays the token merge and what follows
    /// it by 0.11 seconds.
    /// </summary>
    private const string Wordmark = "Trivo";
    private const float LetterSize = 170f;
    /// <summary>
    /// Width left for the fill: the track is made 12 wider, twice its Inset of 6.
    /// </summary>
    private const float BarWidth = 360f;

    private static readonly Color[] LetterColours =
    [
        Color.Hex("#FF7A45"), Color.Hex("#FFC928"), Color.Hex("#3DBE5A"), Color.Hex("#3C8CE7"), Color.Hex("#FF4D6D"),
    ];

    private SplashScene? _splash;
    private IntroAnimation? _intro;
    private ProgressBar? _bar;
    private Sequence? _sequence;
    private FrameCallback? _progress;

    /// <summary>
    /// SplashSceneBuilder calls this while it assembles the node. Without it the null checks leave
    /// the bar still and the end callback does nothing, so the intro would not be told that the
    /// animation ended.
    /// </summary>
    public void Bind(SplashScene splash, IntroAnimation intro)
    {
        _splash = splash;
        _intro = intro;
    }

    /// <summary>
    /// Items are created first because the tweens start from their positions and scales. Insert
    /// takes times counted from the start of the sequence, so the parts below may overlap freely.
    /// </summary>
    protected override void Start()
    {
        var canvas = Node.AddBehaviour(new Canvas { SortOrder = 0 });
        canvas.Add(new Image
        {
            Name = "Sky", AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.BottomRight, SizeDelta = Vector2.Zero,
            Color = Palette.SkyTop, Color2 = Palette.SkyBottom, RaycastTarget = false,
        });
        // Added before the wordmark so that the circles lie behind it.
        AddBubbles(canvas);

        var letters = AddWordmark(canvas);
        var tokens = AddTokens(canvas, out var star);
        var tagline = canvas.Add(new Text
        {
            Name = "Tagline", Anchor = new Vector2(0.5f, 0.5f), AnchoredPosition = new Vector2(0, 210), SizeDelta = new Vector2(560, 60),
            Content = "Tap. Match. Merge.", FontSize = 40, Alpha = 0f,
        }.OnColour(4f));
        AddLoadingBar(canvas);

        var seq = Tween.Sequence().AppendInterval(0.2f);
        for (int i = 0; i < letters.Length; i++)
        {
            var letter = letters[i];
            // The resting place must be read before the letter is moved 420 units up (y grows
            // downwards), since the drop tween ends there.
            var home = letter.AnchoredPosition;
            letter.AnchoredPosition = home - new Vector2(0, 420);
            // Neighbouring letters lean opposite ways and straighten during the fall.
            letter.Rotation = i % 2 == 0 ? -14f : 12f;
            // Letters start 0.11 seconds apart: the five begin at 0.2, 0.31, 0.42, 0.53 and 0.64.
            float at = 0.2f + i * 0.11f;
            seq.Insert(at, letter.FadeTo(1f, 0.15f));
            seq.Insert(at, letter.MoveTo(home, 0.55f).SetEase(Ease.OutBounce));
            seq.Insert(at + 0.25f, letter.RotateTo(0f, 0.35f).SetEase(Ease.OutBack));
        }
        // With five letters this is 0.2 + 0.55 + 0.45 = 1.2 seconds, just after the last letter
        // lands at 1.19.
        float merge = 0.2f + letters.Length * 0.11f + 0.45f;
        for (int i = 0; i < tokens.Length; i++)
        {
            // The tokens pop up at 0.90, 0.96 and 1.02, and the last reaches full size at 1.27,
            // before the slide to the centre begins at 1.30.
            seq.Insert(merge - 0.3f + i * 0.06f, tokens[i].ScaleTo(1f, 0.25f).SetEase(Ease.OutBack));
            seq.Insert(merge + 0.1f, tokens[i].MoveTo(new Vector2(0, tokens[i].AnchoredPosition.Y), 0.22f).SetEase(Ease.InBack));
            // Shrinking starts at 1.52, exactly when the slide ends; the star begins growing 0.02
            // seconds later, which makes the tokens seem to turn into it.
            seq.Insert(merge + 0.32f, tokens[i].ScaleTo(0f, 0.12f));
        }
        seq.Insert(merge + 0.34f, star.ScaleTo(1.25f, 0.2f).SetEase(Ease.OutBack));
        seq.Insert(merge + 0.54f, star.ScaleTo(1f, 0.15f));
        seq.Insert(merge + 0.34f, star.RotateTo(360f, 0.6f).SetEase(Ease.OutCubic));
        seq.Insert(merge + 0.5f, tagline.FadeTo(1f, 0.35f));
        // The star's spin is the last tween to finish, at 1.54 + 0.6 = 2.14 seconds, so this pause
        // holds the finished picture before the callback.
        seq.AppendInterval(0.35f);
        // SplashScene does not hand over until its intro has completed, so this callback must stay
        // the last step.
        seq.AppendCallback(() => _intro?.OnAnimationEnd());
        _sequence = seq;

        _progress = UpdateProgress;
        UpdateManager.Make().RegisterUpdate(_progress);
    }

    /// <summary>
    /// The callback field is null if Start has not run, and the update manager may already be gone,
    /// hence both checks.
    /// </summary>
    protected override void OnDestroy()
    {
        _sequence?.Kill();
        if (_progress != null) UpdateManager.Instance?.UnregisterUpdate(_progress);
    }

    /// <summary>
    /// Elapsed time grows only while a new player waits for an experiment group: 2.5 of 5 seconds
    /// aims at half. For a returning player the target stays 0 until the systems are ready, then
    /// becomes 1. The hand-over does not wait for the bar to fill.
    /// </summary>
    private void UpdateProgress()
    {
        if (_bar == null || _splash == null) return;
        // The bar shows the start-up wait: full once the dependent systems are ready.
        float t = _splash.SystemsReady ? 1f : MathUtil.Clamp01(_splash.TimeElapsed / SplashScene.WAIT_TIME);
        float shown = _bar.Value;
        // Closes part of the remaining gap each frame: about a sixth at 60 frames a second. The
        // clamp makes a frame of 0.1 seconds or longer land on the target instead of overshooting.
        _bar.Value = shown + (t - shown) * MathUtil.Clamp01(App.Time.UnscaledDeltaTime * 10f);
    }

    /// <summary>
    /// Measures first, because the total width is needed to centre the word. Widths of 106 and 86
    /// give a total of 192, a start at -96 and letter centres at -43 and 53.
    /// </summary>
    private static Text[] AddWordmark(Canvas canvas)
    {
        var font = App.Canvases.Fonts.Bold;
        float total = 0f;
        var widths = new float[Wordmark.Length];
        for (int i = 0; i < Wordmark.Length; i++)
        {
            // The 6 is spacing after the letter; measuring must use the same size as the FontSize
            // below.
            widths[i] = font.Advance(Wordmark[i], LetterSize) + 6f;
            total += widths[i];
        }
        var letters = new Text[Wordmark.Length];
        float x = -total / 2f;
        for (int i = 0; i < Wordmark.Length; i++)
        {
            letters[i] = canvas.Add(new Text
            {
                Name = "Letter" + Wordmark[i], Anchor = new Vector2(0.5f, 0.5f),
                AnchoredPosition = new Vector2(x + widths[i] / 2f, -110), SizeDelta = new Vector2(widths[i] + 40, LetterSize * 1.3f),
                Content = Wordmark[i].ToString(), FontSize = LetterSize, Alpha = 0f,
                Color = LetterColours[i % LetterColours.Length], OutlineColor = Color.White, OutlineWidth = 9f,
            });
            x += widths[i];
        }
        return letters;
    }

    /// <summary>
    /// Places the tokens at x -96, 0 and 96, with the star at the middle one's position, where they
    /// meet. Zero scale hides them all until the sequence enlarges them.
    /// </summary>
    private static Image[] AddTokens(Canvas canvas, out Image star)
    {
        var tokens = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            tokens[i] = canvas.Add(new Image
            {
                Name = "Token" + i, Anchor = new Vector2(0.5f, 0.5f), AnchoredPosition = new Vector2((i - 1) * 96f, 80),
                SizeDelta = new Vector2(72, 72), CornerRadius = 36, Color = Palette.Heart, EdgeColor = Color.Hex("#D63A57"), EdgeHeight = 6,
                LocalScale = Vector2.Zero, RaycastTarget = false, Shadow = UiShadow.Panel,
            });
        }
        star = canvas.Add(new Image
        {
            Name = "MergeStar", Anchor = new Vector2(0.5f, 0.5f), AnchoredPosition = new Vector2(0, 80), SizeDelta = new Vector2(96, 96),
            Texture = StarPicture.Get(), Color = Color.White, LocalScale = Vector2.Zero, RaycastTarget = false,
        });
        return tokens;
    }

    private void AddLoadingBar(Canvas canvas)
    {
        // The fill grows from its round end, which shows from the first frame.
        _bar = canvas.Add(new ProgressBar
        {
            Name = "LoadingTrack", Anchor = new Vector2(0.5f, 1f), AnchoredPosition = new Vector2(0, -150), Size = new Vector2(BarWidth + 12, 36),
            CornerRadius = 18, Color = new Color(1f, 1f, 1f, 0.35f), Inset = 6, FillEnd = FillEnd.Grow, ShowsEmptyEnd = true,
            FillColor = Palette.Star, FillColor2 = Palette.Coin,
        });
        canvas.Add(new Text
        {
            Name = "LoadingLabel", Anchor = new Vector2(0.5f, 1f), AnchoredPosition = new Vector2(0, -100), SizeDelta = new Vector2(400, 40),
            Content = "Loading", FontSize = Palette.CaptionSize,
        }.OnColour(3f));
    }

    private static void AddBubbles(Canvas canvas)
    {
        // Soft circles behind the wordmark, placed from a fixed pattern so every start looks the same.
        ReadOnlySpan<(float X, float Y, float R, float A)> bubbles =
        [
            (-230, -430, 90, 0.10f), (240, -330, 60, 0.12f), (-260, 140, 70, 0.08f), (250, 250, 110, 0.09f),
            (-120, 400, 50, 0.10f), (160, -520, 40, 0.14f), (40, 470, 80, 0.07f),
        ];
        foreach (var b in bubbles)
        {
            // A corner radius of half the side turns the square into a circle, so R is the
            // bubble's radius.
            canvas.Add(new Image
            {
                Anchor = new Vector2(0.5f, 0.5f), AnchoredPosition = new Vector2(b.X, b.Y), SizeDelta = new Vector2(b.R * 2),
                CornerRadius = b.R, Color = new Color(1f, 1f, 1f, b.A), RaycastTarget = false,
            });
        }
    }
}
