/*
 * Walks the player through the losses one screen at a time and then leaves the level. Initialize
 * resets the views and fills in the losses, and ChooseFirstScreen picks the opening screen once
 * the popup is shown. Each confirm click reaches OnClickQuit, which moves on according to
 * CurrentState until Quit runs. For example, a duck streak, a win streak and some items give three
 * screens, and the third confirm quits.
 */
namespace Trivo.Game.Level.Continue;

using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Net;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>Leaving a level from the pause menu: shows what is lost (the duck dash streak, the win streak, the collected items, a life) and goes to the main menu.</summary>
public sealed class QuitLevelPopup : BasePopup
{
    /// <summary>Stays in the level.</summary>
    public override UiElement? MoveOnButton => CloseButton;

    public enum State
    {
        QuitLevelInitial = 1,
        DuckStreak = 2,
        StarStreak = 3,
        QuitLevelRefused = 4,
    }

    private QuitLevelPopupData? _data;
    /// <summary>
    /// Created in BuildBody, which must run before Initialize uses it.
    /// </summary>
    private LoseViews _lose = null!;
    private int _currentDuckDashLevel;

    public QuitLevelPopup() => Type = PopupType.QuitLevel;

    public State CurrentState { get; private set; } = State.QuitLevelInitial;
    public Button CloseButton { get; private set; } = null!;
    public LoseViews Lose => _lose;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(700f, "Quit level?", out _);
        CloseButton = body.Add(PopupLook.CloseButton(Close));
        var views = body.Add(UiLook.Stretch(new UiElement { Name = "Views" }, 0f, 60f, 0f, 0f));
        _lose = new LoseViews(views, OnClickQuit, "Quit");
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        _data = data as QuitLevelPopupData;
        _uiBlocked = false;
        _lose.HideAll();
        // Init also resets the slider from an earlier opening; the level it returns decides the
        // first screen.
        _currentDuckDashLevel = _lose.Slider.Init();
        _lose.Row.Fill(_data?.Collectable ?? 0, _data?.DailyChallengeCollectable ?? 0);
        WhenShown(ChooseFirstScreen);
    }

    private bool HasCollectables => (_data?.Collectable ?? 0) > 0 || (_data?.DailyChallengeCollectable ?? 0) > 0;

    private void ChooseFirstScreen()
    {
        if (_currentDuckDashLevel > 0)
        {
            CurrentState = State.DuckStreak;
            // Confirming stays blocked until the egg has broken and the bar has drained; the end
            // of that animation lifts the block.
            _uiBlocked = true;
            ScreenAnimation.In(_lose.Duck, () => _lose.Slider.LoseDuckAnimation(() => _uiBlocked = false));
            return;
        }
        // Serves both the items and the life screen, since the next confirm quits from either.
        CurrentState = State.QuitLevelRefused;
        if (HasCollectables) ScreenAnimation.In(_lose.Items);
        else _lose.ShowLife();
    }

    public void OnClickQuit()
    {
        if (!AcceptClick()) return;
        switch (CurrentState)
        {
            case State.DuckStreak:
                // The state changes only after the old screen has gone, and the block is lifted
                // once the next one is coming in.
                ScreenAnimation.Out(_lose.Duck, () =>
                {
                    if (LoseViews.CanLoseStarStreak)
                    {
                        CurrentState = State.StarStreak;
                        _lose.ShowStarStreak();
                        _uiBlocked = false;
                    }
                    else AfterStreaks();
                });
                break;
            case State.StarStreak:
                ScreenAnimation.Out(_lose.Star, AfterStreaks);
                break;
            default:
                Quit();
                break;
        }
    }

    private void AfterStreaks()
    {
        // Set before the items appear, so that their confirm falls to the default case and quits.
        CurrentState = State.QuitLevelRefused;
        if (HasCollectables)
        {
            ScreenAnimation.In(_lose.Items);
            _uiBlocked = false;
        }
        else Quit();
    }

    private void Quit()
    {
        // The failure is queued and recorded and the level's end announced before the scene change
        // is requested. ToMainMenu reloads the level instead when there is no menu scene or
        // profile.
        ServerEventsHelper.QueueLevelFailed();
        AbandonedLevel.Record();
        EventManager.Instance.Dispatch(Events.GameEvents.LevelEnded);
        LevelExit.ToMainMenu();
    }
}
