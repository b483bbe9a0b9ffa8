namespace Trivo.Game.Level.Content;
/// <summary>The rules every level of a list keeps; the builder refuses a list that breaks one, and so does the game.</summary>
public enum LevelRule
{
    /// <summary>A source line the builder cannot read.</summary>
    Syntax,
    /// <summary>Levels are numbered 1, 2, 3, … in order.</summary>
    Numbering,
    /// <summary>Every level is present.</summary>
    MissingLevel,
    /// <summary>Kinds are item kinds of the game.</summary>
    UnknownKind,
    /// <summary>A goal count is a positive multiple of 3, so every goal item can merge.</summary>
    GoalCount,
    /// <summary>A level has one to four goal kinds.</summary>
    GoalKinds,
    /// <summary>No kind is both goal and filler, and none is named twice.</summary>
    DuplicateKind,
    /// <summary>A filler has one count without easing and two (normal, eased) with easing.</summary>
    FillerCounts,
    /// <summary>The filler counts of each variant add up to a multiple of 3.</summary>
    FillerTotal,
    /// <summary>The eased variant has no more of any filler and fewer fillers in all.</summary>
    EasedNotEasier,
    /// <summary>The eased variant is reached after at least one try.</summary>
    TryCount,
    /// <summary>The time limit is positive.</summary>
    Duration,
    /// <summary>The difficulty tag is one of <see cref="Game.LevelTag"/>.</summary>
    LevelTag,
    /// <summary>A level places no more items than the box holds.</summary>
    TotalItems,
    /// <summary>The list is long enough for players past its end to repeat its later part.</summary>
    ListLength,
}
