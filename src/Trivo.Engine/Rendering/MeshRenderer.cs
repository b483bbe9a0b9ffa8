namespace Trivo.Engine.Rendering;

using Trivo.Engine.Core;

/// <summary>Draws a mesh at its node's transform with a tint and the two effect properties the items use.</summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshData? Mesh { get; set; }
    /// <summary>Multiplied with the vertex colours.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>0 full colour, 1 fully grey ("_GrayscaleEffect").</summary>
    public float GrayscaleEffect { get; set; }
    /// <summary>0 solid, 1 fully dissolved ("_DissolveAmount").</summary>
    public float DissolveAmount { get; set; }
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = Color.White;
    /// <summary>Lower draws first; the cart and flying items draw over the pile.</summary>
    public int SortOrder { get; set; }
    public bool Unlit { get; set; }

    protected internal override void OnEnable() => App.Render.Renderers.Add(this);
    protected internal override void OnDisable() => App.Render.Renderers.Remove(this);
}
