namespace Trivo.Game.Monetisation.RemoteConfig;

/// <summary>How quickly a player got through the first levels; the value indexes the skill table.</summary>
public enum SkillCategory : ushort
{
    NOVICE = 0,
    CASUAL = 1,
    PRO = 2,
    EXPERT = 3,
    LEGENDARY = 4,
    NO_CATEGORY = 5,
}
