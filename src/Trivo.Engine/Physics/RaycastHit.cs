using System.Numerics;

namespace Trivo.Engine;

public struct RaycastHit
{
    public Node Node;
    public Rigidbody Body;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}
