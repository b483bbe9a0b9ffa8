using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Trivo.Engine.Physics;

using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>
/// The rigid-body world over Jitter2. Bodies join it when their <see cref="Rigidbody"/> is enabled and
/// leave it when disabled or destroyed. A step first moves kinematic and static bodies (and teleported
/// dynamic ones) to their nodes, steps the solver, writes dynamic poses back to the nodes, then
/// delivers the contacts that began or ended in it. Layers 0-31 collide with each other unless a pair
/// is ignored.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    public const int LayerCount = 32;

    /// <summary>A kinematic body whose node moves farther than this in one step is placed, not swept.</summary>
    public const float KinematicTeleportDistance = 2f;

    private readonly World _world;
    private readonly uint[] _ignored = new uint[LayerCount];
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<BodyPair, int> _touching = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private readonly List<RaycastHit> _hitScratch = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayAllPost;
    private readonly Comparison<RaycastHit> _byDistance = (x, y) => x.Distance.CompareTo(y.Distance);
    private int _rayMask;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private List<RaycastHit>? _rayAllResults;
    private float _dampingDt = -1f;
    private bool _stepping;
    private Task? _background;
    private static readonly object WorkerPool = new();

    /// <summary>
    /// Threads a multithreaded step uses, the calling one included. Measured with
    /// <c>bench/Trivo.Bench -- --physics-threads 120 7</c> (settling frames, medians of 7 rounds taken in
    /// turn, 15 cores, 1-minute load 5): the 150-item pile took 0.67 ms of wall and 0.84 ms of CPU a frame
    /// on one thread, 0.43 / 1.29 on 2, 0.30 / 1.32 on 4 and 0.40 / 4.19 on all 15; the largest level
    /// 0.78 / 0.86, 0.51 / 1.06, 0.37 / 1.40 and 0.43 / 4.00. A second thread cuts the frame's wall time
    /// by 35 % on both; going on to 4 cuts it by only 27-30 % more for a third more CPU, and every core's
    /// worth (Jitter2's default) is slower than 4 for three times the CPU. More threads are taken only
    /// where each step up cuts the wall time by 30 % or more: two.
    /// </summary>
    public const int WorkerThreads = 2;

    /// <summary>Threads of every world's multithreaded steps in this process (at most the cores there are); measurements change it.</summary>
    public static int Threads
    {
        get => _threads;
        set => _threads = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a step needs a thread");
    }

    private static int _threads = WorkerThreads;

    public PhysicsWorld(bool deterministic)
    {
        Deterministic = deterministic;
        _world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            SubstepCount = 1,
            SolverIterations = (6, 2),
            // The deterministic solver orders contacts by key, so results do not depend on thread
            // timing or the number of threads; the regular one is a little faster.
            SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular,
        };
        _world.BroadPhaseFilter = new LayerCollisionFilter(this);
        _rayPre = RayAccepts;
        _rayAllPost = CollectHit;
    }

    /// <summary>Single-threaded stepping so the same seed and taps give the same game.</summary>
    public bool Deterministic { get; }
    public bool AutoSimulation { get; set; } = true;

    /// <summary>
    /// Spreads collision detection and solving over <see cref="WorkerThreads"/> of Jitter2's threads.
    /// Narrow-phase tests of 150 hulls dominate a step, so a second thread cuts it by about a third;
    /// deterministic worlds stay repeatable.
    /// </summary>
    public bool Multithreaded { get; set; } = true;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    /// <summary>Bodies currently in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!BeginStep(dt)) return;
        try
        {
            Solve(dt);
            SyncAfterStep();
        }
        finally
        {
            _stepping = false;
        }
        DeliverContacts();
    }

    /// <summary>
    /// The same step as <see cref="Step"/>, with the solver on a worker thread so the calling thread can
    /// go on drawing: bodies are read from their nodes now, and <see cref="FinishBackgroundStep"/> later
    /// writes the poses back and delivers the contacts. Until then nothing may touch the bodies; the
    /// world's own calls (a step, a ray, a body joining or leaving) finish the step first.
    /// </summary>
    public void BeginStepInBackground(float dt)
    {
        if (BeginStep(dt)) _background = Task.Run(() => Solve(dt));
    }

    /// <summary>
    /// What every step starts with: a pending background step finished, the bodies read from their nodes.
    /// False when there is nothing to step; otherwise the step is under way until <c>_stepping</c> is cleared.
    /// </summary>
    private bool BeginStep(float dt)
    {
        FinishBackgroundStep();
        if (!(dt > 0f) || _world.IsDisposed) return false;
        if (_stepping) throw new InvalidOperationException("The physics world cannot be stepped from inside its own step.");
        _stepping = true;
        try
        {
            SyncBeforeStep(dt);
        }
        catch
        {
            _stepping = false;
            throw;
        }
        return true;
    }

    /// <summary>True while a step begun by <see cref="BeginStepInBackground"/> is still solving.</summary>
    public bool IsSolvingInBackground => _background is { IsCompleted: false };

    /// <summary>Waits for the background step, if one runs, then writes its poses back and delivers its contacts here.</summary>
    public void FinishBackgroundStep()
    {
        if (_background is not { } solving) return;
        _background = null;
        try
        {
            solving.GetAwaiter().GetResult();
            SyncAfterStep();
        }
        finally
        {
            _stepping = false;
        }
        DeliverContacts();
    }

    private void Solve(float dt)
    {
        if (Multithreaded)
        {
            // Jitter2 has one worker pool per process: worlds of engines running side by side take turns.
            lock (WorkerPool)
            {
                var pool = Jitter2.Parallelization.ThreadPool.Instance;
                int threads = Math.Min(_threads, Environment.ProcessorCount);
                if (pool.ThreadCount != threads) pool.ChangeThreadCount(threads);
                _world.Step(dt, threads > 1);
            }
        }
        else _world.Step(dt, false);
    }

    /// <summary>Manual step while automatic simulation is off.</summary>
    public void Simulate(float dt) => Step(dt);

    public bool IsDisposed => _world.IsDisposed;

    /// <summary>Frees the solver's unmanaged memory; the world steps and accepts bodies no more.</summary>
    public void Dispose()
    {
        if (_world.IsDisposed) return;
        FinishBackgroundStep();
        for (int i = _bodies.Count - 1; i >= 0; i--) Remove(_bodies[i]);
        _touching.Clear();
        _events.Clear();
        _world.Dispose();
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        FinishBackgroundStep();
        if (ignore)
        {
            _ignored[layerA] |= 1u << layerB;
            _ignored[layerB] |= 1u << layerA;
        }
        else
        {
            _ignored[layerA] &= ~(1u << layerB);
            _ignored[layerB] &= ~(1u << layerA);
        }
        // Pairs that touch now keep their contacts until the next step unless dropped here.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.CachedLayer == layerA || rb.CachedLayer == layerB) DropContacts(rb, onlyFiltered: true);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (_ignored[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on a layer of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        FinishBackgroundStep();
        if (!BeginRay(ray, layerMask)) return false;
        bool found = _world.DynamicTree.RayCast(_rayOrigin, _rayDirection, maxDistance, _rayPre, null,
            out var proxy, out var normal, out float lambda);
        if (!found || proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not Rigidbody rb) return false;
        hit = MakeHit(rb, lambda, normal);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        Raycast(ray, maxDistance, layerMask, out hit);

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first). One hit per body.</summary>
    public int RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        FinishBackgroundStep();
        if (!BeginRay(ray, layerMask)) return 0;
        _rayAllResults = _hitScratch;
        _hitScratch.Clear();
        // The post filter records each hit and rejects it, so the tree keeps looking past it.
        _world.DynamicTree.RayCast(_rayOrigin, _rayDirection, maxDistance, _rayPre, _rayAllPost, out _, out _, out _);
        _rayAllResults = null;
        _hitScratch.Sort(_byDistance);
        for (int i = 0; i < _hitScratch.Count; i++)
        {
            var h = _hitScratch[i];
            bool seen = false;
            for (int j = 0; j < results.Count && !seen; j++) seen = results[j].Body == h.Body;
            if (!seen) results.Add(h);
        }
        _hitScratch.Clear();
        return results.Count;
    }

    internal bool CanCollide(Rigidbody a, Rigidbody b) =>
        a.DetectCollisions && b.DetectCollisions && (_ignored[a.CachedLayer & 31] & (1u << (b.CachedLayer & 31))) == 0;

    internal void Add(Rigidbody rb)
    {
        if (rb.Native != null || _world.IsDisposed) return;
        FinishBackgroundStep();
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Native = body;
        rb.World = this;
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
        rb.CachedLayer = rb.Node.Layer & 31;
        BuildShapes(rb);
        rb.ApplySettings();
        SyncFromNode(rb);
        rb.TakePendingVelocities(out var v, out var w);
        if (rb.IsDynamic)
        {
            body.Velocity = v;
            body.AngularVelocity = w;
        }
        body.BeginCollide += rb.BeginHandler;
        body.EndCollide += rb.EndHandler;
    }

    internal void Remove(Rigidbody rb)
    {
        var body = rb.Native;
        if (body == null || rb.World != this) return;
        FinishBackgroundStep();
        ForgetContacts(body);
        body.BeginCollide -= rb.BeginHandler;
        body.EndCollide -= rb.EndHandler;
        _world.Remove(body);
        int i = rb.WorldIndex;
        int last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].WorldIndex = i;
        _bodies.RemoveAt(last);
        for (int e = 0; e < _events.Count; e++)
            if (_events[e].A == rb || _events[e].B == rb) _events[e] = default;
        rb.Native = null;
        rb.World = null;
        rb.WorldIndex = -1;
    }

    internal void RebuildShapes(Rigidbody rb)
    {
        var body = rb.Native;
        if (body == null) return;
        // Removing shapes drops their contacts silently, so the pair bookkeeping is cleared first.
        ForgetContacts(body);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        BuildShapes(rb);
        SyncFromNode(rb);
    }

    /// <summary>Moves the body to its node's pose now (teleport).</summary>
    internal void SyncFromNode(Rigidbody rb)
    {
        var body = rb.Native;
        if (body == null) return;
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rot;
        body.Position = pos + Vector3.Transform(rb.CenterOfMass, rot);
        body.Orientation = rot;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        rb.WasActive = true;
    }

    /// <summary>Ends contacts of <paramref name="rb"/>: all of them, or only those its layer or flags no longer allow.</summary>
    internal void DropContacts(Rigidbody rb, bool onlyFiltered)
    {
        var body = rb.Native;
        if (body == null) return;
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Contacts) _arbiterScratch.Add(arbiter);
        for (int i = 0; i < _arbiterScratch.Count; i++)
        {
            var arbiter = _arbiterScratch[i];
            if (onlyFiltered && arbiter.Body1.Tag is Rigidbody a && arbiter.Body2.Tag is Rigidbody b && CanCollide(a, b)) continue;
            // An arbiter without contact points is retired on the next step, which raises its end event.
            arbiter.Handle.Data.UsageMask = 0;
        }
        _arbiterScratch.Clear();
    }

    internal void OnBeginCollide(Rigidbody self, Arbiter arbiter)
    {
        // Both bodies raise the event for the same arbiter; handle it once, from its first body.
        if (arbiter.Body1 != self.Native) return;
        if (arbiter.Body1.Tag is not Rigidbody a || arbiter.Body2.Tag is not Rigidbody b) return;
        var key = new BodyPair(arbiter.Body1.RigidBodyId, arbiter.Body2.RigidBodyId);
        _touching.TryGetValue(key, out int count);
        _touching[key] = count + 1;
        if (count > 0) return; // another shape of the same pair already touches

        var e = new ContactEvent { A = a, B = b, Began = true };
        ref var data = ref arbiter.Handle.Data;
        JVector p1 = arbiter.Body1.Position;
        if ((data.UsageMask & ContactData.MaskContact0) != 0) SetContact(ref e, p1, data.Contact0);
        else if ((data.UsageMask & ContactData.MaskContact1) != 0) SetContact(ref e, p1, data.Contact1);
        else if ((data.UsageMask & ContactData.MaskContact2) != 0) SetContact(ref e, p1, data.Contact2);
        else if ((data.UsageMask & ContactData.MaskContact3) != 0) SetContact(ref e, p1, data.Contact3);
        else e.Point = ((Vector3)arbiter.Body1.Position + arbiter.Body2.Position) * 0.5f;
        e.RelativeVelocity = (Vector3)arbiter.Body2.Velocity - arbiter.Body1.Velocity;
        _events.Add(e);
    }

    internal void OnEndCollide(Rigidbody self, Arbiter arbiter)
    {
        if (arbiter.Body1 != self.Native) return;
        var key = new BodyPair(arbiter.Body1.RigidBodyId, arbiter.Body2.RigidBodyId);
        if (!_touching.TryGetValue(key, out int count)) return;
        if (count > 1)
        {
            _touching[key] = count - 1;
            return;
        }
        _touching.Remove(key);
        if (arbiter.Body1.Tag is not Rigidbody a || arbiter.Body2.Tag is not Rigidbody b) return;
        _events.Add(new ContactEvent
        {
            A = a,
            B = b,
            Point = ((Vector3)arbiter.Body1.Position + arbiter.Body2.Position) * 0.5f,
            RelativeVelocity = (Vector3)arbiter.Body2.Velocity - arbiter.Body1.Velocity,
        });
    }

    private static void SetContact(ref ContactEvent e, JVector body1Position, in ContactData.Contact c)
    {
        e.Point = body1Position + c.RelativePosition1;
        e.Normal = c.Normal;
    }

    private void BuildShapes(Rigidbody rb)
    {
        var body = rb.Native!;
        var scale = rb.Transform.LossyScale;
        rb.BuiltScale = scale;
        rb.CenterOfMass = Vector3.Zero;
        var shapes = rb.Shapes;
        if (shapes.Count == 0) return;

        // Jitter2 turns bodies about their origin, so the shapes are shifted to put the centre of
        // mass there; the node keeps its own origin and the offset is applied when syncing.
        Vector3 com = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < shapes.Count; i++)
        {
            var native = shapes[i].Build(scale, Vector3.Zero);
            native.CalculateMassInertia(out _, out var c, out float m);
            com += (Vector3)c * m;
            total += m;
        }
        if (total > 0f) com /= total;
        if (com.LengthSquared() < 1e-10f) com = Vector3.Zero;
        rb.CenterOfMass = com;
        for (int i = 0; i < shapes.Count; i++)
            body.AddShape(shapes[i].Build(scale, -com), MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(rb.Mass);
    }

    /// <summary>Clears the pair bookkeeping for a body whose contacts are about to vanish without end events.</summary>
    private void ForgetContacts(JRigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var key = new BodyPair(arbiter.Body1.RigidBodyId, arbiter.Body2.RigidBodyId);
            if (!_touching.TryGetValue(key, out int count)) continue;
            if (count > 1) _touching[key] = count - 1;
            else _touching.Remove(key);
        }
    }

    private void SyncBeforeStep(float dt)
    {
        bool dtChanged = dt != _dampingDt;
        _dampingDt = dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Native!;
            var node = rb.Node;
            int layer = node.Layer & 31;
            if (layer != rb.CachedLayer)
            {
                rb.CachedLayer = layer;
                DropContacts(rb, onlyFiltered: true);
                if (!rb.IsStatic) body.SetActivationState(true);
            }

            var t = node.Transform;
            // A body without collisions (an item flying to the cart) keeps its shapes while it scales.
            if (rb.DetectCollisions && t.LossyScale != rb.BuiltScale) RebuildShapes(rb);
            else if (rb.IsKinematic) DriveKinematic(rb, t, dt);
            else if (t.Position != rb.SyncedPosition || t.Rotation != rb.SyncedRotation) SyncFromNode(rb);

            if ((dtChanged || rb.DampingDirty) && !rb.IsStatic)
            {
                body.Damping = (DampingPerStep(rb.LinearDamping, dt), DampingPerStep(rb.AngularDamping, dt));
                rb.DampingDirty = false;
            }
        }
    }

    /// <summary>
    /// Gives a kinematic body the velocity that carries it to its node's pose over this step, so the
    /// solver sees it move and pushes what it meets instead of overlapping it.
    /// </summary>
    private void DriveKinematic(Rigidbody rb, Transform t, float dt)
    {
        var body = rb.Native!;
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos == rb.SyncedPosition && rot == rb.SyncedRotation)
        {
            if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        var target = pos + Vector3.Transform(rb.CenterOfMass, rot);
        if (Vector3.DistanceSquared(target, body.Position) > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            // A jump, not a motion: place it there instead of sweeping through everything between.
            SyncFromNode(rb);
            return;
        }
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rot;
        Quaternion current = body.Orientation;
        body.Velocity = (target - (Vector3)body.Position) / dt;
        var delta = Quaternion.Normalize(rot * Quaternion.Conjugate(current));
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        body.AngularVelocity = sinHalf < 1e-6f ? Vector3.Zero : axis / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt);
    }

    private void SyncAfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsDynamic) continue;
            var body = rb.Native!;
            bool active = body.IsActive;
            if (!active && !rb.WasActive) continue;
            rb.WasActive = active;
            Quaternion rot = body.Orientation;
            var pos = (Vector3)body.Position - Vector3.Transform(rb.CenterOfMass, rot);
            var t = rb.Transform;
            t.SetPositionAndRotation(pos, rot);
            // Read back what the transform holds, so rounding through a parent never looks like a teleport.
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
    }

    private void DeliverContacts()
    {
        // New contacts only arise in a later step, so this list is stable while it is walked; a body
        // that leaves the world blanks its pending events.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.A == null || e.B == null) continue;
            Dispatch(e.A, new Collision(e.A, e.B, e.Point, -e.Normal, e.RelativeVelocity), e.Began);
            if (i >= _events.Count) break; // a handler ran a step of its own, which delivered the rest
            e = _events[i];
            if (e.A == null || e.B == null) continue;
            Dispatch(e.B, new Collision(e.B, e.A, e.Point, e.Normal, -e.RelativeVelocity), e.Began);
        }
        _events.Clear();
    }

    private static void Dispatch(Rigidbody receiver, in Collision collision, bool began)
    {
        var node = receiver.Node;
        if (!node.ActiveInHierarchy || node.IsDestroyed) return;
        var behaviours = node.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.IsActiveAndEnabled) continue;
            if (began)
            {
                if (b is ICollisionEnterHandler enter) enter.OnCollisionEnter(collision);
            }
            else if (b is ICollisionExitHandler exit) exit.OnCollisionExit(collision);
        }
    }

    private bool BeginRay(Ray ray, int layerMask)
    {
        float len = ray.Direction.Length();
        if (!(len > 0f) || layerMask == 0) return false;
        _rayMask = layerMask;
        _rayOrigin = ray.Origin;
        _rayDirection = ray.Direction / len;
        return true;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shape.RigidBody.Tag is Rigidbody rb && rb.DetectCollisions
        && rb.IsActiveAndEnabled && (_rayMask & (1 << (rb.Node.Layer & 31))) != 0;

    private bool CollectHit(DynamicTree.RayCastResult result)
    {
        if (_rayAllResults != null && result.Entity is RigidBodyShape shape && shape.RigidBody.Tag is Rigidbody rb)
            _rayAllResults.Add(MakeHit(rb, result.Lambda, result.Normal));
        return false;
    }

    private RaycastHit MakeHit(Rigidbody rb, float distance, Vector3 normal) => new()
    {
        Node = rb.Node,
        Body = rb,
        Distance = distance,
        Point = _rayOrigin + _rayDirection * distance,
        Normal = normal,
    };

    private static float DampingPerStep(float perSecond, float dt) => perSecond <= 0f ? 0f : 1f - 1f / (1f + perSecond * dt);

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), $"Layers run from 0 to {LayerCount - 1}.");
    }
}
