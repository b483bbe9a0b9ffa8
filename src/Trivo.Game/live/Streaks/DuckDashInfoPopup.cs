namespace Trivo.Game.Live.Streaks;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// Explains the duck dash the first time a streak starts: win levels in a row and each of the three
/// eggs hatches more wands and hourglasses at the start of the next level. The eggs open one by one
/// when the popup is shown and close again as it goes.
/// </summary>
public sealed class DuckDashInfoPopup : BasePopup
{
    public override UiElement? MoveOnButton => ContinueButton;

    public const float EggInterval = 0.2f;
    private const float PanelHeight = 820f;

    private readonly DuckEggView[] _eggs = new DuckEggView[DuckEggView.Levels];
    private bool _continueClicked;

    public DuckDashInfoPopup()
    {
        Type = PopupType.DuckDashInfo;
        Animation = AnimationStyle.Drop;
    }

    public Action? OnClickContinueCallback { get; set; }
    public IReadOnlyList<DuckEggView> Eggs => _eggs;
    public Button ContinueButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(PanelHeight, "Duck Dash", out _);
        CloseButton = body.Add(PopupLook.CloseButton(OnClickClose));
        Image well;
        Text note;
        body.Add(new PanelColumn
        {
            Top = 78f, Bottom = 36f, Spacing = 15f,
            Children =
            {
                PopupLook.Line("Win levels in a row to hatch the eggs!", Palette.BodySize, 92f),
                (well = PopupLook.WellBox(new Vector2(500f, 330f))),
                (note = PopupLook.Line("Each egg hatches more magic wands and hourglasses at the start of your next level.",
                    Palette.CaptionSize + 2f, 110f, PopupLook.Subtle)),
                Spacer.Push(),
                (ContinueButton = PopupLook.PrimaryButton("Continue", OnClickContinue)),
            },
        });
        note.WordWrap = true;
        // The three eggs side by side, each over its number of wins.
        var eggs = well.Add(new HorizontalLayoutGroup
        {
            Name = "Eggs", Anchor = Anchors.Top, Pivot = Anchors.Top, AnchoredPosition = new Vector2(0f, 70f),
            Spacing = 10f, ChildVerticalAlign = VerticalAlign.Top, FitContentWidth = true, FitContentHeight = true,
        });
        for (int i = 0; i < _eggs.Length; i++)
        {
            int level = i + 1;
            DuckEggView egg;
            var wins = PopupLook.Label(level == 1 ? "1 win" : level.ToString(CultureInfo.InvariantCulture) + " wins", Palette.CaptionSize);
            wins.Anchor = Anchors.Top;
            wins.Pivot = Anchors.Top;
            wins.SizeDelta = new Vector2(150f, 40f);
            eggs.Add(new VerticalLayoutGroup
            {
                Spacing = 6f, FitContentWidth = true, FitContentHeight = true,
                Children =
                {
                    (egg = new DuckEggView(new Vector2(150f, 200f), Prize(level)) { Pivot = Anchors.Top }),
                    wins,
                },
            });
            egg.SetLevel(level);
            _eggs[i] = egg;
        }
        return body;
    }

    /// <summary>What an egg hatches: as many wands and hourglasses as its streak level.</summary>
    private static UiElement Prize(int level)
    {
        var prize = new UiElement { Name = "Prize", SizeDelta = new Vector2(140f, 64f) };
        string count = "x" + level.ToString(CultureInfo.InvariantCulture);
        for (int k = 0; k < 2; k++)
        {
            var icon = prize.Add(PopupLook.Icon(k == 0 ? PopupIcons.Wand : PopupIcons.Hourglass, 60f, new Vector2(k == 0 ? -34f : 34f, 0f), Anchors.Center));
            var badge = icon.Add(PopupLook.Badge(count, new Vector2(48f, 30f), out _));
            badge.AnchoredPosition = new Vector2(-6f, -4f);
        }
        return prize;
    }

    public override void Initialize(PopupData? data)
    {
        _continueClicked = false;
        foreach (var egg in _eggs)
        {
            App.Tweens.KillTarget(egg);
            egg.ResetPose();
        }
        WhenShown(OpenEggs);
    }

    private void OpenEggs()
    {
        for (int i = 0; i < _eggs.Length; i++)
        {
            var egg = _eggs[i];
            if (i == 0) egg.Play(DuckEggView.OpenAnimation);
            else Tween.DelayedCall(i * EggInterval, () => egg.Play(DuckEggView.OpenAnimation)).SetTarget(egg);
        }
    }

    /// <summary>The eggs close as the popup goes, however it is closed (button, back key, manager).</summary>
    public override bool Hide()
    {
        if (Animating) return false;
        foreach (var egg in _eggs)
        {
            App.Tweens.KillTarget(egg);
            egg.Play(DuckEggView.IdleCloseAnimation);
        }
        return base.Hide();
    }

    public void OnClickClose()
    {
        if (!AcceptClick()) return;
        Close();
    }

    public void OnClickContinue()
    {
        if (!AcceptClick()) return;
        _continueClicked = true;
        Close();
    }

    /// <summary>The main menu goes on (to the booster choice) only once the popup has gone.</summary>
    public override void OnHideDone()
    {
        base.OnHideDone();
        if (!_continueClicked) return;
        _continueClicked = false;
        OnClickContinueCallback?.Invoke();
    }
}
