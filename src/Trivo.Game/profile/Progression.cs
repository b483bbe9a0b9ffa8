namespace Trivo.Game.Profile;
/// <summary>The won levels in level order.</summary>
public sealed class Progression
{
    public readonly List<LevelProgress> Levels;

    public Progression(int capacity) => Levels = new List<LevelProgress>(capacity);
}
