namespace Trivo.Game.Level.Bot;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;

/// <summary>
/// What the camera shows of the pile: ray casts through a grid of window pixels over the box find the
/// items on top (the first hit of each ray) and a pixel where each one can be pressed.
/// </summary>
public sealed class PileView
{
    public const float GridStep = 12f;

    private readonly Dictionary<FruitObject, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly List<VisibleItem> _items = new();

    public IReadOnlyList<VisibleItem> Items => _items;

    /// <summary>Scans the window rectangle; only idle items count.</summary>
    public void Scan(Camera camera, RectF screenRect, Screen screen)
    {
        _index.Clear();
        _items.Clear();
        var physics = App.Physics;
        int mask = 1 << Utils.Constants.ItemsLayer | 1 << Utils.Constants.PlatformAndWalls | 1 << Utils.Constants.BottomWallLayer;
        for (float y = screenRect.Y + GridStep / 2f; y < screenRect.YMax; y += GridStep)
        {
            for (float x = screenRect.X + GridStep / 2f; x < screenRect.XMax; x += GridStep)
            {
                var pixel = new Vector2(x, y);
                var ray = camera.ScreenPointToRay(pixel, screen);
                if (!physics.Raycast(ray, 1000f, mask, out var hit)) continue;
                if (hit.Node.GetBehaviour<FruitObject>() is not { State: FruitState.IDLE } fruit) continue;
                if (_index.TryGetValue(fruit, out int i))
                {
                    var v = _items[i];
                    _items[i] = v with { Sum = v.Sum + pixel, Hits = v.Hits + 1 };
                }
                else
                {
                    _index[fruit] = _items.Count;
                    _items.Add(new VisibleItem(fruit, pixel, pixel, 1));
                }
            }
        }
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
}
