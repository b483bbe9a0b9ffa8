namespace Trivo.Engine.Rendering;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>What the backend draws: enabled cameras, renderers and the scene light.</summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = new();

    public List<MeshRenderer> Renderers { get; } = new(256);
    public IReadOnlyList<Camera> Cameras => _cameras;
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    /// <summary>Direction the light travels (from the light towards the scene).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));
    public Color LightColor { get; set; } = new(1f, 0.98f, 0.94f);
    public Color AmbientColor { get; set; } = new(0.48f, 0.5f, 0.56f);

    internal void AddCamera(Camera c)
    {
        _cameras.Add(c);
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
}
