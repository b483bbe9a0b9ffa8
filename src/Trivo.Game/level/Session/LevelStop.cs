namespace Trivo.Game.Level.Session;

using Trivo.Game.Analytics;
using Trivo.Game.Level.Continue;
using Trivo.Game.Ui.Popups;

/// <summary>
/// How a level stops short of a win, as data: the continue offer it opens (with which continue this
/// is and what the player would lose), what it logs, and whether the outcome keeps the time left.
/// </summary>
internal sealed record LevelStop(
    PopupType Popup,
    Func<GameManager, int> ContinueIndex,
    Func<int, int, int, PopupData> Offer,
    Action<int> Log,
    bool KeepsTimeLeft)
{
    public static readonly LevelStop TimeOver = new(
        PopupType.TimeOver,
        static game => game.TimeOverCount,
        static (resume, collectable, daily) => new TimeOverPopupData { LevelResumeCount = resume, Collectable = collectable, DailyChallengeCollectable = daily },
        LevelEvents.LogTimeOver,
        KeepsTimeLeft: false);

    public static readonly LevelStop CartFull = new(
        PopupType.ClearCart,
        static game => game.OutOfSpaceCount,
        static (resume, collectable, daily) => new ClearCartPopupData { LevelResumeCount = resume, Collectable = collectable, DailyChallengeCollectable = daily },
        LevelEvents.LogOutOfSpace,
        KeepsTimeLeft: true);

    public static LevelStop For(FailReason reason) => reason == FailReason.TimeOver ? TimeOver : CartFull;
}
