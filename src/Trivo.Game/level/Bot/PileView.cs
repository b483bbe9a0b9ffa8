namespace Trivo.Game.Level.Bot;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.Level.Field;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Level.Session;

/// <summary>
/// What the camera shows of the pile, on a grid of window pixels <see cref="GridStep"/> apart over the
/// box: each item's physics hull is projected to the window (its outline there is the convex hull of the
/// projected points), the items are sorted nearest the camera first, and in that one pass each grid pixel
/// goes to the first item whose outline covers it. An item is on top when it keeps at least one pixel;
/// it is pressed in the middle of the pixels it keeps. Only idle items count, but every item in the pile
/// hides what lies under it.
/// </summary>
public sealed class PileView
{
    public const float GridStep = 12f;

    private readonly List<VisibleItem> _items = new();
    private readonly List<FruitObject> _pile = new();
    private readonly List<Outline> _outlines = new();
    private Vector2[] _projected = new Vector2[64];
    private Vector2[] _corners = new Vector2[1024];
    private int _cornerCount;
    private bool[] _taken = new bool[1024];

    public IReadOnlyList<VisibleItem> Items => _items;

    /// <summary>An item's outline in the window: corners[First..First+Count) counter-clockwise, its box, its nearest depth.</summary>
    private readonly record struct Outline(FruitObject Fruit, float Depth, int First, int Count, float MinX, float MinY, float MaxX, float MaxY);

    /// <summary>Scans the window rectangle; only idle items count.</summary>
    public void Scan(Camera camera, RectF screenRect, Screen screen)
    {
        _items.Clear();
        _outlines.Clear();
        _cornerCount = 0;
        _pile.Clear();
        World.Instance?.Objects?.GetBehavioursInChildren(_pile);
        if (_pile.Count == 0) return;

        var viewProjection = camera.ViewProjection(screen);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        foreach (var fruit in _pile) AddOutline(fruit, viewProjection, eye, forward, screen, screenRect);
        _outlines.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));

        float x0 = screenRect.X + GridStep / 2f, y0 = screenRect.Y + GridStep / 2f;
        int columns = Math.Max(0, (int)MathF.Ceiling((screenRect.XMax - x0) / GridStep));
        int rows = Math.Max(0, (int)MathF.Ceiling((screenRect.YMax - y0) / GridStep));
        if (columns == 0 || rows == 0) return;
        if (_taken.Length < columns * rows) _taken = new bool[columns * rows];
        Array.Clear(_taken, 0, columns * rows);

        foreach (var o in _outlines)
        {
            int c0 = Math.Max(0, (int)MathF.Ceiling((o.MinX - x0) / GridStep)), c1 = Math.Min(columns - 1, (int)MathF.Floor((o.MaxX - x0) / GridStep));
            int r0 = Math.Max(0, (int)MathF.Ceiling((o.MinY - y0) / GridStep)), r1 = Math.Min(rows - 1, (int)MathF.Floor((o.MaxY - y0) / GridStep));
            bool counts = o.Fruit.State == FruitState.IDLE;
            int hits = 0;
            Vector2 sum = default, first = default;
            for (int r = r0; r <= r1; r++)
            {
                for (int c = c0; c <= c1; c++)
                {
                    int cell = r * columns + c;
                    if (_taken[cell]) continue;
                    var pixel = new Vector2(x0 + c * GridStep, y0 + r * GridStep);
                    if (!Inside(o, pixel)) continue;
                    _taken[cell] = true;
                    if (!counts) continue;
                    if (hits == 0) first = pixel;
                    hits++;
                    sum += pixel;
                }
            }
            if (hits > 0) _items.Add(new VisibleItem(o.Fruit, first, sum, hits));
        }
        // The order a scan of the window row by row would meet them, which the chooser's ties follow.
        _items.Sort(static (a, b) => a.FirstPixel.Y != b.FirstPixel.Y ? a.FirstPixel.Y.CompareTo(b.FirstPixel.Y) : a.FirstPixel.X.CompareTo(b.FirstPixel.X));
    }

    /// <summary>The pixel to press an item at: the middle of its visible part when a ray there still meets it, else a pixel known to.</summary>
    public Vector2 PressPoint(Camera camera, Screen screen, VisibleItem item)
    {
        var centre = item.Sum / item.Hits;
        var ray = camera.ScreenPointToRay(centre, screen);
        int mask = 1 << Utils.Constants.ItemsLayer | 1 << Utils.Constants.PlatformAndWalls | 1 << Utils.Constants.BottomWallLayer;
        if (App.Physics.Raycast(ray, 1000f, mask, out var hit) && hit.Node == item.Fruit.Node) return centre;
        return item.FirstPixel;
    }

    private void AddOutline(FruitObject fruit, in Matrix4x4 viewProjection, Vector3 eye, Vector3 forward, Screen screen, RectF screenRect)
    {
        var node = fruit.Node;
        // What a ray from the camera can meet: items in the pile's layer with a body that collides.
        if (node.Layer != Utils.Constants.ItemsLayer || !node.ActiveInHierarchy) return;
        if (fruit.Rigidbody is { DetectCollisions: false }) return;
        if ((fruit.Kind ?? ItemKinds.Get(fruit.MeshId)) is not { } kind) return;
        var points = kind.HullPoints;
        if (_projected.Length < points.Length) _projected = new Vector2[points.Length * 2];
        var world = node.Transform.LocalToWorld;
        float depth = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            var p = Vector3.Transform(points[i], world);
            depth = MathF.Min(depth, Vector3.Dot(p - eye, forward));
            var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            _projected[i] = new Vector2((clip.X / clip.W + 1f) * 0.5f * screen.Width, (1f - clip.Y / clip.W) * 0.5f * screen.Height);
        }
        int first = _cornerCount;
        int count = ConvexHull(_projected.AsSpan(0, points.Length));
        if (count < 3) { _cornerCount = first; return; }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = first; i < first + count; i++)
        {
            var c = _corners[i];
            minX = MathF.Min(minX, c.X); minY = MathF.Min(minY, c.Y);
            maxX = MathF.Max(maxX, c.X); maxY = MathF.Max(maxY, c.Y);
        }
        if (maxX < screenRect.X || minX > screenRect.XMax || maxY < screenRect.Y || minY > screenRect.YMax) { _cornerCount = first; return; }
        _outlines.Add(new Outline(fruit, depth, first, count, minX, minY, maxX, maxY));
    }

    /// <summary>Appends the convex hull of <paramref name="points"/> (sorted in place) to the corners, counter-clockwise in window pixels; returns its size.</summary>
    private int ConvexHull(Span<Vector2> points)
    {
        points.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        int need = _cornerCount + 2 * points.Length + 1;
        if (_corners.Length < need) Array.Resize(ref _corners, Math.Max(need, _corners.Length * 2));
        int start = _cornerCount, k = start;
        // Andrew's monotone chain: the lower chain, then the upper one.
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= start + 2 && Cross(_corners[k - 2], _corners[k - 1], points[i]) <= 0f) k--;
            _corners[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(_corners[k - 2], _corners[k - 1], points[i]) <= 0f) k--;
            _corners[k++] = points[i];
        }
        int count = Math.Max(0, k - start - 1);
        _cornerCount = start + count;
        return count;
    }

    private bool Inside(in Outline o, Vector2 p)
    {
        int last = o.First + o.Count - 1;
        for (int i = o.First; i <= last; i++)
        {
            var a = _corners[i];
            var b = i == last ? _corners[o.First] : _corners[i + 1];
            if (Cross(a, b, p) < 0f) return false;
        }
        return true;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
