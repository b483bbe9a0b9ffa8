/*
 * Compares two vectors by the distance between them, so one tolerance covers all three axes and a
 * failure prints both vectors whole.
 */
namespace Trivo.Tests.Engine.Tweens;

using System.Numerics;

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual}");
    }
}
