namespace Trivo.Game.Level.Field;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Level.Session;
using Trivo.Game.Monetisation.RemoteConfig;

/// <summary>
/// Decides how many items of each kind a level gets and drops them into the box in layers; also
/// drops special items (booster pick-ups, daily-challenge items) and weekly collectables from above.
/// </summary>
public sealed class SpawnHandler : Behaviour
{
    public const float LayerStep = 1.2f;
    public const float Jitter = 0.3f;
    public const float SpecialDropHeight = 20f;
    /// <summary>No layer starts higher than this.</summary>
    public const float MaxHeight = 100f;

    public Node? _parent;
    public WallSizer? _wallSizer;
    public MeshDescriptor _hourGlass = ItemKinds.HourGlass.ToDescriptor(0);
    public MeshDescriptor _magicWand = ItemKinds.MagicWand.ToDescriptor(0);
    public LevelData? _levelData;
    private ushort _lastFruitId;

    /// <summary>The player's obstacle multiplier, from the skill category (1 before the skill table is read).</summary>
    public Func<float> ObstacleMultiplier { get; set; } = static () => SkillConfigData.Current?.ObstacleMultiplier ?? 1f;

    /// <summary>The week's collectable kind and name, while weekly progression runs; null otherwise.</summary>
    public (ItemKind Kind, string Name)? WeeklyCollectable { get; set; }

    /// <summary>The items placed by the last layered spawn, in placement order.</summary>
    public List<FruitObject> Spawned { get; } = new();

    public ushort LastFruitId => _lastFruitId;

    public ushort GetNewFruitID() => ++_lastFruitId;

    /// <summary>Goals first (exactly their counts), then the fillers, all dropped in layers into <paramref name="rect"/>.</summary>
    public void SpawnObjects(RectF rect, LevelDescriptor level, int easingIndex)
    {
        PlanObjects(rect, level, easingIndex);
        PlaceNext(int.MaxValue);
    }

    /// <summary>
    /// Draws everything random about the level's pile (the goals' and fillers' counts, every item's kind,
    /// place and spin, its id) without creating an item yet; <see cref="PlaceNext"/> then creates them a
    /// batch at a time, so a large pile can be spread over several frames and still come out the same.
    /// </summary>
    public void PlanObjects(RectF rect, LevelDescriptor level, int easingIndex)
    {
        var kinds = new List<(ItemKind Kind, int Count)>();
        foreach (var objective in level.Objectives)
        {
            var kind = KindOf(objective.meshDescriptor);
            if (kind == null || objective.Count <= 0) continue;
            int id = objective.meshDescriptor.MeshId;
            if (_levelData != null)
            {
                var indicator = UI.Instance?.CreateGoalItem(kind, objective.Count);
                if (indicator != null) _levelData.GoalItems[id] = indicator;
                _levelData.GoalTarget[id] = objective.Count;
            }
            kinds.Add((kind, objective.Count));
        }
        var fillers = FillerCounts.Compute(level.Obstacles, easingIndex, ObstacleMultiplier(), App.Random);
        for (int i = 0; i < level.Obstacles.Length; i++)
        {
            var kind = KindOf(level.Obstacles[i].MeshDescriptor);
            if (kind != null && fillers[i] > 0) kinds.Add((kind, fillers[i]));
        }
        PlanSpread(rect, kinds);
    }

    /// <summary>
    /// Places items row by row in rising layers: each layer is deeper than the one below, up to the
    /// box depth, so the pile forms a ridge. A kind is picked uniformly among those with items left,
    /// so no kind is placed more often than its count, and placing stops when every count is used.
    /// </summary>
    public void SpreadObjects(RectF rect, List<(ItemKind Kind, int Count)> counts)
    {
        PlanSpread(rect, counts);
        PlaceNext(int.MaxValue);
    }

    /// <summary>Items planned and not created yet.</summary>
    public int PendingCount => _planned.Count - _nextPlanned;

    /// <summary>Creates up to <paramref name="max"/> of the planned items, in plan order; true once none is left.</summary>
    public bool PlaceNext(int max)
    {
        var parent = _parent ?? Node;
        for (; max > 0 && _nextPlanned < _planned.Count; max--, _nextPlanned++)
        {
            var plan = _planned[_nextPlanned];
            var item = ItemFactory.Create<FruitObject>(plan.Kind, parent, plan.Position, Quaternion.Identity);
            item.Rigidbody?.AddRelativeTorque(plan.Spin, ForceMode.VelocityChange);
            item.MeshId = plan.Kind.MeshId;
            item.InstanceID = plan.InstanceId;
            Spawned.Add(item);
        }
        if (_nextPlanned < _planned.Count) return false;
        _planned.Clear();
        _nextPlanned = 0;
        return true;
    }

    private readonly record struct PlannedItem(ItemKind Kind, Vector3 Position, Vector3 Spin, ushort InstanceId);

    private readonly List<PlannedItem> _planned = new();
    private int _nextPlanned;

    private void PlanSpread(RectF rect, List<(ItemKind Kind, int Count)> counts)
    {
        Spawned.Clear();
        _planned.Clear();
        _nextPlanned = 0;
        var left = new List<(ItemKind Kind, int Count)>(counts.Count);
        foreach (var c in counts) if (c.Count > 0) left.Add(c);
        int W = (int)MathF.Floor(rect.Width - 2f);
        int H = (int)MathF.Floor(rect.Height - 2f);
        var centre = rect.Center;
        // Whole-number halves, as the layer grid is laid out on whole units.
        int halfW = W / 2;
        for (float h = 0f; left.Count > 0 && h <= MaxHeight; h += LayerStep)
        {
            float r = MathF.Min(h, H / 2);
            for (float z = -r; z < r + 1f; z += LayerStep)
            {
                for (float x = -halfW; x < halfW; x += LayerStep)
                {
                    if (left.Count == 0) return;
                    PlanOne(left, x, h, z, centre, W, H);
                }
            }
            // A box too narrow for one column still gets its items, one per layer in the middle.
            if (halfW == 0 && left.Count > 0) PlanOne(left, 0f, h, 0f, centre, W, H);
        }
    }

    private void PlanOne(List<(ItemKind Kind, int Count)> left, float x, float h, float z, Vector2 centre, int W, int H)
    {
        var random = App.Random;
        int pick = random.Next(left.Count);
        var (kind, count) = left[pick];
        if (count <= 1) left.RemoveAt(pick);
        else left[pick] = (kind, count - 1);

        float scale = kind.Scale * (1f + FruitObject.SizeIncrease);
        var size = ItemFactory.Bounds(kind, scale);
        float u1 = (float)random.NextDouble(), u2 = (float)random.NextDouble(), u3 = (float)random.NextDouble();
        float px = ClampRange(x + centre.X + (u1 - 0.5f) * Jitter, size.X / 2f - W, W - size.X / 2f);
        float py = Math.Clamp(h + 0.5f + (u2 - 0.5f) * Jitter, size.Y, MaxHeight);
        float pz = ClampRange(z + centre.Y + (u3 - 0.5f) * Jitter, size.Z / 2f - H, H - size.Z / 2f);
        var spin = new Vector3(10f * (float)random.NextDouble(), 10f * (float)random.NextDouble(), 10f * (float)random.NextDouble());
        _planned.Add(new PlannedItem(kind, new Vector3(px, py, pz), spin, (ushort)(_lastFruitId + 1)));
        _lastFruitId += 2;
    }

    // An item wider than the clamp range sits in its middle.
    private static float ClampRange(float v, float min, float max) => min <= max ? Math.Clamp(v, min, max) : (min + max) / 2f;

    public BoosterObject[] SpawnBoosterObjects(RectF rect, BoosterType boosterType, int count, bool spawnHidden)
    {
        var descriptor = boosterType == BoosterType.MagicWand ? _magicWand : _hourGlass;
        var items = SpawnSpecialObjects<BoosterObject>(rect, descriptor, count, spawnHidden);
        foreach (var b in items) b.boosterType = boosterType == BoosterType.MagicWand ? BoosterType.MagicWand : BoosterType.HourGlass;
        return items;
    }

    /// <summary>Special items dropped from above at random places over the box, with a random spin.</summary>
    public T[] SpawnSpecialObjects<T>(RectF rect, MeshDescriptor meshDescriptor, int count, bool spawnHidden) where T : SpecialFruitObject, new()
    {
        var kind = KindOf(meshDescriptor);
        if (kind == null || count <= 0) return [];
        var items = new T[count];
        for (int i = 0; i < count; i++)
        {
            var item = ItemFactory.Create<T>(kind, _parent ?? Node, RandomDropPoint(rect), Quaternion.Identity);
            item.MeshId = _magicWand.MeshId;
            item.Rigidbody?.AddTorque(RandomUnit(App.Random) * 10f, ForceMode.VelocityChange);
            item.InstanceID = GetNewFruitID();
            if (spawnHidden) item.Hide();
            else item.Show(false);
            items[i] = item;
        }
        return items;
    }

    /// <summary>The week's collectables: three in the weekly tutorial (highlighted when it asks), else 1 to 5.</summary>
    public CollectableObject[] SpawnWeeklyObjects(RectF rect, bool ftue)
    {
        if (WeeklyCollectable is not { } weekly) return [];
        int count = WeeklyCollectableCount.Draw(ftue, App.Random);
        var items = new CollectableObject[count];
        for (int i = 0; i < count; i++)
        {
            var item = ItemFactory.Create<CollectableObject>(weekly.Kind, _parent ?? Node, RandomDropPoint(rect), Quaternion.Identity);
            item.Name = weekly.Name;
            item.Rigidbody?.AddTorque(RandomUnit(App.Random) * 10f, ForceMode.VelocityChange);
            item.SetVfx();
            item.InstanceID = GetNewFruitID();
            if (ftue) item.ListenEvent();
            items[i] = item;
        }
        return items;
    }

    private static Vector3 RandomDropPoint(RectF rect)
    {
        var random = App.Random;
        var c = rect.Center;
        float x = Uniform(random, c.X - rect.Width / 2f + 1f, c.X + rect.Width / 2f - 1f);
        float z = Uniform(random, c.Y + rect.Height / 2f - 1f, -(c.Y + rect.Height / 2f) + 1f);
        return new Vector3(x, SpecialDropHeight, z);
    }

    private static float Uniform(Random random, float a, float b) => a + (float)random.NextDouble() * (b - a);

    private static Vector3 RandomUnit(Random random)
    {
        float y = (float)random.NextDouble() * 2f - 1f;
        float angle = (float)random.NextDouble() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r);
    }

    private static ItemKind? KindOf(MeshDescriptor descriptor) =>
        ItemKinds.Get(descriptor.MeshId) ?? ItemKinds.FromPath(descriptor.PrefabPath);
}
