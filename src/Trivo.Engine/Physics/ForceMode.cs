namespace Trivo.Engine.Physics;
/// <summary>How a force or torque passed to a <see cref="Rigidbody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over the next step; mass matters.</summary>
    Force,
    /// <summary>A continuous acceleration over the next step; mass does not matter.</summary>
    Acceleration,
    /// <summary>An instant change of momentum; mass matters.</summary>
    Impulse,
    /// <summary>An instant change of velocity; mass does not matter.</summary>
    VelocityChange,
}
