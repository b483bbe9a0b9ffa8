/*
 * Checks the matrix conversions between System.Numerics and Raylib's OpenGL side: GlProjection
 * changes the depth range, and ToRaylib changes the row-vector layout to the column-vector one.
 * Each test sends sample points through both forms and compares the results to a few decimals.
 */
namespace Trivo.Tests.Backend;

using System.Numerics;
using Trivo.Engine.Raylib;
using Trivo.Engine.Rendering;

public class GlMatricesTests
{
    [Theory]
    [InlineData(CameraProjection.Orthographic)]
    [InlineData(CameraProjection.Perspective)]
    public void GlProjectionPutsNearAndFarPlanesAtMinusOneAndOne(CameraProjection projection)
    {
        const float near = 0.5f, far = 40f;
        var engine = projection == CameraProjection.Orthographic
            ? Matrix4x4.CreateOrthographic(10f, 18f, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(0.8f, 0.56f, near, far);
        // System.Numerics projections put the near plane at depth 0 and the far plane at 1, while
        // OpenGL expects -1 and 1.
        var gl = GlMatrices.GlProjection(engine);

        Assert.Equal(-1f, NdcZ(new Vector3(0.1f, 0.2f, -near), gl), 4);
        Assert.Equal(1f, NdcZ(new Vector3(0.1f, 0.2f, -far), gl), 4);
        // x and y are untouched, so picking (which uses the engine's matrix) matches what is drawn.
        var p = new Vector4(1.5f, -2f, -7f, 1f);
        var a = Vector4.Transform(p, engine);
        var b = Vector4.Transform(p, gl);
        Assert.Equal(a.X / a.W, b.X / b.W, 5);
        Assert.Equal(a.Y / a.W, b.Y / b.W, 5);
    }

    [Fact]
    public void RaylibMatrixAppliedAsColumnVectorsMatchesTheEngineTransform()
    {
        var m = Matrix4x4.CreateScale(1f, 2f, 0.5f)
            * Matrix4x4.CreateFromYawPitchRoll(0.3f, -1.1f, 0.7f)
            * Matrix4x4.CreateTranslation(3f, -4f, 5f);
        var r = GlMatrices.ToRaylib(m);
        var p = new Vector3(0.25f, -1.5f, 2f);

        // Raylib's matrix element (row i, column j) is the Matrix4x4 field Mij, applied to a column vector.
        var column = new Vector3(
            r.M11 * p.X + r.M12 * p.Y + r.M13 * p.Z + r.M14,
            r.M21 * p.X + r.M22 * p.Y + r.M23 * p.Z + r.M24,
            r.M31 * p.X + r.M32 * p.Y + r.M33 * p.Z + r.M34);
        // Here p is a row vector and the translation sits in M41 to M43; the column form above
        // reads it from M14 to M34, so a missing transpose fails.
        var expected = Vector3.Transform(p, m);
        Assert.Equal(expected.X, column.X, 4);
        Assert.Equal(expected.Y, column.Y, 4);
        Assert.Equal(expected.Z, column.Z, 4);
    }

    private static float NdcZ(Vector3 view, Matrix4x4 proj)
    {
        // Under perspective W varies with depth, so clip Z has to be divided by it.
        var c = Vector4.Transform(new Vector4(view, 1f), proj);
        return c.Z / c.W;
    }
}
