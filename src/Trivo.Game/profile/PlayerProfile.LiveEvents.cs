namespace Trivo.Game.Profile;
public sealed partial class PlayerProfile
{
    /// <summary>
    /// Zeroes the progress even when index equals the stored one, so a repeated call discards what
    /// was collected.
    /// </summary>
    public void SetWeeklyProgressionIndex(ushort index)
    {
        WeeklyProgressionIndex = index;
        WeeklyProgressionProgress = 0;
        Save(false);
    }

    public void ResetWeeklyProgressCollectable() => WeeklyProgressionProgress = 0;
    public void SetFTUEDone() => FTUEWPDone = true;
    public void ResetFTUEDone() => FTUEWPDone = false;

    public bool HasAnyRankedEvents() => _playerStatusInRankedEvents is { Count: > 0 };

    /// <summary>Takes the server's statuses; a rally the player is not onboarded in clears its pending stars and streak.</summary>
    public void SetPlayerStatusInRankedEvents(IReadOnlyList<RankedEvent> list)
    {
        var stored = _playerStatusInRankedEvents ??= new List<RankedEvent>(1);
        if (list.Count > 0)
        {
            stored.Clear();
            stored.AddRange(list);
        }
        foreach (var e in stored)
        {
            if (e.EventType != RankedEventType.StarRally) continue;
            if (StarRallyRules.GetUserStateInEvent(e, StarRallyRewardsClaimed) == UserStateInEvent.Onboarded) continue;
            SetStarRallyPendingTotal(0);
            StarRallyWinStreak = 0;
            Save(false);
        }
    }

    public int FindRankedEventIndex(RankedEventType type)
    {
        if (_playerStatusInRankedEvents == null) return -1;
        for (int i = 0; i < _playerStatusInRankedEvents.Count; i++)
            if (_playerStatusInRankedEvents[i].EventType == type) return i;
        return -1;
    }

    /// <summary>
    /// Returns the default value when the type is absent; use FindRankedEventIndex to tell absent
    /// from present.
    /// </summary>
    public RankedEvent GetPlayerStatusForRankedEvent(RankedEventType type)
    {
        int i = FindRankedEventIndex(type);
        return i < 0 ? default : _playerStatusInRankedEvents![i];
    }

    /// <summary>Replaces the times of an existing entry; a 0 argument keeps the stored time.</summary>
    public void UpdateRankedEvent(RankedEventType type, ulong playerStartMs, ulong eventStartMs)
    {
        int i = FindRankedEventIndex(type);
        if (i < 0) return;
        var e = _playerStatusInRankedEvents![i];
        if (playerStartMs != 0) e.PlayerStartTime = playerStartMs;
        if (eventStartMs != 0) e.EventStartTime = eventStartMs;
        _playerStatusInRankedEvents[i] = e;
    }

    /// <summary>
    /// Every rally star won and not yet accepted by the server: the byte the rally has always stored
    /// plus what a long offline run won beyond it.
    /// </summary>
    public int StarRallyPendingTotal => StarRallyPendingStars + StarRallyPendingStarsOver;

    /// <summary>Holds <paramref name="total"/> pending stars: up to 255 in the first field, the rest beside it.</summary>
    public void SetStarRallyPendingTotal(int total)
    {
        total = Math.Clamp(total, 0, byte.MaxValue + ushort.MaxValue);
        StarRallyPendingStars = (byte)Math.Min(total, byte.MaxValue);
        StarRallyPendingStarsOver = (ushort)(total - StarRallyPendingStars);
    }

    /// <summary>
    /// The server accepted an add of <paramref name="sent"/> stars: those leave the pending count; stars
    /// won while it was on its way, or beyond the 255 one add carries, stay for the next one.
    /// </summary>
    public void OnStarRallyStarsAccepted(int sent)
    {
        SetStarRallyPendingTotal(StarRallyPendingTotal - Math.Max(0, sent));
        Save(false);
    }

    /// <summary>The onboarding carried <paramref name="sentStars"/> of the pending stars (all of them when not given).</summary>
    public void OnOnboardedInStarRally(string leaderboardId, ulong eventStartMs, int sentStars = int.MaxValue)
    {
        StarRallyRewardsClaimed = false;
        CanShowLeaderboardInSession = true;
        StarRallyCurrentLeaderboardID = leaderboardId ?? "";
        SetStarRallyPendingTotal(sentStars >= StarRallyPendingTotal ? 0 : StarRallyPendingTotal - Math.Max(0, sentStars));
        Save(false);
        UpdateRankedEvent(RankedEventType.StarRally, UnixTime.NowMilliseconds(), eventStartMs);
    }

    public void OnStarRallyFinished(ulong eventStartMs)
    {
        SetStarRallyPendingTotal(0);
        CanShowOnboardingInSession = true;
        BackupStarRallyWinStreak = 0;
        StarRallyWinStreak = 0;
        Save(false);
        UpdateRankedEvent(RankedEventType.StarRally, 0, eventStartMs);
    }

    public void MarkStarRallyRewardsClaimed(bool claimed)
    {
        StarRallyRewardsClaimed = claimed;
        Save(false);
    }
}
