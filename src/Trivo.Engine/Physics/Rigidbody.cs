using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Trivo.Engine.Physics;

using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trivo.Engine.Core;

/// <summary>
/// A physics body on a node. Dynamic bodies are moved by the simulation and write their pose to the
/// node after each step; kinematic and static bodies follow the node. Setting the node's transform
/// teleports a dynamic body as well. The body's layer is its node's <see cref="Node.Layer"/>, picked
/// up on the next step after a change.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private readonly List<PhysicsShape> _shapes = new(1);
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _isStatic;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private bool _freezeRotation;
    private bool _continuous;
    private float _friction = 0.5f;
    private float _restitution;
    private float _linearDamping = 0.05f;
    private float _angularDamping = 0.2f;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;

    internal JRigidBody? Native;
    internal PhysicsWorld? World;
    internal int WorldIndex = -1;
    internal int CachedLayer;
    internal Vector3 BuiltScale;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal bool WasActive;
    internal bool DampingDirty = true;
    internal readonly Action<Arbiter> BeginHandler;
    internal readonly Action<Arbiter> EndHandler;

    public Rigidbody()
    {
        BeginHandler = arbiter => World?.OnBeginCollide(this, arbiter);
        EndHandler = arbiter => World?.OnEndCollide(this, arbiter);
    }

    /// <summary>The body's centre of mass in the node's local frame, at the node's scale.</summary>
    public Vector3 CenterOfMass { get; internal set; }

    public IReadOnlyList<PhysicsShape> Shapes => _shapes;

    /// <summary>Replaces every shape with this one.</summary>
    public Rigidbody SetShape(PhysicsShape shape)
    {
        _shapes.Clear();
        _shapes.Add(shape);
        World?.RebuildShapes(this);
        return this;
    }

    public Rigidbody AddShape(PhysicsShape shape)
    {
        _shapes.Add(shape);
        World?.RebuildShapes(this);
        return this;
    }

    public void ClearShapes()
    {
        _shapes.Clear();
        World?.RebuildShapes(this);
    }

    public bool IsSimulated => Native != null;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive.");
            _mass = value;
            if (Native != null && _shapes.Count > 0) Native.SetMassInertia(value);
        }
    }

    /// <summary>Moved only by its node (tweens, code); unaffected by forces, gravity and contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            ApplyMotionType();
        }
    }

    /// <summary>Never moves by itself (floors, walls); follows its node when the node is moved.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            ApplyMotionType();
        }
    }

    public bool IsDynamic => !_isKinematic && !_isStatic;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Native != null)
            {
                Native.AffectedByGravity = value;
                if (IsDynamic) Native.SetActivationState(true);
            }
        }
    }

    /// <summary>Off: the body touches nothing and ray casts pass through it, but it still moves.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (Native == null) return;
            if (!value) World!.DropContacts(this, onlyFiltered: false);
            Native.SetActivationState(true);
        }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Native != null) Native.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Continuous collision detection for fast bodies (costs extra work).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Native != null) Native.EnableCcd = value;
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Native != null) Native.Friction = _friction;
        }
    }

    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            if (Native != null) Native.Restitution = _restitution;
        }
    }

    /// <summary>Share of linear velocity lost per second: v /= 1 + damping × dt each step.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = MathF.Max(0f, value); DampingDirty = true; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = MathF.Max(0f, value); DampingDirty = true; }
    }

    public Vector3 Velocity
    {
        get => Native != null ? Native.Velocity : _pendingVelocity;
        set
        {
            if (Native == null) _pendingVelocity = value;
            else if (IsDynamic) Native.Velocity = value;
        }
    }

    /// <summary>Radians per second around the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Native != null ? Native.AngularVelocity : _pendingAngularVelocity;
        set
        {
            if (Native == null) _pendingAngularVelocity = value;
            else if (IsDynamic) Native.AngularVelocity = value;
        }
    }

    public Vector3 Position => Native != null ? (Vector3)Native.Position - Vector3.Transform(CenterOfMass, (Quaternion)Native.Orientation) : Transform.Position;
    public Quaternion Rotation => Native != null ? Native.Orientation : Transform.Rotation;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Native != null ? Native.Position : Transform.TransformPoint(CenterOfMass);

    public bool IsSleeping => Native != null && !Native.IsActive;

    public void Sleep() => Native?.SetActivationState(false);

    public void WakeUp()
    {
        if (Native != null && !_isStatic) Native.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var body = Native;
        if (body == null || !IsDynamic) return;
        switch (mode)
        {
            case ForceMode.Force:
                body.AddForce(force);
                break;
            case ForceMode.Acceleration:
                body.AddForce(force * body.Mass);
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(force);
                break;
            case ForceMode.VelocityChange:
                body.Velocity = body.Velocity + force;
                body.SetActivationState(true);
                break;
        }
    }

    /// <summary>A force applied at a world point: it also spins the body when the point is off its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        var body = Native;
        if (body == null || !IsDynamic) return;
        JVector p = position;
        switch (mode)
        {
            case ForceMode.Force:
                body.AddForce(force, p);
                break;
            case ForceMode.Acceleration:
                body.AddForce(force * body.Mass, p);
                break;
            case ForceMode.Impulse:
                body.ApplyImpulse(force, p);
                break;
            case ForceMode.VelocityChange:
                body.ApplyImpulse(force * body.Mass, p);
                break;
        }
    }

    /// <summary>Torque around world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var body = Native;
        if (body == null || !IsDynamic) return;
        switch (mode)
        {
            case ForceMode.Force:
                body.Torque = body.Torque + torque;
                break;
            case ForceMode.Acceleration:
                body.Torque = body.Torque + InertiaWorld(body, torque);
                break;
            case ForceMode.Impulse:
                JVector t = torque;
                body.AngularVelocity = body.AngularVelocity + JVector.Transform(t, body.Data.InverseInertiaWorld);
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity = body.AngularVelocity + torque;
                break;
        }
        body.SetActivationState(true);
    }

    /// <summary>Torque around the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// Moves the body's node to a world position. A kinematic body travels there during the next step
    /// (pushing what is in the way); any other body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        if (!_isKinematic) World?.SyncFromNode(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        if (!_isKinematic) World?.SyncFromNode(this);
    }

    protected internal override void OnEnable() => App.Physics.Add(this);

    protected internal override void OnDisable() => World?.Remove(this);

    internal void TakePendingVelocities(out Vector3 linear, out Vector3 angular)
    {
        linear = _pendingVelocity;
        angular = _pendingAngularVelocity;
        _pendingVelocity = Vector3.Zero;
        _pendingAngularVelocity = Vector3.Zero;
    }

    internal void ApplySettings()
    {
        var body = Native!;
        ApplyMotionType();
        body.AffectedByGravity = _useGravity;
        body.Friction = _friction;
        body.Restitution = _restitution;
        body.EnableCcd = _continuous;
        if (!_isStatic) body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        DampingDirty = true;
    }

    private void ApplyMotionType()
    {
        var body = Native;
        if (body == null) return;
        var type = _isStatic ? MotionType.Static : _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType == type) return;
        body.MotionType = type;
        if (type == MotionType.Kinematic)
        {
            // A kinematic body follows its node; left-over velocity would carry it away between syncs.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        if (type != MotionType.Static) body.SetActivationState(true);
        WasActive = true;
    }

    private static JVector InertiaWorld(JRigidBody body, Vector3 angularAcceleration)
    {
        // Inverse of the world inverse-inertia, applied to an angular acceleration.
        var inv = body.Data.InverseInertiaWorld;
        var m = new Matrix4x4(inv.M11, inv.M12, inv.M13, 0, inv.M12, inv.M22, inv.M23, 0, inv.M13, inv.M23, inv.M33, 0, 0, 0, 0, 1);
        return Matrix4x4.Invert(m, out var inertia) ? Vector3.TransformNormal(angularAcceleration, inertia) : JVector.Zero;
    }
}
