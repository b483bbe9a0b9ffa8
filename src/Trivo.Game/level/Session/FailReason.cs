namespace Trivo.Game;

/// <summary>Why a level stopped without a win.</summary>
public enum FailReason
{
    None,
    TimeOver,
    CartFull,
}
