namespace Trivo.Engine.Physics;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>A contact seen from one of the two bodies.</summary>
public readonly struct Collision
{
    public Collision(Rigidbody body, Rigidbody otherBody, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Body = body;
        OtherBody = otherBody;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The body that receives the message.</summary>
    public Rigidbody Body { get; }
    public Rigidbody OtherBody { get; }
    public Node Other => OtherBody.Node;
    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; }
    /// <summary>Contact normal in world space, pointing from the other body towards this one (zero when unknown).</summary>
    public Vector3 Normal { get; }
    /// <summary>Velocity of the other body relative to this one when the contact began.</summary>
    public Vector3 RelativeVelocity { get; }
}
