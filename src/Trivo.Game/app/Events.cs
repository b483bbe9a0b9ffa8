namespace Trivo.Game.App;
/// <summary>
/// Event identifiers of the bus, one table per owning area. The numbers are part of the game's
/// vocabulary: gaps are unassigned numbers, not missing entries.
/// </summary>
public static partial class Events
{
}
