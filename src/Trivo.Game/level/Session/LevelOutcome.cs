namespace Trivo.Game.Level.Session;
/// <summary>How one attempt at a level ended: a win with its stars, or a stop with its reason.</summary>
public readonly record struct LevelOutcome(int Level, bool Won, int Stars, int SecondsLeft, FailReason Reason)
{
    /// <summary>"won, 3 stars, 41 s left" / "failed, time over" / "failed, cart full".</summary>
    public string Describe() => Won
        ? $"won, {Stars} star{(Stars == 1 ? "" : "s")}, {SecondsLeft} s left"
        : Reason == FailReason.CartFull ? "failed, cart full" : "failed, time over";
}
