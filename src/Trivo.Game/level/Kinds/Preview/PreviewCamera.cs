namespace Trivo.Game.Level.Kinds.Preview;

using System.Numerics;

/// <summary>
/// An orthographic view for the picture renderer: the direction it looks in, which way is up on the
/// picture, and either a fixed world width across the picture or a fit to the mesh.
/// </summary>
public readonly record struct PreviewCamera(Vector3 Forward, Vector3 UpHint, float WorldWidth, bool Fit)
{
    /// <summary>Straight down, the top of the picture towards −z, as the game camera sees the pile.</summary>
    public static PreviewCamera Top(float worldWidth) => new(-Vector3.UnitY, -Vector3.UnitZ, worldWidth, false);

    /// <summary>From above, tilted towards the viewer by <paramref name="tiltDegrees"/> and turned a little, fitted to the mesh.</summary>
    public static PreviewCamera Tilted(float tiltDegrees, float yawDegrees)
    {
        float t = tiltDegrees * MathF.PI / 180f, y = yawDegrees * MathF.PI / 180f;
        var away = new Vector3(-MathF.Sin(y), 0, -MathF.Cos(y));
        var forward = Vector3.Normalize(away * MathF.Sin(t) - Vector3.UnitY * MathF.Cos(t));
        return new PreviewCamera(forward, away, 0f, true);
    }
}
