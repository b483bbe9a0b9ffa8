/*
 * Builds a repeatable physics scene on the global engine and steps it frame by frame for the
 * benchmarks. The constructor starts the engine with a fixed seed, then adds the tray, the pile,
 * the frame hooks and the tweens, and runs three physics steps by hand. Frames then advances
 * everything through App.Frame. Since App is shared, one scene must be disposed before another is
 * built.
 */
namespace Trivo.Bench;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Engine.Tweens;

/// <summary>
/// A headless level-like frame: a walled tray, a pile of hull items dropped in rising rows (settled
/// for three manual steps as a level does at its start), one per-frame hook per item and 50
/// looping tweens.
/// </summary>
internal sealed class PileScene : IDisposable
{
    public const float Width = 7f, Depth = 9f;
    private readonly string _dataDir;
    private readonly List<Action> _hooks = new();
    public readonly List<Rigidbody> Items = new();
    public float Sink;

    public PileScene(int items = 150, string? assetsDirectory = null)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "trivo-bench", Guid.NewGuid().ToString("N"));
        App.Init(new EngineOptions { Seed = 1, DataDirectory = _dataDir, AssetsDirectory = assetsDirectory });
        BuildTray();
        SpawnPile(items);
        foreach (var rb in Items)
        {
            var t = rb.Transform;
            // Adding to a public field gives each position read a visible effect, so the JIT
            // cannot drop the hook's work.
            Action hook = () => Sink += t.Position.Y;
            _hooks.Add(hook);
            App.OnUpdate += hook;
        }
        StartTweens(50);
        // With automatic stepping off, these steps advance physics by 0.1 s in all without running
        // a frame, so hooks and tweens stay at their start.
        App.Physics.AutoSimulation = false;
        for (int i = 0; i < 3; i++) App.Physics.Simulate(1f / 30f);
        App.Physics.AutoSimulation = true;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) App.Frame(1f / 60f);
    }

    public string DataDirectory => _dataDir;

    public void Dispose()
    {
        // The engine goes down before its data directory is deleted; a directory that still cannot
        // be removed is left behind rather than failing the run.
        App.Shutdown();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private static void BuildTray()
    {
        const float wallHeight = 12f, thick = 1f;
        // Centres are offset by half a thickness so that the inner faces bound the play area: the
        // floor's top is at y = 0, and the left wall, centred at x = -4 and 1 thick, has its inner
        // face at -3.5, half of Width.
        Static("floor", new Vector3(0, -thick / 2, 0), new Vector3(Width + 2 * thick, thick, Depth + 2 * thick));
        Static("left", new Vector3(-(Width + thick) / 2, wallHeight / 2, 0), new Vector3(thick, wallHeight, Depth + 2 * thick));
        Static("right", new Vector3((Width + thick) / 2, wallHeight / 2, 0), new Vector3(thick, wallHeight, Depth + 2 * thick));
        Static("top", new Vector3(0, wallHeight / 2, (Depth + thick) / 2), new Vector3(Width, wallHeight, thick));
        Static("bottom", new Vector3(0, wallHeight / 2, -(Depth + thick) / 2), new Vector3(Width, wallHeight, thick));
    }

    private static void Static(string name, Vector3 position, Vector3 size)
    {
        var node = new Node(name) { Layer = 8 };
        node.Transform.Position = position;
        node.AddBehaviour(new Rigidbody { IsStatic = true }.SetShape(new BoxShape(size)));
    }

    /// <summary>Looping tweens on interface-like nodes (goal icons, buttons) that breathe while the level runs.</summary>
    private static void StartTweens(int count)
    {
        var root = new Node("hud");
        for (int i = 0; i < count; i++)
        {
            var node = new Node($"pulse{i}", root);
            node.Transform.LocalPosition = new Vector3(i * 0.1f, 20, 0);
            // Durations cycle from 0.4 to 0.8 s so the tweens drift out of step; even nodes scale
            // and odd ones move.
            float duration = 0.4f + (i % 5) * 0.1f;
            if (i % 2 == 0) node.Transform.ScaleTo(1.15f, duration).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            else node.Transform.LocalMoveYTo(20.5f, duration).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void SpawnPile(int count)
    {
        var hulls = ItemHulls.Create();
        var random = App.Random;
        int w = (int)MathF.Floor(Width - 2), h = (int)MathF.Floor(Depth - 2);
        const float step = 1.2f, jitter = 0.3f;
        for (float layer = 0; Items.Count < count; layer += step)
        {
            // The rows in a layer widen with height until r reaches 3.5: layer 0 has one row of 5
            // items, the next three rows (15), then five (25), then seven (35) from there up.
            float r = MathF.Min(layer, h / 2f);
            for (float z = -r; z < r + 1 && Items.Count < count; z += step)
            for (float x = -w / 2f; x < w / 2f && Items.Count < count; x += step)
            {
                var node = new Node($"item{Items.Count}") { Layer = 7 };
                // Each item takes six random numbers in a fixed order, three for position and
                // three for torque, so adding or reordering a draw changes the whole pile for the
                // same seed.
                node.Transform.Position = new Vector3(
                    x + (random.NextSingle() - 0.5f) * jitter,
                    layer + 0.5f + (random.NextSingle() - 0.5f) * jitter,
                    z + (random.NextSingle() - 0.5f) * jitter);
                var rb = node.AddBehaviour(new Rigidbody().SetShape(hulls[Items.Count % hulls.Length]));
                rb.AddRelativeTorque(new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 10f, ForceMode.VelocityChange);
                Items.Add(rb);
            }
        }
    }
}
