namespace Trivo.Game.Live.DailyChallenge;

using Trivo.Game.Live.Weekly;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>Puts the day's challenge on its main-menu icon, or hides the icon when no challenge runs for the player.</summary>
public sealed class DailyChallengeIconLoader
{
    public DailyChallengeIconLoader(DailyChallengeMainMenuIconUI icon)
    {
        Icon = icon;
        icon.Tapped += OnTapped;
        icon.OnTimeOut += OnTimeOut;
    }

    public DailyChallengeMainMenuIconUI Icon { get; }
    private bool _tappable = true;

    /// <summary>The menu was entered: re-evaluate the challenge and show it, or hide the icon.</summary>
    public bool Create()
    {
        var m = DailyChallengeManager.Instance;
        m?.Update();
        if (m is not { IsDailyChallengeOngoing: true, CurrentChallenge: { } challenge })
        {
            Icon.Visible = false;
            return false;
        }
        Icon.Visible = true;
        Icon.Show(challenge);
        _tappable = true;
        return true;
    }

    /// <summary>The bar from a profile (the copy of the last won level); the active profile's extra items then land on it.</summary>
    public void Setup(PlayerProfile profile)
    {
        if (DailyChallengeManager.Instance is not { IsDailyChallengeOngoing: true } m) return;
        if (m.IsDailyChallengeComplete)
        {
            Icon.Setup(m.GetTotalItemGoalOfCurrent(), m.GetTotalItemGoalOfCurrent(), finished: true);
            return;
        }
        Icon.Setup(m.GetCurrentLevelGoal(profile), m.GetProgressInCurrentLevel(profile), finished: false);
        var active = GameState.Instance.ActivePlayerProfile;
        int diff = active.DailyChallengeItemCollected - profile.DailyChallengeItemCollected;
        if (!ReferenceEquals(profile, active) && active.DailyChallengeLevel == profile.DailyChallengeLevel && diff > 0) Icon.PlayCollect(diff);
    }

    private void OnTapped()
    {
        if (!_tappable || DailyChallengeManager.Instance?.CurrentChallenge is not { } challenge) return;
        if (WeeklyProfileRules.IsConnected()) PopupManager.Make().Open(challenge.PopupType);
        else PopupManager.Make().Open(PopupType.NoInternet);
    }

    /// <summary>The challenge's time is up: the next one (found at once, the countdown ends on the turn of the day) takes the icon.</summary>
    private void OnTimeOut()
    {
        _tappable = false;
        var m = DailyChallengeManager.Instance;
        m?.Update();
        // Only a challenge with time left: one still ending now would end again at once.
        if (m is { IsDailyChallengeOngoing: true } && m.TimeLeft() > TimeSpan.Zero && Create())
            Setup(GameState.Instance.ActivePlayerProfile);
    }

    public void Release()
    {
        Icon.Tapped -= OnTapped;
        Icon.OnTimeOut -= OnTimeOut;
        Icon.Release();
    }
}
