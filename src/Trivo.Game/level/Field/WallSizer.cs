namespace Trivo.Game.Level.Field;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Engine.Rendering;

/// <summary>
/// Moves the box's four walls to the edges of the box rect (x along world x, y along world z): the
/// side walls to its left and right edges, the far and near walls to its top and bottom edges on
/// screen. The walls' bodies are far taller than they look, so nothing leaves the box over them.
/// </summary>
public sealed class WallSizer : Behaviour
{
    public const float VisibleHeight = 1.2f;
    public const float ColliderHeight = 30f;
    public const float Thickness = 0.3f;

    public Node? left;
    public Node? right;
    public Node? top;
    public Node? bottom;

    public void Resize(RectF rect)
    {
        float depth = rect.Height + 2f * Thickness;
        if (left != null) Place(left, new Vector3(rect.X - Thickness / 2f, 0f, rect.Center.Y), new Vector3(Thickness, 0f, depth));
        if (right != null) Place(right, new Vector3(rect.XMax + Thickness / 2f, 0f, rect.Center.Y), new Vector3(Thickness, 0f, depth));
        // Screen top is the far edge (smaller z), screen bottom the edge next to the cart.
        if (top != null) Place(top, new Vector3(rect.Center.X, 0f, rect.Y - Thickness / 2f), new Vector3(rect.Width, 0f, Thickness));
        if (bottom != null) Place(bottom, new Vector3(rect.Center.X, 0f, rect.YMax + Thickness / 2f), new Vector3(rect.Width, 0f, Thickness));
    }

    private static void Place(Node wall, Vector3 position, Vector3 size)
    {
        wall.Transform.Position = position;
        var renderer = wall.GetBehaviour<MeshRenderer>() ?? wall.AddBehaviour<MeshRenderer>();
        var visible = new Vector3(size.X, VisibleHeight, size.Z);
        renderer.Mesh = new MeshBuilder()
            .Superellipsoid(new Vector3(0f, VisibleHeight / 2f, 0f), visible * 0.5f, 10f, BoxColors.Wall, 24, 10)
            .Build("wall-" + wall.Name);
        var body = wall.GetBehaviour<Rigidbody>();
        if (body == null)
        {
            body = new Rigidbody { IsStatic = true };
            body.SetShape(new BoxShape(new Vector3(size.X, ColliderHeight, size.Z)) { Center = new Vector3(0f, ColliderHeight / 2f - 0.5f, 0f) });
            wall.AddBehaviour(body);
        }
        else body.SetShape(new BoxShape(new Vector3(size.X, ColliderHeight, size.Z)) { Center = new Vector3(0f, ColliderHeight / 2f - 0.5f, 0f) });
    }
}
