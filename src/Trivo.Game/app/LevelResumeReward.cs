namespace Trivo.Game.App;
/// <summary>What one continue after a time-out or a full cart costs and gives.</summary>
public readonly record struct LevelResumeReward(uint Cost, uint Time, uint Wands);
