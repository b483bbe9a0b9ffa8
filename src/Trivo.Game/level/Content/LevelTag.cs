/*
 * Ranks difficulty in a single byte, ascending, with VeryEasy as the zero default.
 */
namespace Trivo.Game.Level.Content;
/// <summary>A level's difficulty.</summary>
public enum LevelTag : byte
{
    VeryEasy = 0,
    Easy = 1,
    Medium = 2,
    Hard = 3,
    Extreme = 4,
}
