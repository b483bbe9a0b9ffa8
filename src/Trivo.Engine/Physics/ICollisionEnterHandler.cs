namespace Trivo.Engine.Physics;
/// <summary>
/// Implemented by a behaviour on a body's node to hear when the body starts touching another one.
/// Raised once per pair of bodies, after the physics step, never again while they stay in contact.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
