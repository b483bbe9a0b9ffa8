namespace Trivo.Tests.MainMenu;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;

/// <summary>The game after its splash with the main menu loaded for a profile set up by the test.</summary>
internal sealed class MenuFixture : IDisposable
{
    public MenuFixture(IClock? clock = null)
    {
        Flow = new PopupFlowFixture(clock: clock);
        // This week's weekly event has been introduced already; its own tests start a new week.
        Profile.WeeklyProgressionIndex = WeeklyProgression.WeeklyProgressionIndex();
    }

    public PopupFlowFixture Flow { get; }
    public PlayerProfile Profile => Flow.Profile;
    public PopupManager Popups => Flow.Popups;
    public MainMenuScene Menu => MainMenuScene.Instance!;

    /// <summary>Loads the menu; with <paramref name="settle"/> waits until its entry animations and follow-ups have run.</summary>
    public MainMenuScene Open(bool settle = true)
    {
        LevelManager.UpdateCurrentLevel();
        App.Scenes.LoadScene((int)SceneNames.MainMenu);
        Flow.Step(2);
        if (settle) Flow.StepUntil(() => MainMenuScene.Instance is { IsEntering: false }, 8f, "the menu's entry");
        return Menu;
    }

    /// <summary>Enters the menu as after a win of the profile's current level with <paramref name="stars"/> stars.</summary>
    public MainMenuScene OpenAfterWin(byte stars, bool settle = true)
    {
        GameState.Instance.LastPlayerProfileSoftCopy = Profile.Clone(true);
        Profile.AdvanceLevel(stars);
        return Open(settle);
    }

    public void Step(int frames = 1) => Flow.Step(frames);
    public void StepSeconds(float s) => Flow.StepSeconds(s);
    public void StepUntil(Func<bool> condition, float maxSeconds, string what) => Flow.StepUntil(condition, maxSeconds, what);

    public void Dispose() => Flow.Dispose();
}
