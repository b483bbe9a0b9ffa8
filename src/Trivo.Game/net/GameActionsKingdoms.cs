namespace Trivo.Game.Net;
/// <summary>Kingdoms of the game-actions table.</summary>
public enum GameActionsKingdoms : ushort
{
    LevelStart = 1,
    LevelEnd = 2,
    LevelStuck = 3,
}
