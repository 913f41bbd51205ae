using System.Numerics;
using CrumpleZone.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Makes its object move under physics. The colliders on the object and below it (up to the next
/// body down) make up its shape; the physics pose is written back to the transform after each
/// step, and moving the transform by code teleports the body.
/// </summary>
public sealed class PhysicsBody : Component
{
    [Serialized]
    private float _mass = 1f;

    [Serialized]
    private bool _useGravity = true;

    [Serialized]
    private bool _isKinematic;

    [Serialized]
    private Vector3 _centerOfMass;

    [Serialized]
    private bool _centerOfMassSet;

    [Serialized]
    private bool _continuousCollision;

    internal readonly List<Collider> Colliders = new();
    internal RigidBody? Rigid;
    internal PhysicsWorld? World;
    internal Vector3 LocalCenterOfMass;
    internal int SyncedPoseVersion = -1;
    internal Vector3 ForceSum;
    internal Vector3 TorqueSum;
    internal Vector3 AngularAccelerationSum;
    internal bool HasPendingForces;
    internal int GroundedWheelCount;
    internal int WheelCount;
    internal bool WheelWake;

    // Put somewhere else by code while asleep: its wheels look for the ground again (the next step
    // wakes it, but the wheels run before that step).
    internal bool MovedAsleep;

    // Velocities as the world step began, after the wheels pushed: how fast a touch approached.
    internal Vector3 StepStartVelocity;
    internal Vector3 StepStartAngularVelocity;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // The poses the physics wrote at its last two steps, and the transform's pose version right
    // after the last write: drawing places the body between the two while nothing else moved it.
    private Vector3 _stepPositionBefore;
    private Vector3 _stepPositionAfter;
    private Quaternion _stepRotationBefore = Quaternion.Identity;
    private Quaternion _stepRotationAfter = Quaternion.Identity;
    private int _stepPoseVersion = -1;

    /// <summary>Linear speed lost per second, as a fraction of the speed (0 keeps it all).</summary>
    [Serialized]
    public float Drag;

    /// <summary>Spin lost per second, as a fraction of the spin.</summary>
    [Serialized]
    public float AngularDrag = 0.05f;

    /// <summary>
    /// Drag of still air, kg/m: half the air's density times the drag coefficient times the
    /// frontal area, so the force is this times the speed squared, against the motion (0: none).
    /// A light loose object on a fast car is blown off it rather than riding along.
    /// </summary>
    [Serialized]
    public float AirDrag;

    [Serialized]
    private bool _shelved;

    // The shapes a shelved body took out of the world, put back as they are when it is unshelved.
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> ShelvedShapes = new();

    /// <summary>
    /// A shelved body is kept ready out of play: its shapes leave the world, so nothing touches it,
    /// no query finds it, the physics step spends nothing on it and it holds still where it is
    /// (its velocities cleared). Unshelved, it is back at once with the shape and mass it had,
    /// without being built again: for a body made before it is needed, so that bringing it in
    /// allocates nothing. Off by default.
    /// </summary>
    public bool Shelved
    {
        get => _shelved;
        set
        {
            if (_shelved == value)
            {
                return;
            }

            _shelved = value;
            World?.ApplyShelved(this);
        }
    }

    /// <summary>
    /// A body this one passes through without touching, as a wheel torn off passes out of the car
    /// it came off; none by default.
    /// </summary>
    public PhysicsBody? PassesThrough { get; set; }

    /// <summary>
    /// Where to draw the body this frame: between the poses of its last two physics steps, by
    /// <see cref="Time.FixedStepFraction"/>, so a body moving at a steady speed moves evenly on
    /// screen whatever the frame rate. The game's own logic keeps reading the transform, which holds
    /// the last step's pose. A body the code has moved since that step (a reset, a replay), one
    /// asleep, or one not yet stepped is drawn where its transform is. Returns false when the drawn
    /// pose is the transform's own.
    /// </summary>
    public bool GetDrawPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        if (_stepPoseVersion != t.PoseVersion || (_stepPositionBefore == _stepPositionAfter && _stepRotationBefore == _stepRotationAfter))
        {
            position = t.Position;
            rotation = t.Rotation;
            return false;
        }

        float f = Time.FixedStepFraction;
        position = Vector3.Lerp(_stepPositionBefore, _stepPositionAfter, f);
        rotation = Quaternion.Slerp(_stepRotationBefore, _stepRotationAfter, f);
        return true;
    }

    /// <summary>
    /// The matrix that takes the body's world matrix to the one it is drawn at (see
    /// <see cref="GetDrawPose"/>): the world matrix of anything under the body times it gives where
    /// that is drawn. False, with the identity, when the body is drawn where it is.
    /// </summary>
    public bool GetDrawCorrection(out Matrix4x4 correction)
    {
        if (!GetDrawPose(out var position, out var rotation))
        {
            correction = Matrix4x4.Identity;
            return false;
        }

        correction = Matrix4x4.CreateTranslation(-_stepPositionAfter)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(_stepRotationAfter) * rotation)
            * Matrix4x4.CreateTranslation(position);
        return true;
    }

    /// <summary>The physics wrote <paramref name="position"/> and <paramref name="rotation"/> to the transform at the end of a step.</summary>
    internal void StepPoseWritten(Vector3 position, Quaternion rotation, bool wasUntouched)
    {
        bool carriesOn = wasUntouched && _stepPoseVersion >= 0;
        _stepPositionBefore = carriesOn ? _stepPositionAfter : position;
        _stepRotationBefore = carriesOn ? _stepRotationAfter : rotation;
        _stepPositionAfter = position;
        _stepRotationAfter = rotation;
        _stepPoseVersion = Transform.PoseVersion;
    }

    /// <summary>A step passed without moving the body (asleep, static): it is drawn still, where it is.</summary>
    internal void StepPoseHeld()
    {
        _stepPositionBefore = _stepPositionAfter;
        _stepRotationBefore = _stepRotationAfter;
    }

    /// <summary>True while the transform still holds the pose the last step wrote.</summary>
    internal bool StepPoseUntouched => _stepPoseVersion == Transform.PoseVersion;

    /// <summary>Kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            World?.RefreshMass(this);
        }
    }

    /// <summary>
    /// Whether the world's gravity pulls the body; takes effect at once, also on a body already in the
    /// world.
    /// </summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Rigid is not null)
            {
                Rigid.AffectedByGravity = value;
            }
        }
    }

    /// <summary>A kinematic body is moved by code only and pushes dynamic bodies without being pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    /// <summary>Sweeps fast motion so that thin walls are not passed through (costs more).</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Rigid is not null)
            {
                Rigid.EnableCcd = value;
            }
        }
    }

    /// <summary>In the object's frame; worked out from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet ? _centerOfMass : LocalCenterOfMass;
        set
        {
            _centerOfMass = value;
            _centerOfMassSet = true;
            World?.RebuildBody(this);
        }
    }

    internal bool HasCustomCenterOfMass => _centerOfMassSet;

    /// <summary>
    /// Moments of inertia about the body's own x, y and z axes through its centre of mass, kg m²,
    /// as the last build worked them out from the solid colliders (of even density, scaled to
    /// <see cref="Mass"/>); zero outside a world.
    /// </summary>
    public Vector3 InertiaTensor { get; internal set; }

    /// <summary>Goes back to the centre of mass worked out from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        World?.RebuildBody(this);
    }

    /// <summary>
    /// The centre of mass in world space: the simulated one while in a world, else worked out from the
    /// transform.
    /// </summary>
    public Vector3 WorldCenterOfMass => Rigid is null ? Transform.TransformPoint(CenterOfMass) : (Vector3)Rigid.Position;

    /// <summary>Metres per second of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => Rigid is null ? _velocity : Rigid.Velocity;
        set
        {
            _velocity = value;
            if (Rigid is not null)
            {
                Rigid.Velocity = value;
                WakeUpIfMoving(value);
            }
        }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Rigid is null ? _angularVelocity : Rigid.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Rigid is not null)
            {
                Rigid.AngularVelocity = value;
                WakeUpIfMoving(value);
            }
        }
    }

    /// <summary>The body's position (its object's origin).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>The body's rotation (its object's world rotation).</summary>
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>
    /// True while a dynamic body is at rest and left out of the simulation; a push, a velocity change or a
    /// new wheel input wakes it.
    /// </summary>
    public bool IsSleeping => Rigid is not null && Rigid.MotionType == MotionType.Dynamic && !Rigid.IsActive;

    /// <summary>
    /// Puts the body to sleep now: it stops moving until something wakes it. Does nothing outside a world.
    /// </summary>
    public void Sleep() => Rigid?.SetActivationState(false);

    /// <summary>
    /// Wakes the body so that the next step simulates it again. Does nothing outside a world.
    /// </summary>
    public void WakeUp() => Rigid?.SetActivationState(true);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Pushes the body through its centre of mass; <see cref="ForceMode.Force"/> and <see
    /// cref="ForceMode.Acceleration"/> act over the next physics step only, the other two change the
    /// velocity at once.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                ForceSum += force;
                HasPendingForces = true;
                break;
            case ForceMode.Acceleration:
                ForceSum += force * _mass;
                HasPendingForces = true;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            default:
                Velocity += force;
                break;
        }
    }

    /// <see cref="AddForce"/> with the force given in the body's own axes.
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A push at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            Vector3 f = mode == ForceMode.Force ? force : force * _mass;
            ForceSum += f;
            TorqueSum += Vector3.Cross(position - WorldCenterOfMass, f);
            HasPendingForces = true;
            return;
        }

        Vector3 impulse = mode == ForceMode.Impulse ? force : force * _mass;
        if (Rigid is null)
        {
            _velocity += impulse / _mass;
            return;
        }

        JVector j = impulse, p = position;
        Rigid.ApplyImpulse(j, p, true);
    }

    /// <summary>
    /// Turns the body about its centre of mass; the modes work as for <see cref="AddForce"/> (newton
    /// metres, radians per second squared, and so on).
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                TorqueSum += torque;
                HasPendingForces = true;
                break;
            case ForceMode.Acceleration:
                AngularAccelerationSum += torque;
                HasPendingForces = true;
                break;
            case ForceMode.Impulse:
                AngularVelocity += Rigid is null ? torque / _mass : PhysicsWorld.MulInverseInertia(Rigid, torque);
                break;
            default:
                AngularVelocity += torque;
                break;
        }
    }

    /// <see cref="AddTorque"/> with the torque given in the body's own axes.
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Puts the body at a world position at once, keeping its velocity.</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        World?.TeleportFromTransform(this);
    }

    /// <summary>Turns the body to a world rotation at once, keeping its velocity.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        World?.TeleportFromTransform(this);
    }

    /// <summary>
    /// Joins the loop's physics world with the velocities it had when it was last disabled.
    /// </summary>
    protected internal override void OnEnabled()
    {
        var loop = SceneObject.Loop ?? GameLoop.Current;
        if (loop is not null && !SceneObject.IsTemplate)
        {
            PhysicsWorld.For(loop).AddBody(this, _velocity, _angularVelocity);
        }
    }

    /// <summary>Leaves the physics world, keeping its velocities for when it is enabled again.</summary>
    protected internal override void OnDisabled()
    {
        if (Rigid is not null)
        {
            _velocity = Rigid.Velocity;
            _angularVelocity = Rigid.AngularVelocity;
        }

        World?.RemoveBody(this);
    }

    private void WakeUpIfMoving(Vector3 v)
    {
        if (v != Vector3.Zero && Rigid is not null && Rigid.MotionType == MotionType.Dynamic)
        {
            Rigid.SetActivationState(true);
        }
    }
}
