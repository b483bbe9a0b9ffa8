/*
 * Holds the vertex and index arrays as passed in, without copying them, and derives a bounding box
 * from the positions. Code that edits the arrays in place must call MarkChanged afterwards, which
 * refreshes the box and raises Version.
 */
namespace Trivo.Engine.Rendering;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>Plain CPU mesh: positions, normals, vertex colours and triangle indices. Shared between items of a kind.</summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Color[] colors, ushort[] indices, string name = "mesh")
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("positions, normals and colours must have the same length");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in triangles");
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Name = name;
        // Called directly instead of through MarkChanged, so a new mesh starts at Version 0.
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public ushort[] Indices { get; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    /// <summary>Bumped on every change so the renderer re-uploads.</summary>
    public int Version { get; private set; }
    /// <summary>Backend's handle of the uploaded copy.</summary>
    public object? GpuHandle { get; set; }

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    /// <summary>
    /// Scans every position, so the cost grows with the vertex count.
    /// </summary>
    private void RecalculateBounds()
    {
        // Without this exit an empty mesh would keep the inverted start values below as its
        // bounds.
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        // Starting inverted lets the first vertex set both corners. Points (1,2,3) and (-1,5,0)
        // give min (-1,2,0) and max (1,5,3).
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
