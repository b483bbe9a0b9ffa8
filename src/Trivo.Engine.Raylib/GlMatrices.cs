namespace Trivo.Engine.Raylib;

using System.Numerics;

/// <summary>
/// Bridges the engine's matrices (System.Numerics, row vectors, depth 0..1) and what raylib and OpenGL
/// expect (column vectors, depth -1..1).
/// </summary>
internal static class GlMatrices
{
    // Maps clip z from 0..w to -w..w: z' = 2z - w.
    private static readonly Matrix4x4 DepthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    /// <summary>A projection from the engine's camera turned into OpenGL's depth range.</summary>
    public static Matrix4x4 GlProjection(Matrix4x4 engineProjection) => engineProjection * DepthToGl;

    /// <summary>Raylib reads a Matrix4x4 as its own column-vector matrix, so ours go in transposed.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
