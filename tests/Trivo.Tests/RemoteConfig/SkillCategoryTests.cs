/*
 * Checks how a player's summed play time over the first levels becomes a skill category, and how
 * that category sets the obstacle multiplier. No server takes part: World sets up the game state
 * with recording services, and a test writes level, measured window and time straight into the
 * profile. UpdateSkillCategoryParameters then reads these, writes the category back and reports it
 * to analytics when it was measured.
 */
namespace Trivo.Tests.RemoteConfig;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Level.Field;
using Trivo.Game.Monetisation.RemoteConfig;
using Trivo.Game.Profile;
using Trivo.Tests.Analytics;
using Trivo.Tests.Support;

/// <summary>The skill category from the first levels' play time, and the obstacle multiplier it gives the spawner.</summary>
public class SkillCategoryTests
{
    private sealed class World : IDisposable
    {
        private readonly TestEngine _engine = new();
        public readonly RecordingServices Services = new();

        public World()
        {
            EventManager.Init();
            UpdateManager.Make();
            GameState.Instance.Init();
            Services.Install();
            // Takes a function instead of a profile, so the active profile is looked up when it is
            // needed. Skill must also be made Current, since the spawner is given no reference to
            // it.
            Skill = new SkillConfigData(() => GameState.Instance.ActivePlayerProfile);
            SkillConfigData.Current = Skill;
        }

        public SkillConfigData Skill { get; }
        public PlayerProfile Profile => GameState.Instance.ActivePlayerProfile;

        /// <summary>
        /// Flattens an event's parameters into one string, so a test can search for a name and a
        /// value without knowing their order.
        /// </summary>
        public string[] SkillEvents() => Services.AnalyticsEvents.Where(e => e.Name.Contains("skill_category"))
            .Select(e => string.Join(",", e.Parameters.Select(p => p.ToString()))).ToArray();

        public void Dispose() => _engine.Dispose();
    }

    // The shipped table: window ends at level 10; NOVICE ≥ 900 s, CASUAL ≥ 700, PRO ≥ 500, EXPERT ≥ 350, LEGENDARY below.
    [Theory]
    [InlineData(9, 200u, SkillCategory.NO_CATEGORY, 1.0f)]     // still measuring: nothing assigned
    [InlineData(10, 200u, SkillCategory.NO_CATEGORY, 1.0f)]
    [InlineData(11, 200u, SkillCategory.LEGENDARY, 1.2f)]
    [InlineData(11, 350u, SkillCategory.EXPERT, 1.1f)]
    [InlineData(11, 699u, SkillCategory.PRO, 1.0f)]
    [InlineData(11, 700u, SkillCategory.CASUAL, 0.9f)]
    [InlineData(11, 5000u, SkillCategory.NOVICE, 0.8f)]
    public void AfterTheMeasuringWindowTheSummedPlayTimeSetsTheCategoryAndTheMultiplier(int level, uint seconds, SkillCategory expected, float multiplier)
    {
        using var w = new World();
        var p = w.Profile;
        p.CurrentLevel = (ushort)level;
        p.SkillCategoryThresholdLevel = 10;
        p.SkillCategoryLevelFinishTime = seconds;

        w.Skill.UpdateSkillCategoryParameters();

        Assert.Equal((ushort)expected, p.CurrentSkillCategory);
        Assert.Equal(multiplier, w.Skill.ObstacleMultiplier, 3);
        Assert.Equal(10, p.SkillCategoryThresholdLevel);
        // An assigned category must be reported with its id, while a player still being measured
        // must cause no event. Level 10 still counts as measuring; level 11 is the first that
        // assigns.
        if (expected == SkillCategory.NO_CATEGORY) Assert.Empty(w.SkillEvents());
        else Assert.Contains(w.SkillEvents(), e => e.Contains("skillcategory_id") && e.Contains(((ushort)expected).ToString()));

        // The spawner of the next level reads it.
        var spawner = new Node("spawner").AddBehaviour<SpawnHandler>();
        Assert.Equal(multiplier, spawner.ObstacleMultiplier(), 3);
    }

    [Fact]
    public void ANoviceWithNoMeasuredTimeBecomesProAndAWindowThatNoLongerMatchesGivesPro()
    {
        using var w = new World();
        var p = w.Profile;
        // Level 20 is well past the window. A time of 0 would fall below 350 s and read as
        // LEGENDARY, but it means that nothing was measured, so the result is PRO with multiplier
        // 1.0.
        p.CurrentLevel = 20;
        p.CurrentSkillCategory = (ushort)SkillCategory.NOVICE;
        p.SkillCategoryLevelFinishTime = 0;
        w.Skill.UpdateSkillCategoryParameters();
        Assert.Equal((ushort)SkillCategory.PRO, p.CurrentSkillCategory);
        Assert.Equal(1.0f, w.Skill.ObstacleMultiplier, 3);

        // Measured up to level 6 under an older table; the table now measures to 10, and the player is past 6.
        p.CurrentSkillCategory = (ushort)SkillCategory.NO_CATEGORY;
        // The stored window of 6 differs from the table's 10, so the time cannot be judged by this
        // table. Level 8 lies past the old window and inside the new one, and PRO is given at once
        // instead of measuring on.
        p.SkillCategoryThresholdLevel = 6;
        p.CurrentLevel = 8;
        w.Skill.UpdateSkillCategoryParameters();
        Assert.Equal((ushort)SkillCategory.PRO, p.CurrentSkillCategory);
        // Covers both updates above: a category given as a fallback is not reported as a measured
        // one.
        Assert.Empty(w.SkillEvents());
    }
}
