namespace Trivo.Game.Level.Session;
/// <summary>Why a level stopped without a win.</summary>
public enum FailReason
{
    None,
    TimeOver,
    CartFull,
}
