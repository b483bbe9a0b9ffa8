namespace Trivo.Game.Level.Bot;

using System.Numerics;
using Trivo.Game.Level.Items;

/// <summary>An item on top of the pile: where the camera first saw it and how much of it shows.</summary>
public readonly record struct VisibleItem(FruitObject Fruit, Vector2 FirstPixel, Vector2 Sum, int Hits);
