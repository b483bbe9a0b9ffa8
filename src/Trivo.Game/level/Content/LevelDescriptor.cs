namespace Trivo.Game.Level.Content;
/// <summary>One level: goal kinds, filler kinds, time limit and difficulty.</summary>
public sealed class LevelDescriptor
{
    public ItemCount[] Objectives = [];
    public VariableItemCount[] Obstacles = [];
    public bool HasEasing;
    /// <summary>The eased variant is played once the try-again count has reached this number.</summary>
    public byte TryCount;
    /// <summary>Time limit in seconds.</summary>
    public int Duration;
    public LevelTag LevelTag;
}
