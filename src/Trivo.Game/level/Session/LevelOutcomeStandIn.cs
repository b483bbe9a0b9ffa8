namespace Trivo.Game;

using Trivo.Engine;

/// <summary>
/// Keeps the game flowing until the result popups exist: a won level shows its banner and goes on to
/// the next level, a failed one (time over or full cart) shows why and starts the same level again.
/// </summary>
public sealed class LevelOutcomeStandIn : Behaviour
{
    public const float PauseSeconds = 1.5f;

    private readonly Action<LevelOutcome> _onFinished;
    private bool _handled;

    public LevelOutcomeStandIn() => _onFinished = OnLevelFinished;

    /// <summary>Whether the next attempt loads by itself; a test or tool that drives attempts itself turns it off.</summary>
    public static bool AutoContinue { get; set; } = true;

    protected override void OnEnable() => GameManager.LevelFinished += _onFinished;
    protected override void OnDisable() => GameManager.LevelFinished -= _onFinished;

    private void OnLevelFinished(LevelOutcome outcome)
    {
        if (_handled) return;
        _handled = true;
        var banner = UI.Instance?.Banner;
        if (outcome.Won)
        {
            banner?.ShowWin(outcome.Level, outcome.Stars);
            LevelProgress.LevelWon(outcome.Stars);
        }
        else banner?.ShowFail(outcome.Reason);
        if (AutoContinue) App.Routines.Invoke(this, "NextAttempt", PauseSeconds, () => Utils.Common.LoadScene(SceneNames.Game));
    }
}
