using System.Numerics;
using CrumpleZone.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// The physics of one game loop: made the first time a body or collider is enabled and stepped by
/// the loop at every fixed step. Everything that changes the underlying world happens outside its
/// step; callbacks are raised after it.
/// </summary>
public sealed class PhysicsWorld : IPhysicsSimulation, IDisposable
{
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<ShapePart> _parts = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly ColliderFilter _filter;
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggers;
    private readonly Action<Arbiter> _beginCollide;
    private readonly Action<Arbiter> _endCollide;
    private bool _stepping;

    internal PhysicsWorld()
    {
        _world = new World
        {
            SubstepCount = Math.Max(1, PhysicsSettings.DefaultSubstepCount),
            AllowDeactivation = true,
        };
        _triggers = new TriggerTracker(this);
        _contacts = new ContactTracker(this);
        _filter = new ColliderFilter(this, _world.NarrowPhaseFilter, _triggers);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _world.PostSubStep += _contacts.OnPostSubStep;
        _beginCollide = _contacts.OnBeginCollide;
        _endCollide = _contacts.OnEndCollide;
        Queries = new PhysicsQueryEngine(this);
    }

    /// <summary>The world of the running loop, if physics has been used in it.</summary>
    public static PhysicsWorld? Current => GameLoop.Current?.Physics as PhysicsWorld;

    internal World Native => _world;

    internal PhysicsQueryEngine Queries { get; }

    /// <summary>
    /// True once the world has been disposed (with its loop); a disposed world ignores steps.
    /// </summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Solver substeps per fixed step; more is stiffer and slower.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether resting bodies fall asleep.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>How many physics bodies are in the world now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The world of <paramref name="loop"/>, made and installed on first use.</summary>
    public static PhysicsWorld For(GameLoop loop)
    {
        if (loop.Physics is PhysicsWorld existing)
        {
            return existing;
        }

        var world = new PhysicsWorld();
        loop.Physics = world;
        return world;
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>
    /// Advances the world by one fixed step of <paramref name="dt"/> seconds: code-moved transforms in,
    /// pushes and wheels, the solver, poses out, then the collision and trigger callbacks. The loop calls
    /// it; main thread only, and never from inside a callback.
    /// </summary>
    public void Simulate(float dt)
    {
        if (IsDisposed || dt <= 0f)
        {
            return;
        }

        SyncTransforms();
        ApplyBodyForces(dt);
        RunWheels(dt);
        KeepStepStartVelocities();

        _contacts.BeginStep();
        _stepping = true;
        try
        {
            _world.Step(dt, false);
        }
        finally
        {
            _stepping = false;
        }

        WritePoses();
        _triggers.EndStep();
        _contacts.Raise();
        _triggers.Raise();
    }

    private void KeepStepStartVelocities()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b.Rigid!;
            b.StepStartVelocity = rb.Velocity;
            b.StepStartAngularVelocity = rb.AngularVelocity;
        }
    }

    /// <summary>Carries poses set by code over to the bodies and statics, and follows re-parented colliders.</summary>
    internal void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Transform.PoseVersion != b.SyncedPoseVersion)
            {
                TeleportFromTransform(b);
            }

            var colliders = b.Colliders;
            for (int c = colliders.Count - 1; c >= 0; c--)
            {
                var col = colliders[c];
                if (col.SceneObject != b.SceneObject && !col.Transform.IsChildOf(b.Transform))
                {
                    ResolveOwner(col);
                }
            }
        }

        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c is TerrainCollider { IsStale: true })
            {
                // Rebuilding moves the collider to the end of the list; it is not visited twice.
                RebuildCollider(c);
                i--;
                continue;
            }

            if (c.StaticBody is { } sb && c.Transform.PoseVersion != c.StaticPoseVersion)
            {
                // Re-parenting moves the pose too. A static put under a body (a fallen-off part
                // fixed back on) joins that body; left static, it would sit inside the body and
                // shove it. Joining takes it off this list, so the next one shifts into slot i.
                if (c.CanJoinBody && FindBody(c) is not null)
                {
                    ResolveOwner(c);
                    i--;
                    continue;
                }

                sb.Position = c.Transform.Position;
                sb.Orientation = c.Transform.Rotation;
                c.StaticPoseVersion = c.Transform.PoseVersion;
            }
        }
    }

    private void ApplyBodyForces(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b.Rigid!;
            if (rb.MotionType != MotionType.Dynamic)
            {
                b.HasPendingForces = false;
                continue;
            }

            if (b.HasPendingForces)
            {
                b.HasPendingForces = false;
                if (!rb.IsActive)
                {
                    rb.SetActivationState(true);
                }

                // Through the raw data: a steady push that leaves the body at rest (air drag at a
                // crawl) must not restart its sleep timer every step.
                ref RigidBodyData pushed = ref rb.Data;
                pushed.Velocity += (JVector)(b.ForceSum * (dt / b.Mass));
                pushed.AngularVelocity += (JVector)((MulInverseInertia(rb, b.TorqueSum) + b.AngularAccelerationSum) * dt);
                b.ForceSum = Vector3.Zero;
                b.TorqueSum = Vector3.Zero;
                b.AngularAccelerationSum = Vector3.Zero;
            }

            if (rb.IsActive)
            {
                // Through the raw data: the velocity setters would also restart the sleep timer.
                ref RigidBodyData data = ref rb.Data;
                if (b.Drag > 0f)
                {
                    data.Velocity *= MathF.Max(0f, 1f - (b.Drag * dt));
                }

                if (b.AngularDrag > 0f)
                {
                    data.AngularVelocity *= MathF.Max(0f, 1f - (b.AngularDrag * dt));
                }
            }
        }
    }

    private void RunWheels(float dt)
    {
        if (_wheels.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].GroundedWheelCount = 0;
            _bodies[i].WheelCount = 0;
            _bodies[i].WheelWake = false;
        }

        for (int i = 0; i < _wheels.Count; i++)
        {
            _wheels[i].CastSuspension();
        }

        for (int i = 0; i < _wheels.Count; i++)
        {
            _wheels[i].ComputeForces(dt);
        }

        for (int i = 0; i < _wheels.Count; i++)
        {
            _wheels[i].CommitForces();
        }
    }

    private void WritePoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b.Rigid!;
            if (rb.MotionType == MotionType.Static || !rb.IsActive)
            {
                if (rb.MotionType == MotionType.Dynamic)
                {
                    // A push handed in just before the body fell asleep is not carried into its wake-up.
                    ref RigidBodyData data = ref rb.Data;
                    data.Velocity = JVector.Zero;
                    data.AngularVelocity = JVector.Zero;
                }

                continue;
            }

            Quaternion rot = rb.Orientation;
            Vector3 pos = (Vector3)rb.Position - Vector3.Transform(b.LocalCenterOfMass, rot);
            b.Transform.SetPositionAndRotation(pos, rot);
            b.SyncedPoseVersion = b.Transform.PoseVersion;
        }
    }

    internal void TeleportFromTransform(PhysicsBody b)
    {
        if (b.Rigid is not { } rb)
        {
            return;
        }

        Quaternion rot = b.Transform.Rotation;
        rb.Orientation = rot;
        rb.Position = b.Transform.Position + Vector3.Transform(b.LocalCenterOfMass, rot);
        b.SyncedPoseVersion = b.Transform.PoseVersion;
        if (rb.MotionType == MotionType.Dynamic)
        {
            rb.SetActivationState(true);
        }
    }

    // ---------------------------------------------------------------- bodies

    internal void AddBody(PhysicsBody b, Vector3 velocity, Vector3 angularVelocity)
    {
        if (IsDisposed || b.Rigid is not null)
        {
            return;
        }

        ThrowIfStepping();
        var rb = _world.CreateRigidBody();
        rb.Tag = b;
        rb.Damping = (0f, 0f);
        rb.AffectedByGravity = b.UseGravity;
        rb.EnableCcd = b.ContinuousCollision;
        rb.BeginCollide += _beginCollide;
        rb.EndCollide += _endCollide;
        b.Rigid = rb;
        b.World = this;
        _bodies.Add(b);
        ApplyMotionType(b);
        RebuildBody(b);
        rb.Velocity = velocity;
        rb.AngularVelocity = angularVelocity;

        // Colliders already in the world below this object now move with it.
        b.SceneObject.GetComponentsInChildren(_scratchColliders, true);
        foreach (var c in _scratchColliders.ToArray())
        {
            if (c.World == this)
            {
                ResolveOwner(c);
            }
        }

        _scratchColliders.Clear();
        foreach (var w in _wheels)
        {
            w.ResolveBody();
        }
    }

    internal void RemoveBody(PhysicsBody b)
    {
        if (b.Rigid is not { } rb)
        {
            return;
        }

        ThrowIfStepping();
        var owned = b.Colliders.ToArray();
        foreach (var c in owned)
        {
            DetachShapes(c);
            c.AttachedBody = null;
        }

        b.Colliders.Clear();
        _contacts.ForgetBody(rb);
        _triggers.ForgetBody(rb);
        rb.BeginCollide -= _beginCollide;
        rb.EndCollide -= _endCollide;
        if (!IsDisposed)
        {
            _world.Remove(rb);
        }

        b.Rigid = null;
        b.World = null;
        _bodies.Remove(b);
        foreach (var c in owned)
        {
            if (c.World == this)
            {
                ResolveOwner(c);
            }
        }

        foreach (var w in _wheels)
        {
            w.ResolveBody();
        }
    }

    internal void ApplyMotionType(PhysicsBody b)
    {
        if (b.Rigid is { } rb)
        {
            rb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    internal void RefreshMass(PhysicsBody b) => RebuildBody(b);

    /// <summary>Rebuilds the body's shape from its colliders: offsets, centre of mass, inertia.</summary>
    internal void RebuildBody(PhysicsBody b)
    {
        if (b.Rigid is not { } rb || IsDisposed)
        {
            return;
        }

        ThrowIfStepping();
        foreach (var c in b.Colliders)
        {
            UnmapShapes(c);
        }

        rb.ClearShapes(MassInertiaUpdateMode.Preserve);
        Quaternion bodyRot = b.Transform.Rotation;
        Vector3 bodyPos = b.Transform.Position;
        Quaternion invRot = Quaternion.Inverse(bodyRot);

        // Parts in the body's frame first, to find the centre of mass.
        var placed = new List<(Collider Collider, RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation)>();
        foreach (var c in b.Colliders)
        {
            _parts.Clear();
            c.BuildShapes(_parts, c.Transform.LossyScale, forBody: true);
            Quaternion rel = Quaternion.Normalize(invRot * c.Transform.Rotation);
            Vector3 origin = Vector3.Transform(c.Transform.Position - bodyPos, invRot);
            foreach (var part in _parts)
            {
                placed.Add((c, part.Shape, origin + Vector3.Transform(part.Offset, rel), rel));
            }
        }

        Vector3 com = b.HasCustomCenterOfMass ? b.CenterOfMass : AutomaticCenterOfMass(placed);
        b.LocalCenterOfMass = com;

        var solid = new List<RigidBodyShape>();
        foreach (var (c, shape, offset, rotation) in placed)
        {
            var moved = new TransformedShape(shape, offset - com, JMatrix.CreateFromQuaternion(rotation));
            rb.AddShape(moved, MassInertiaUpdateMode.Preserve);
            Map(c, moved);
            if (!c.IsTrigger)
            {
                solid.Add(moved);
            }
        }

        SetMassInertia(rb, solid, b.Mass);
        ApplyBodyMaterial(b);
        rb.Orientation = bodyRot;
        rb.Position = bodyPos + Vector3.Transform(com, bodyRot);
        b.SyncedPoseVersion = b.Transform.PoseVersion;
        if (rb.MotionType == MotionType.Dynamic)
        {
            rb.SetActivationState(true);
        }
    }

    private static Vector3 AutomaticCenterOfMass(List<(Collider Collider, RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation)> placed)
    {
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var (c, shape, offset, _) in placed)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            shape.CalculateMassInertia(out _, out JVector localCom, out float m);
            sum += (offset + (Vector3)localCom) * m;
            total += m;
        }

        return total > 0f ? sum / total : Vector3.Zero;
    }

    private static void SetMassInertia(RigidBody rb, List<RigidBodyShape> solid, float mass)
    {
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float total = 0f;
        foreach (var s in solid)
        {
            s.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
            inertia += i;
            total += m;
        }

        if (total <= 0f)
        {
            // A body without solid colliders spins like a half-metre ball of its mass.
            float k = 0.4f * mass * 0.25f;
            inertia = new JSymmetricMatrix(k, 0f, 0f, k, 0f, k);
        }
        else
        {
            inertia *= mass / total;
        }

        rb.SetMassInertia(inertia, mass, false);
    }

    private static void ApplyBodyMaterial(PhysicsBody b)
    {
        foreach (var c in b.Colliders)
        {
            if (!c.IsTrigger && c.HasShapes)
            {
                SetMaterial(b.Rigid!, c.Material);
                return;
            }
        }
    }

    private static void SetMaterial(RigidBody rb, PhysicsMaterial? m)
    {
        // The solver's own bounce stays off: the contact tracker bounces every pair from its
        // approach speed, continuous contacts included, and the two must not add up.
        rb.Friction = m?.DynamicFriction ?? PhysicsMaterial.DefaultFriction;
        rb.Restitution = 0f;
    }

    internal void ApplyMaterial(Collider c)
    {
        if (c.AttachedBody is { } b)
        {
            ApplyBodyMaterial(b);
        }
        else if (c.StaticBody is { } sb)
        {
            SetMaterial(sb, c.Material);
        }
    }

    /// <summary>Multiplies a world vector by the body's world inverse inertia.</summary>
    internal static Vector3 MulInverseInertia(RigidBody rb, Vector3 v)
    {
        ref readonly JSymmetricMatrix m = ref rb.Data.InverseInertiaWorld;
        return new Vector3(
            (m.M11 * v.X) + (m.M12 * v.Y) + (m.M13 * v.Z),
            (m.M12 * v.X) + (m.M22 * v.Y) + (m.M23 * v.Z),
            (m.M13 * v.X) + (m.M23 * v.Y) + (m.M33 * v.Z));
    }

    // ---------------------------------------------------------------- colliders

    internal void AddCollider(Collider c)
    {
        if (IsDisposed || c.World == this)
        {
            return;
        }

        ThrowIfStepping();
        c.World = this;
        if (c is WheelCollider w)
        {
            _wheels.Add(w);
            w.ResolveBody();
        }

        ResolveOwner(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        ThrowIfStepping();
        if (c is WheelCollider w)
        {
            _wheels.Remove(w);
        }

        Detach(c);
        c.World = null;
    }

    /// <summary>Builds the collider's shapes again (its values changed).</summary>
    internal void RebuildCollider(Collider c)
    {
        if (c.World != this || IsDisposed)
        {
            return;
        }

        if (c.AttachedBody is { } b)
        {
            RebuildBody(b);
        }
        else if (c.StaticBody is not null)
        {
            DetachShapes(c);
            AttachStatic(c);
        }
    }

    /// <summary>Puts the collider in the nearest enabled body above it, or makes it static.</summary>
    internal void ResolveOwner(Collider c)
    {
        if (!c.HasShapes)
        {
            return;
        }

        PhysicsBody? owner = c.CanJoinBody ? FindBody(c) : null;
        bool placed = owner is null ? c.StaticBody is not null : c.AttachedBody == owner;
        if (placed)
        {
            return;
        }

        Detach(c);
        if (owner is null)
        {
            AttachStatic(c);
        }
        else
        {
            c.AttachedBody = owner;
            owner.Colliders.Add(c);
            RebuildBody(owner);
        }
    }

    private static PhysicsBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var body = t.SceneObject.GetComponent<PhysicsBody>();
            if (body is { Rigid: not null, Enabled: true })
            {
                return body;
            }
        }

        return null;
    }

    private void Detach(Collider c)
    {
        if (c.AttachedBody is { } b)
        {
            c.AttachedBody = null;
            b.Colliders.Remove(c);
            UnmapShapes(c);
            _contacts.ForgetCollider(c);
            _triggers.ForgetCollider(c);
            RebuildBody(b);
        }
        else if (c.StaticBody is not null)
        {
            DetachShapes(c);
        }
    }

    private void AttachStatic(Collider c)
    {
        _parts.Clear();
        c.BuildShapes(_parts, c.Transform.LossyScale, forBody: false);
        var sb = _world.CreateRigidBody();
        sb.MotionType = MotionType.Static;
        sb.Tag = c;
        sb.BeginCollide += _beginCollide;
        sb.EndCollide += _endCollide;
        SetMaterial(sb, c.Material);
        var shapes = new List<RigidBodyShape>(_parts.Count);
        foreach (var part in _parts)
        {
            RigidBodyShape s = part.Movable && part.Offset != Vector3.Zero ? new TransformedShape(part.Shape, part.Offset) : part.Shape;
            shapes.Add(s);
            Map(c, s);
        }

        if (shapes.Count > 0)
        {
            sb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        }

        sb.Position = c.Transform.Position;
        sb.Orientation = c.Transform.Rotation;
        c.StaticBody = sb;
        c.StaticPoseVersion = c.Transform.PoseVersion;
        _statics.Add(c);
    }

    /// <summary>Takes a static collider's shapes out of the world.</summary>
    private void DetachShapes(Collider c)
    {
        UnmapShapes(c);
        _contacts.ForgetCollider(c);
        _triggers.ForgetCollider(c);
        if (c.StaticBody is { } sb)
        {
            sb.BeginCollide -= _beginCollide;
            sb.EndCollide -= _endCollide;
            if (!IsDisposed)
            {
                _world.Remove(sb);
            }

            c.StaticBody = null;
            _statics.Remove(c);
        }
    }

    private void Map(Collider c, RigidBodyShape s)
    {
        c.Shapes.Add(s);
        _shapeOwners[s.ShapeId] = c;
    }

    private void UnmapShapes(Collider c)
    {
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
        }

        c.Shapes.Clear();
    }

    internal Collider? ColliderOf(ulong shapeId) => _shapeOwners.GetValueOrDefault(shapeId);

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _shapeOwners.TryGetValue(s.ShapeId, out var c) ? c : null;

    /// <summary>The body a collider's shapes sit in (its physics body's or its static one).</summary>
    internal static RigidBody? RigidOf(Collider c) => c.AttachedBody?.Rigid ?? c.StaticBody;

    private void ThrowIfStepping()
    {
        if (_stepping)
        {
            throw new InvalidOperationException("The physics world cannot change while it steps.");
        }
    }

    /// <summary>
    /// Frees the physics world; the loop does this when it is disposed. Bodies and colliders are left as
    /// they are and no longer move.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        _world.Dispose();
    }
}
