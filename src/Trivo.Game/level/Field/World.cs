namespace Trivo.Game.Level.Field;

using System.Collections;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Physics;
using Trivo.Engine.Rendering;
using Trivo.Engine.Routines;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Session;

/// <summary>
/// The play field: fits the camera to the screen, the box to the interface's middle area and the
/// cart to the cart bar, and places the level's items. The camera looks straight down; screen
/// right is world +x and screen up is world −z, so the box rect's y axis runs along world z.
/// </summary>
public sealed class World : Behaviour
{
    public const float CartHeight = 4f;
    public const float SlotHeight = 4.25f;
    public const float SpawnStepSeconds = 1f / 30f;

    public static World? Instance { get => App.Slot<World>(); private set => App.Slot<World>() = value; }

    public WallSizer? WallSizer { get; set; }
    public SpawnHandler? SpawnHandler { get; set; }
    public Cart? Cart { get; set; }
    /// <summary>Every item of the level lives under this node.</summary>
    public Node? Objects { get; set; }
    public Node? Floor { get; set; }
    public Camera? MainCamera { get; private set; }
    public RectF BoxRect { get; private set; }
    public bool IsSetUp { get; private set; }

    private float _preferredWidth = 3.5f;

    /// <summary>The camera's half-width in world units.</summary>
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => _preferredWidth = value;
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        MainCamera = Camera.Main;
        App.Routines.Start(SetupWorld(), this);
    }

    public IEnumerator SetupWorld()
    {
        ResizeCamera();
        // The interface lays out at the end of the frame; its areas fix the box and the cart.
        yield return Wait.EndOfFrame;
        ResizeBox();
        ResizeCart();
        IsSetUp = true;
    }

    private void ResizeCamera()
    {
        if (MainCamera == null) return;
        float width = Math.Max(1, App.Screen.Width), height = Math.Max(1, App.Screen.Height);
        float inches = Utils.Common.ScreenInch();
        bool phoneAtLeastAsTall = inches > Utils.Constants.SmallScreenInches && inches < Utils.Constants.LargeScreenInches
            && height / width * Utils.Constants.DesignWidth >= Utils.Constants.DesignHeight;
        if (!phoneAtLeastAsTall) _preferredWidth *= width / height * 2.24f;
        MainCamera.OrthographicSize = _preferredWidth * height / width;
    }

    private void ResizeBox()
    {
        var mid = UI.Instance?.Mid;
        if (mid == null || MainCamera == null) return;
        var (min, max) = GroundRect(mid.ScreenRect, 0f);
        BoxRect = new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        WallSizer?.Resize(BoxRect);
        if (Floor != null) SizeFloor(Floor, BoxRect);
    }

    private void ResizeCart()
    {
        var bar = UI.Instance?.CartBar;
        if (bar == null || MainCamera == null || Cart == null) return;
        var (min, max) = GroundRect(bar.ScreenRect, CartHeight);
        var centre = (min + max) / 2f;
        Cart.Transform.Position = new Vector3(centre.X, CartHeight, centre.Y);
        if (Cart.SlotParent != null) Cart.SlotParent.Transform.Position = new Vector3(centre.X, SlotHeight, centre.Y);
        Cart.Fit(max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The x and z extents of a screen rectangle on the horizontal plane at <paramref name="height"/>.</summary>
    public (Vector2 Min, Vector2 Max) GroundRect(RectF screen, float height)
    {
        var a = GroundPoint(new Vector2(screen.X, screen.Y), height);
        var b = GroundPoint(new Vector2(screen.XMax, screen.YMax), height);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Where the camera ray through a window pixel meets the plane at <paramref name="height"/> (x, z).</summary>
    public Vector2 GroundPoint(Vector2 pixel, float height)
    {
        var ray = MainCamera!.ScreenPointToRay(pixel, App.Screen);
        float t = MathF.Abs(ray.Direction.Y) < 1e-6f ? 0f : (height - ray.Origin.Y) / ray.Direction.Y;
        var p = ray.GetPoint(t);
        return new Vector2(p.X, p.Z);
    }

    private static void SizeFloor(Node floor, RectF rect)
    {
        float w = rect.Width + 2f * WallSizer.Thickness, d = rect.Height + 2f * WallSizer.Thickness;
        floor.Transform.Position = new Vector3(rect.Center.X, 0f, rect.Center.Y);
        var renderer = floor.GetBehaviour<MeshRenderer>() ?? floor.AddBehaviour<MeshRenderer>();
        renderer.Mesh = new MeshBuilder()
            .Superellipsoid(new Vector3(0f, -0.25f, 0f), new Vector3(w / 2f, 0.25f, d / 2f), 8f, BoxColors.Floor, 32, 12)
            .Build("floor");
        var shape = new BoxShape(new Vector3(w, 1f, d)) { Center = new Vector3(0f, -0.5f, 0f) };
        var body = floor.GetBehaviour<Rigidbody>();
        if (body == null)
        {
            body = new Rigidbody { IsStatic = true };
            body.SetShape(shape);
            floor.AddBehaviour(body);
        }
        else body.SetShape(shape);
    }

    /// <summary>Drops the level's items with the simulation held, then settles them for three steps so the first frame shows a pile.</summary>
    public void SpawnObjects(LevelDescriptor level, int easingIndex)
    {
        if (SpawnHandler == null) return;
        var physics = App.Physics;
        physics.AutoSimulation = false;
        SpawnHandler.SpawnObjects(BoxRect, level, easingIndex);
        for (int i = 0; i < 3; i++) physics.Simulate(SpawnStepSeconds);
        physics.AutoSimulation = true;
    }

    /// <summary>Items created per frame when the pile is spread over the intro's first frames.</summary>
    public const int SpawnItemsPerFrame = 40;

    /// <summary>
    /// The same pile as <see cref="SpawnObjects"/>, spread over frames behind the intro's black screen:
    /// everything random is drawn at once, then the items are created a batch a frame, then the three
    /// settling steps are solved on a worker one after another, all with the simulation held, so the pile
    /// comes out as it would in one go.
    /// </summary>
    public IEnumerator SpawnObjectsOverFrames(LevelDescriptor level, int easingIndex)
    {
        if (SpawnHandler == null) yield break;
        var physics = App.Physics;
        physics.AutoSimulation = false;
        try
        {
            SpawnHandler.PlanObjects(BoxRect, level, easingIndex);
            while (!SpawnHandler.PlaceNext(SpawnItemsPerFrame)) yield return null;
            yield return null;
            for (int i = 0; i < 3; i++)
            {
                // The solver runs on a worker while this thread draws the black frames. A seeded game
                // must play frame for frame as it did with the steps solved in place, one a frame: it
                // takes each step's result on the next frame, waiting if it must, and the last at once.
                physics.BeginStepInBackground(SpawnStepSeconds);
                if (!physics.Deterministic || i < 2)
                {
                    do yield return null;
                    while (!physics.Deterministic && physics.IsSolvingInBackground);
                }
                physics.FinishBackgroundStep();
            }
        }
        finally
        {
            physics.FinishBackgroundStep();
            physics.AutoSimulation = true;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
