/*
 * Assembles the level's node tree once and wires its behaviours together by plain field
 * assignment; sizes and positions that depend on the screen are left open. World fills those in
 * later: its setup routine sets the camera's half-height, waits for the interface to lay out, then
 * fits the walls, floor and cart to the interface's areas. Items come later still, when World has
 * SpawnHandler drop them under the Objects node.
 */
namespace Trivo.Game.Level;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Scenes;
using Trivo.Game.App.Features;
using Trivo.Game.App;
using Trivo.Game.Level.Field;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Result;
using Trivo.Game.Level.Session;
using Trivo.Game.Level.Vfx;

/// <summary>
/// The game scene: the camera looking straight down, the light, the level screen, the walled box with
/// its floor, the cart with seven slots, the effect pool and the level session.
/// </summary>
public static class GameSceneBuilder
{
    public const float CameraHeight = 60f;

    public static readonly Color FloorColor = BoxColors.Floor;
    public static readonly Color WallColor = BoxColors.Wall;
    public static readonly Color SkyTop = BoxColors.SkyTop;
    public static readonly Color SkyBottom = BoxColors.SkyBottom;

    /// <param name="items">the items the features put into the levels</param>
    public static void Build(Scene scene, IReadOnlyList<LevelItems> items)
    {
        CollisionMatrix.Setup(App.Physics);
        // World switches this off while it places a pile and back on afterwards, so the scene
        // starts with physics running whatever state the shared engine was left in.
        App.Physics.AutoSimulation = true;

        var cameraNode = new Node("Main Camera");
        cameraNode.Transform.LocalPosition = new Vector3(0f, CameraHeight, 0f);
        // A quarter turn about x takes the view direction from −z to −y and the camera's up from
        // +y to −z, which is why the box's far edge has the smaller z.
        cameraNode.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var camera = cameraNode.AddBehaviour<Camera>();
        camera.Projection = CameraProjection.Orthographic;
        camera.NearClip = 0.5f;
        // With the camera at 60, the far plane lies at y = −20, well below the floor's top at y =
        // 0.
        camera.FarClip = CameraHeight + 20f;
        camera.Background = BoxColors.SkyTop;
        camera.BackgroundBottom = BoxColors.SkyBottom;

        App.Render.LightDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.5f));
        App.Render.LightColor = new Color(1f, 0.98f, 0.94f);
        App.Render.AmbientColor = new Color(0.5f, 0.52f, 0.58f);

        new Node("UI").AddBehaviour<UI>();

        var worldNode = new Node("World");
        var world = worldNode.AddBehaviour<World>();
        var objects = new Node("Objects", worldNode);
        var box = new Node("Box", worldNode);
        // Floor and walls have no mesh or body yet; World and WallSizer add both when they first
        // size them.
        var floor = new Node("Floor", box) { Layer = Utils.Constants.PlatformAndWalls };
        floor.AddBehaviour<Platform>();
        var walls = worldNode.AddBehaviour<WallSizer>();
        walls.left = new Node("Left", box) { Layer = Utils.Constants.PlatformAndWalls };
        walls.right = new Node("Right", box) { Layer = Utils.Constants.PlatformAndWalls };
        walls.top = new Node("Top", box) { Layer = Utils.Constants.PlatformAndWalls };
        // The wall next to the cart: items thrown back from the cart pass it.
        walls.bottom = new Node("Bottom", box) { Layer = Utils.Constants.BottomWallLayer };

        var cartNode = new Node("Cart", worldNode);
        var cart = cartNode.AddBehaviour<Cart>();
        var slotParent = new Node("SlotParent", worldNode);
        for (int i = 0; i < Cart.SlotCount; i++)
        {
            var holder = new Node("SlotHolder" + i, slotParent);
            new Node("Slot", holder);
        }
        cart.SlotParent = slotParent;

        var spawner = worldNode.AddBehaviour<SpawnHandler>();
        // Without this, spawned items would hang directly under the World node.
        spawner._parent = objects;
        spawner._wallSizer = walls;

        world.WallSizer = walls;
        world.SpawnHandler = spawner;
        world.Cart = cart;
        world.Objects = objects;
        world.Floor = floor;

        new Node("VFXHandler").AddBehaviour<VFXHandler>();

        var session = new Node("GameManager");
        var data = session.AddBehaviour<LevelData>();
        session.AddBehaviour<Timer>();
        session.AddBehaviour(new GameManager(items));
        session.AddBehaviour<GameFTUEManager>();
        // Goal counts and their indicators are recorded only when this is set, so it must be in
        // place before a level's items are planned.
        spawner._levelData = data;
    }
}
