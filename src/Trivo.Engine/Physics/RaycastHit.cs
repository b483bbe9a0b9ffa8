/*
 * Groups what one ray hit reports; a default value has a null Body.
 */
namespace Trivo.Engine.Physics;

using System.Numerics;
using Trivo.Engine.Core;

public struct RaycastHit
{
    public Node Node;
    public Rigidbody Body;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}
