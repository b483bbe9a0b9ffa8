namespace Trivo.Game.Level.Session;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>
/// The bar of seven slots under the box. <see cref="SlotParent"/> holds one holder per slot; each
/// holder's first child is where the item of that cart entry sits.
/// </summary>
public sealed class Cart : Behaviour
{
    public static readonly Color BarColor = Color.Hex("#4B3F72");
    public static readonly Color SlotColor = Color.Hex("#6B5C9E");
    /// <summary>Tint of the bar while the cart is nearly full.</summary>
    public static readonly Color WarnedTint = new(1f, 0.55f, 0.62f);

    public Node? SlotParent { get; set; }
    public Transform[] Slots { get; private set; } = [];

    private Color _normal = Color.White;
    private Color _warned = WarnedTint;
    private MeshRenderer? _mesh;

    public bool IsWarned { get; private set; }

    public void SetRenderer(MeshRenderer renderer, Color normal, Color warned)
    {
        _mesh = renderer;
        _normal = normal;
        _warned = warned;
        _mesh.Color = IsWarned ? _warned : _normal;
    }

    protected override void Start() => BuildSlots();

    /// <summary>Reads the slot points from the holders, in child order.</summary>
    public void BuildSlots()
    {
        if (SlotParent == null) return;
        var holders = SlotParent.Children;
        var slots = new List<Transform>(holders.Count);
        for (int i = 0; i < holders.Count; i++)
            if (holders[i].Children.Count > 0) slots.Add(holders[i].Children[0].Transform);
        Slots = slots.ToArray();
    }

    public const int SlotCount = GameManager.MAX_SELECTABLE;

    /// <summary>Spacing of the slots along x, in world units.</summary>
    public float SlotSpacing { get; private set; } = 1f;

    /// <summary>Builds the bar to the given size (world units) and spreads the slot holders evenly along it.</summary>
    public void Fit(float width, float depth)
    {
        SlotSpacing = width / SlotCount;
        float well = MathF.Min(SlotSpacing * 0.42f, depth * 0.4f);
        var builder = new MeshBuilder()
            .Superellipsoid(new Vector3(0f, -0.1f, 0f), new Vector3(width / 2f, 0.16f, depth / 2f), 6f, BarColor, 40, 10);
        for (int i = 0; i < SlotCount; i++)
        {
            float x = (i - (SlotCount - 1) / 2f) * SlotSpacing;
            builder.Superellipsoid(new Vector3(x, 0.04f, 0f), new Vector3(well, 0.04f, well), 2.6f, SlotColor, 24, 6);
        }
        var renderer = _mesh ?? Node.GetBehaviour<MeshRenderer>() ?? Node.AddBehaviour<MeshRenderer>();
        renderer.Mesh = builder.Build("cart");
        SetRenderer(renderer, _normal, _warned);
        if (SlotParent != null)
        {
            var holders = SlotParent.Children;
            for (int i = 0; i < holders.Count; i++)
                holders[i].Transform.LocalPosition = new Vector3((i - (holders.Count - 1) / 2f) * SlotSpacing, 0f, 0f);
        }
        BuildSlots();
    }

    public void SetNormal()
    {
        IsWarned = false;
        if (_mesh != null) _mesh.Color = _normal;
    }

    public void SetWarned()
    {
        IsWarned = true;
        if (_mesh != null) _mesh.Color = _warned;
    }
}
