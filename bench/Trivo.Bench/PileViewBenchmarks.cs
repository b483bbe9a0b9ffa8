/*
 * Compares two ways of finding the fruits visible in the settled pile of the largest level. The
 * setup boots level 1 only to look up the largest level, shuts down, boots that one and runs 180
 * frames for the pile to settle. Both benchmarks then read the same still scene through the saved
 * camera and rectangle, and no frame runs between calls, so they work on equal input.
 */
namespace Trivo.Bench;

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.App.Autoplay;
using Trivo.Game.Level.Bot;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;

/// <summary>
/// The bot's look at the settled pile of the largest shipped level, the frames it taps on: the one pass
/// over the camera-sorted pile, beside the grid of ray casts it replaced.
/// </summary>
[MemoryDiagnoser]
public class PileViewBenchmarks
{
    private string _dataDir = "";
    private readonly PileView _view = new();
    private readonly Dictionary<FruitObject, int> _rayHits = new();
    private Camera _camera = null!;
    private RectF _rect;

    [GlobalSetup]
    public void SettleLargestLevel()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "trivo-bench-pileview", Guid.NewGuid().ToString("N"));
        LevelRunner.Boot(1, 1, _dataDir);
        int level = LevelRunner.LargestLevel();
        App.Shutdown();
        LevelRunner.Boot(level, 1, _dataDir);
        LevelRunner.RunUntilSpawned();
        for (int i = 0; i < 180; i++) App.Frame(HeadlessHost.FixedDelta);
        _camera = Camera.Main!;
        _rect = UI.Instance!.Mid.ScreenRect;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        App.Shutdown();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int SortedPilePass()
    {
        _view.Scan(_camera, _rect, App.Screen);
        return _view.Items.Count;
    }

    [Benchmark(Baseline = true)]
    public int RayGrid()
    {
        _rayHits.Clear();
        // Walls are in the mask so that they can stop a ray too.
        int mask = 1 << Utils.Constants.ItemsLayer | 1 << Utils.Constants.PlatformAndWalls | 1 << Utils.Constants.BottomWallLayer;
        // Rays go through cell centres: a side of 100 with a step of 20 would be sampled at 10,
        // 30, 50, 70 and 90.
        for (float y = _rect.Y + PileView.GridStep / 2f; y < _rect.YMax; y += PileView.GridStep)
            for (float x = _rect.X + PileView.GridStep / 2f; x < _rect.XMax; x += PileView.GridStep)
            {
                if (!App.Physics.Raycast(_camera.ScreenPointToRay(new Vector2(x, y), App.Screen), 1000f, mask, out var hit)) continue;
                // A ray that meets a wall or a fruit that is not idle is dropped, not sent on to
                // what lies behind.
                if (hit.Node.GetBehaviour<FruitObject>() is not { State: FruitState.IDLE } fruit) continue;
                // The value counts the rays that hit a fruit, while the benchmark returns the
                // number of distinct fruits.
                _rayHits[fruit] = _rayHits.GetValueOrDefault(fruit) + 1;
            }
        return _rayHits.Count;
    }
}
