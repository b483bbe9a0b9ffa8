namespace Trivo.Game.Level.Continue;

using Trivo.Game.Level.Session;
using Trivo.Game.Profile;

/// <summary>What leaving a level unfinished (giving up, quitting) leaves behind in the profile.</summary>
internal static class AbandonedLevel
{
    /// <summary>Its play time counts towards the skill category, then the profile is saved.</summary>
    public static void Record()
    {
        if (ActivePlayer.Profile is not { } p || GameManager.Instance is not { } game) return;
        p.UpdateSkillCategoryTime(game.GetElapsedTime());
        p.Save(false);
    }
}
