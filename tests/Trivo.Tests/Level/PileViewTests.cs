namespace Trivo.Tests.Level;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.Level.Bot;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Xunit.Abstractions;

/// <summary>
/// The bot's view of the pile against the camera itself: a ray cast through every grid pixel, whose
/// first hit is what a person sees there. The view must find the same items on top, and the bot must
/// make the same choices from it.
/// </summary>
[Collection("Engine")]
public sealed class PileViewTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 12)]
    [InlineData(3, 40)]
    [InlineData(4, 80)]
    public void Finds_the_items_the_camera_sees_on_top_and_chooses_as_from_the_rays(int seed, int level)
    {
        using var s = new LevelScene(seed: seed, level: level).UntilStarted();
        s.Settle();
        var camera = Camera.Main!;
        var rect = UI.Instance!.Mid.ScreenRect;
        var view = new PileView();
        view.Scan(camera, rect, App.Screen);
        var rays = RayGrid(camera, rect, App.Screen);

        var seen = view.Items.ToDictionary(v => v.Fruit, v => v.Hits);
        int common = seen.Keys.Count(rays.ContainsKey);
        output.WriteLine($"level {level}: {seen.Count} seen, {rays.Count} by rays, {common} both");
        Assert.True(rays.Count > 0);
        // Items that clearly show are found by both; only slivers at an outline's edge may differ.
        Assert.All(rays.Where(r => r.Value >= 4), r => Assert.Contains(r.Key, seen.Keys));
        Assert.All(seen.Where(v => v.Value >= 4), v => Assert.Contains(v.Key, rays.Keys));
        Assert.True(common >= 0.95 * Math.Max(seen.Count, rays.Count), $"{common} of {seen.Count} / {rays.Count}");
        Assert.All(view.Items, v => Assert.Equal(FruitState.IDLE, v.Fruit.State));

        // The choice: the same kind from both views, and a press point that lands on the chosen item.
        var chooser = new BotChooser();
        int pick = chooser.Choose(view.Items, s.Game);
        var fromRays = rays.Select(r => new VisibleItem(r.Key, default, default, r.Value)).ToList();
        int rayPick = chooser.Choose(fromRays, s.Game);
        Assert.Equal(fromRays[rayPick].Fruit.MeshId, view.Items[pick].Fruit.MeshId);
        var press = view.PressPoint(camera, App.Screen, view.Items[pick]);
        Assert.True(App.Physics.Raycast(camera.ScreenPointToRay(press, App.Screen), 1000f, Mask, out var hit));
        Assert.Same(view.Items[pick].Fruit.Node, hit.Node);
    }

    [Fact]
    public void An_item_being_tapped_away_hides_what_is_under_it_but_is_not_offered()
    {
        using var s = new LevelScene(seed: 5, level: 12).UntilStarted();
        s.Settle();
        var view = new PileView();
        view.Scan(Camera.Main!, UI.Instance!.Mid.ScreenRect, App.Screen);
        var top = view.Items.OrderByDescending(v => v.Hits).First().Fruit;
        s.Tap(top);
        view.Scan(Camera.Main!, UI.Instance!.Mid.ScreenRect, App.Screen);
        Assert.DoesNotContain(view.Items, v => v.Fruit == top);
        Assert.All(view.Items, v => Assert.Equal(FruitState.IDLE, v.Fruit.State));
    }

    private const int Mask = 1 << Utils.Constants.ItemsLayer | 1 << Utils.Constants.PlatformAndWalls | 1 << Utils.Constants.BottomWallLayer;

    /// <summary>Idle items and how many grid pixels each is the first hit of.</summary>
    private static Dictionary<FruitObject, int> RayGrid(Camera camera, RectF rect, Screen screen)
    {
        var hits = new Dictionary<FruitObject, int>();
        for (float y = rect.Y + PileView.GridStep / 2f; y < rect.YMax; y += PileView.GridStep)
            for (float x = rect.X + PileView.GridStep / 2f; x < rect.XMax; x += PileView.GridStep)
            {
                if (!App.Physics.Raycast(camera.ScreenPointToRay(new Vector2(x, y), screen), 1000f, Mask, out var hit)) continue;
                if (hit.Node.GetBehaviour<FruitObject>() is not { State: FruitState.IDLE } fruit) continue;
                hits[fruit] = hits.GetValueOrDefault(fruit) + 1;
            }
        return hits;
    }
}
