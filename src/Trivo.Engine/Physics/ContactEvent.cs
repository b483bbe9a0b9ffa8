namespace Trivo.Engine.Physics;

using System.Numerics;

/// <summary>A contact that began or ended during a step, waiting to be delivered after it.</summary>
internal struct ContactEvent
{
    public Rigidbody A;
    public Rigidbody B;
    public Vector3 Point;
    /// <summary>Points from A towards B.</summary>
    public Vector3 Normal;
    /// <summary>Velocity of B relative to A.</summary>
    public Vector3 RelativeVelocity;
    public bool Began;
}
