namespace Trivo.Engine.Physics;
/// <summary>Implemented by a behaviour on a body's node to hear when a pair of bodies stops touching.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
