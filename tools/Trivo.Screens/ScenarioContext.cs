namespace Trivo.Screens;

using System.Collections;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;

/// <summary>What scenarios use to steer the game: levels, taps, waits.</summary>
public sealed class ScenarioContext
{
    /// <summary>Loads the game scene on <paramref name="level"/> and waits until its timer runs.</summary>
    public IEnumerator StartLevel(int level)
    {
        LevelPlace.CurrentLevel = level;
        LevelManager.UpdateCurrentLevel();
        Utils.Common.LoadScene(SceneNames.Game);
        yield return Wait.Until(() => GameManager.Instance is { IsGameStarted: true });
    }

    /// <summary>Taps the item as a player would (through the level session's tap).</summary>
    public void Tap(FruitObject item) => GameManager.Instance!.OnMeshSelected(item);

    /// <summary>Taps one idle item of each of <paramref name="kinds"/> different kinds, the goal kinds last.</summary>
    public int TapDistinctKinds(int kinds)
    {
        var gm = GameManager.Instance!;
        var seen = new HashSet<int>();
        var picks = gm.IdleFruits
            .OrderBy(f => gm.LevelData.GoalTarget.ContainsKey(f.MeshId) ? 1 : 0)
            .Where(f => seen.Add(f.MeshId))
            .Take(kinds)
            .ToList();
        foreach (var f in picks) Tap(f);
        return picks.Count;
    }

    /// <summary>Taps <paramref name="count"/> idle items of the kind that has the most in the pile.</summary>
    public void TapSameKind(int count)
    {
        var gm = GameManager.Instance!;
        var kind = gm.IdleFruits.GroupBy(f => f.MeshId).OrderByDescending(g => g.Count()).First();
        foreach (var f in kind.Take(count).ToList()) Tap(f);
    }

    public static Wait Seconds(float s) => Wait.Seconds(s);

    /// <summary>A press and release in the window at a design-space point (642 × 1140 reference).</summary>
    public IEnumerator Click(Vector2 designPoint)
    {
        var s = App.Screen;
        float scale = MathF.Min(s.Width / Canvas.DesignWidth, s.Height / Canvas.DesignHeight);
        var px = new Vector2(s.Width / 2f + (designPoint.X - Canvas.DesignWidth / 2f) * scale, s.Height / 2f + (designPoint.Y - Canvas.DesignHeight / 2f) * scale);
        App.Input.FeedPointerDown(px);
        yield return null;
        yield return null;
        App.Input.FeedPointerUp(px);
        yield return null;
    }
}
