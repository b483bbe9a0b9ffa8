namespace Trivo.Game.Level.Continue;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Live.Streaks;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The screens that walk a player who gives up through what is lost: the duck dash streak, the win
/// streak, the collected items and a life. Each is one view inside a popup's panel; the popup plays
/// them in and out and moves on when the player confirms.
/// </summary>
public sealed class LoseViews
{
    public LoseViews(UiElement parent, Action onGiveUp, string confirm = "Give up")
    {
        // The egg stands above the bar, so the bar and the message sit lower on this screen.
        Duck = View(parent, "DuckDash", 330f, Slider = new DuckDashSliderUI { Anchor = Anchors.Top, Pivot = Anchors.Center, AnchoredPosition = new Vector2(0f, 260f) },
            "Your duck dash streak will be lost!", onGiveUp, confirm);
        Star = View(parent, "StarStreak", 190f, StreakPanel = new WinStreakPanelUI { Anchor = Anchors.Top, Pivot = Anchors.Top },
            "Your win streak will be reset!", onGiveUp, confirm);
        Items = View(parent, "Items", 190f, Row = new CollectablesRow { Anchor = Anchors.Top, Pivot = Anchors.Center, AnchoredPosition = new Vector2(0f, 90f) },
            "The items you collected will be lost!", onGiveUp, confirm);
        Life = View(parent, "Life", 190f, Heart = PopupLook.Icon(PopupIcons.Heart, 170f, new Vector2(0f, 85f)),
            "You will lose a life!", onGiveUp, confirm);
        HeartLabel = Heart.Add(PopupLook.Label("-1", Palette.TitleSize * 0.8f).OnColour(4f));
        HeartLabel.AnchoredPosition = new Vector2(0f, -4f);
    }

    public UiElement Duck { get; }
    public DuckDashSliderUI Slider { get; }
    public UiElement Star { get; }
    public WinStreakPanelUI StreakPanel { get; }
    public UiElement Items { get; }
    public CollectablesRow Row { get; }
    public UiElement Life { get; }
    public Image Heart { get; }
    public Text HeartLabel { get; }
    public Button? Confirm { get; private set; }

    public void HideAll()
    {
        foreach (var view in (ReadOnlySpan<UiElement>)[Duck, Star, Items, Life])
        {
            view.KillTweens();
            view.Visible = false;
        }
        Heart.KillTweens();
        Heart.LocalScale = Vector2.One;
        StreakPanel.KillTweens();
    }

    /// <summary>The life screen: "-1" on the heart, or the endless heart while infinite lives run.</summary>
    /// <summary>Whether giving up costs a win streak: only a level that counts for the Star Rally, with a streak held.</summary>
    public static bool CanLoseStarStreak =>
        ActivePlayer.Profile is { } p && ActivePlayer.MetaData.CanAddScoreToStarRallyEvent && p.BackupStarRallyWinStreak > 0;

    /// <summary>Plays in the life screen; while infinite lives run the heart pulses instead of losing one.</summary>
    public void ShowLife()
    {
        bool infinite = ActivePlayer.HasInfiniteLives;
        SetInfiniteLife(infinite);
        ScreenAnimation.In(Life);
        if (infinite) Tween.DelayedCall(0.5f, () => ScreenAnimation.Pulse(Heart)).SetTarget(Heart);
    }

    /// <summary>Plays in the win streak screen at the streak held for this level.</summary>
    public void ShowStarStreak()
    {
        SetStreak(ActivePlayer.Profile!.BackupStarRallyWinStreak);
        ScreenAnimation.In(Star);
    }

    public void SetInfiniteLife(bool infinite)
    {
        HeartLabel.Content = infinite ? "" : "-1";
        var title = (Text)Life.FindChild("Content")!.FindChild("Title")!;
        title.Content = infinite ? "Unlimited lives are on: no life lost!" : "You will lose a life!";
    }

    /// <summary>The win streak screen: the meter shows the streak held, then drains half a second later.</summary>
    public void SetStreak(int streak)
    {
        StreakPanel.ShowCurrentStreak(streak);
        Tween.DelayedCall(0.5f, () => StreakPanel.ResetStreak(streak)).SetTarget(StreakPanel);
    }

    /// <summary>
    /// One screen: what is lost, drawn in a room <paramref name="pictureHeight"/> tall under the ribbon, the
    /// message below it and the confirm button at the foot.
    /// </summary>
    private UiElement View(UiElement parent, string name, float pictureHeight, UiElement picture, string title, Action onGiveUp, string confirm)
    {
        var view = parent.Add(UiLook.Stretch(new UiElement { Name = name, Visible = false }, 0f, 0f, 0f, 0f));
        UiElement room;
        view.Add(new PanelColumn
        {
            Top = 40f, Bottom = 36f, Spacing = 20f,
            Children =
            {
                (room = new UiElement { Name = "Picture", SizeDelta = new Vector2(PopupLook.PanelWidth, pictureHeight) }),
                PopupLook.Line(title, Palette.BodySize, 100f).Named("Title"),
                Spacer.Push(),
                (Confirm = PopupLook.DangerButton(confirm, onGiveUp, 340f).Named("GiveUp")),
            },
        });
        room.Add(picture);
        return view;
    }

    /// <summary>The confirm button of a view.</summary>
    public static Button ConfirmOf(UiElement view) => (Button)view.FindChild("Content")!.FindChild("GiveUp")!;
}
