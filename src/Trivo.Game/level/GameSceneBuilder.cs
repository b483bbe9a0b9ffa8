namespace Trivo.Game;

using System.Numerics;
using Trivo.Engine;

/// <summary>The game scene's content: the camera looking straight down, the light and the walled box.</summary>
public static class GameSceneBuilder
{
    public static readonly Color FloorColor = Color.Hex("#F3E9D8");
    public static readonly Color WallColor = Color.Hex("#E2D3BA");
    public static readonly Color SkyTop = Color.Hex("#6EC6FF");
    public static readonly Color SkyBottom = Color.Hex("#3A8DDE");

    public const float BoxHalfWidth = 3.2f;
    public const float BoxHalfDepth = 3.6f;
    public const float WallHeight = 1.4f;
    public const float WallThickness = 0.35f;

    public static void Build(Scene scene)
    {
        var cameraNode = new Node("Main Camera");
        cameraNode.Transform.LocalPosition = new Vector3(0, 20, 0);
        cameraNode.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var camera = cameraNode.AddBehaviour<Camera>();
        camera.Projection = CameraProjection.Orthographic;
        camera.OrthographicSize = 3.5f * App.Screen.Height / Math.Max(1, App.Screen.Width);
        camera.NearClip = 0.1f;
        camera.FarClip = 60f;
        camera.Background = SkyTop;
        camera.BackgroundBottom = SkyBottom;

        var box = new Node("Box");
        box.Transform.LocalPosition = new Vector3(0, 0, -0.4f);
        var floor = new Node("Floor", box);
        AddMesh(floor, new MeshBuilder()
            .Superellipsoid(new Vector3(0, -0.25f, 0), new Vector3(BoxHalfWidth + WallThickness, 0.25f, BoxHalfDepth + WallThickness), 8f, FloorColor, 32, 12)
            .Build("floor"));
        Wall(box, "Left", new Vector3(-BoxHalfWidth - WallThickness / 2, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, BoxHalfDepth * 2 + WallThickness * 2));
        Wall(box, "Right", new Vector3(BoxHalfWidth + WallThickness / 2, WallHeight / 2, 0), new Vector3(WallThickness, WallHeight, BoxHalfDepth * 2 + WallThickness * 2));
        Wall(box, "Top", new Vector3(0, WallHeight / 2, -BoxHalfDepth - WallThickness / 2), new Vector3(BoxHalfWidth * 2, WallHeight, WallThickness));
        Wall(box, "Bottom", new Vector3(0, WallHeight / 2, BoxHalfDepth + WallThickness / 2), new Vector3(BoxHalfWidth * 2, WallHeight, WallThickness));
    }

    private static void Wall(Node parent, string name, Vector3 center, Vector3 size)
    {
        var wall = new Node(name, parent);
        wall.Transform.LocalPosition = center;
        AddMesh(wall, new MeshBuilder()
            .Superellipsoid(Vector3.Zero, size * 0.5f, 10f, WallColor, 24, 12)
            .Build("wall-" + name));
    }

    private static void AddMesh(Node node, MeshData mesh)
    {
        var r = node.AddBehaviour<MeshRenderer>();
        r.Mesh = mesh;
    }
}
