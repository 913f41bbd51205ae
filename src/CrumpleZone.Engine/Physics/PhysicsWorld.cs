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
/// step; callbacks are raised after it. The world keeps the bodies, colliders and wheels in it and
/// runs the step; a <see cref="BodyBuilder"/> builds each body's shape from its colliders and a
/// <see cref="ColliderAttachment"/> decides which body (or static) each collider's shapes sit in.
/// </summary>
public sealed class PhysicsWorld : IPhysicsSimulation, IDisposable
{
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly BodyBuilder _builder;
    private readonly ColliderAttachment _attachment;
    private readonly ColliderFilter _filter;
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggers;
    private bool _stepping;

    internal PhysicsWorld()
    {
        _world = new World
        {
            SubstepCount = Math.Max(1, PhysicsSettings.DefaultSubstepCount),
            AllowDeactivation = true,
        };
        _builder = new BodyBuilder(Shapes);
        _attachment = new ColliderAttachment(this, Shapes);
        _triggers = new TriggerTracker(this);
        _contacts = new ContactTracker(this);
        _filter = new ColliderFilter(this, _world.NarrowPhaseFilter, _triggers);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _world.PostSubStep += _contacts.OnPostSubStep;
        BeginCollide = _contacts.OnBeginCollide;
        EndCollide = _contacts.OnEndCollide;
        Queries = new PhysicsQueryEngine(this);
    }

    /// <summary>The world of the running loop, if physics has been used in it.</summary>
    public static PhysicsWorld? Current => GameLoop.Current?.Physics as PhysicsWorld;

    internal World Native => _world;

    internal PhysicsQueryEngine Queries { get; }

    /// <summary>The collider of each shape in the world.</summary>
    internal ShapeOwners Shapes { get; } = new();

    /// <summary>The contact tracker's callbacks, hooked to every body and static body in the world.</summary>
    internal Action<Arbiter> BeginCollide { get; }

    internal Action<Arbiter> EndCollide { get; }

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
                    _attachment.ResolveOwner(col);
                }
            }
        }

        _attachment.FollowMovedStatics();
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

                if (b.AirDrag > 0f)
                {
                    // Speed lost this step as a share of the speed, held under the whole of it.
                    float speed = ((Vector3)data.Velocity).Length();
                    data.Velocity *= MathF.Max(0f, 1f - (b.AirDrag * speed * dt / b.Mass));
                }
            }
        }
    }

    private void RunWheels(float dt)
    {
        if (_wheels.Count == 0)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                _bodies[i].MovedAsleep = false;
            }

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

        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].MovedAsleep = false;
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

                b.StepPoseHeld();
                continue;
            }

            Quaternion rot = rb.Orientation;
            Vector3 pos = (Vector3)rb.Position - Vector3.Transform(b.LocalCenterOfMass, rot);
            bool untouched = b.StepPoseUntouched;
            b.Transform.SetPositionAndRotation(pos, rot);
            b.SyncedPoseVersion = b.Transform.PoseVersion;
            b.StepPoseWritten(b.Transform.Position, b.Transform.Rotation, untouched);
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
            b.MovedAsleep |= !rb.IsActive;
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
        rb.BeginCollide += BeginCollide;
        rb.EndCollide += EndCollide;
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
                _attachment.ResolveOwner(c);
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
            _attachment.DetachShapes(c);
            c.AttachedBody = null;
        }

        b.Colliders.Clear();
        _contacts.ForgetBody(rb);
        _triggers.ForgetBody(rb);
        rb.BeginCollide -= BeginCollide;
        rb.EndCollide -= EndCollide;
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
                _attachment.ResolveOwner(c);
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
        if (b.Rigid is null || IsDisposed)
        {
            return;
        }

        ThrowIfStepping();
        b.ShelvedShapes.Clear();
        _builder.Build(b);
        if (b.Shelved)
        {
            ShelveShapes(b, b.Rigid!);
        }
    }

    /// <summary>Takes a shelved body's shapes out of the world, or puts an unshelved one's back.</summary>
    internal void ApplyShelved(PhysicsBody b)
    {
        if (b.Rigid is not { } rb || IsDisposed)
        {
            return;
        }

        ThrowIfStepping();
        if (b.Shelved)
        {
            ShelveShapes(b, rb);
            return;
        }

        foreach (var shape in b.ShelvedShapes)
        {
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        b.ShelvedShapes.Clear();
        rb.AffectedByGravity = b.UseGravity;
        _bodies.Add(b);
        if (b.Transform.PoseVersion != b.SyncedPoseVersion)
        {
            TeleportFromTransform(b);
        }

        if (rb.MotionType == MotionType.Dynamic)
        {
            rb.SetActivationState(true);
        }
    }

    // A shelved body also leaves the list every step and every query walks (each query first
    // carries moved transforms over), so a scene's ready bodies cost neither.
    private void ShelveShapes(PhysicsBody b, RigidBody rb)
    {
        // It holds still where it is: nothing the step does to it is written back meanwhile.
        _bodies.Remove(b);
        rb.AffectedByGravity = false;
        if (rb.MotionType != MotionType.Static)
        {
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
        }

        var shapes = rb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            b.ShelvedShapes.Add(shapes[i]);
        }

        foreach (var shape in b.ShelvedShapes)
        {
            rb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    internal void ApplyMaterial(Collider c)
    {
        if (c.AttachedBody is { } b)
        {
            BodyBuilder.ApplyMaterial(b);
        }
        else if (c.StaticBody is { } sb)
        {
            BodyBuilder.SetMaterial(sb, c.Material);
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

        _attachment.ResolveOwner(c);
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

        _attachment.Detach(c);
        c.World = null;
    }

    /// <summary>Builds the collider's shapes again (its values changed).</summary>
    internal void RebuildCollider(Collider c)
    {
        if (c.World != this || IsDisposed)
        {
            return;
        }

        _attachment.Rebuild(c);
    }

    /// <summary>Forgets the collider's contacts and trigger overlaps (its shapes are leaving the world).</summary>
    internal void ForgetCollider(Collider c)
    {
        _contacts.ForgetCollider(c);
        _triggers.ForgetCollider(c);
    }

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
