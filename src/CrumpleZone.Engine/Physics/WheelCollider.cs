using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// A ray-cast suspension wheel that pushes the nearest <see cref="PhysicsBody"/> above it. Its
/// object's origin (plus <see cref="Center"/>) is where the suspension is mounted; the wheel hangs
/// down the object's -Y, rolls along its +Z and steers about its +Y.
/// </summary>
/// <remarks>
/// Each step, before the solver: the spring holds the body so that it rests at
/// <see cref="TargetPosition"/> of the travel under its share of the body's weight, and
/// <see cref="Spring"/> sets how hard it resists moving away from there. The tyre then pushes
/// just enough to stop the contact slipping, up to the grip its friction curves give for the
/// slip of the last step; beyond that it slides. Pushing "just enough" instead of spring-like
/// slip forces keeps it calm at 50 Hz and at a standstill.
/// </remarks>
public sealed class WheelCollider : Collider
{
    private const float MaxSpin = 400f;
    private const float RollingResistance = 0.015f;

    /// <summary>
    /// Offset of the suspension mount from the object's origin, in the object's frame (metres).
    /// </summary>
    public Vector3 Center;

    /// <summary>Tyre radius in metres; the suspension ray reaches the travel plus this far.</summary>
    public float Radius = 0.35f;

    /// <summary>Kilograms of the wheel; with the radius it sets how quickly torque spins it up.</summary>
    public float Mass = 20f;

    /// <summary>Metres of travel from fully extended to fully compressed.</summary>
    public float SuspensionDistance = 0.3f;

    /// <summary>Newtons per metre of compression away from the target.</summary>
    public float Spring = 35000f;

    /// <summary>Newtons per metre per second of compression speed.</summary>
    public float Damper = 4500f;

    /// <summary>Where on its travel the body rests, 0 fully extended to 1 fully compressed.</summary>
    public float TargetPosition = 0.5f;

    /// <summary>Grip along the rolling direction, by forward slip.</summary>
    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.DefaultForward;

    /// <summary>Grip across the rolling direction, by sideways slip.</summary>
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.DefaultSideways;

    /// <summary>Newton metres driving the wheel; negative drives backwards.</summary>
    [NotCopied]
    public float MotorTorque;

    /// <summary>Newton metres slowing the wheel's spin (never below zero).</summary>
    [NotCopied]
    public float BrakeTorque;

    /// <summary>Degrees about the wheel's up axis; positive turns right.</summary>
    [NotCopied]
    public float SteerAngle;

    private PhysicsBody? _body;
    private bool _grounded;
    private RaycastHit _hit;
    private WheelHit _wheelHit;
    private float _compression;
    private float _lastCompression = -1f;
    private float _spin;
    private float _angle;
    private float _lastSteer;
    private float _lastMotor;
    private float _lastBrake;
    private Vector3 _pendingImpulse;

    /// <summary>Revolutions per minute of the wheel's spin.</summary>
    public float Rpm => _spin * 60f / (2f * MathF.PI);

    /// <summary>Radians per second of the wheel's spin.</summary>
    public float AngularVelocity => _spin;

    /// <summary>True when the wheel touched the ground in the last physics step and is enabled.</summary>
    public bool IsGrounded => _grounded && Enabled;

    /// <summary>The body this wheel pushes.</summary>
    public PhysicsBody? Body => _body;

    internal override bool HasShapes => false;

    /// <summary>The space the wheel can be in: its whole suspension travel plus the tyre.</summary>
    protected override Bounds LocalBounds => new(Center - new Vector3(0f, SuspensionDistance * 0.5f, 0f), new Vector3(2f * Radius, (2f * Radius) + SuspensionDistance, 2f * Radius));

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale, bool forBody)
    {
    }

    /// <summary>
    /// The contact of the last physics step; true when the wheel touched the ground (the hit is stale
    /// otherwise).
    /// </summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _wheelHit;
        return IsGrounded;
    }

    /// <summary>Where the wheel model goes: at the end of the suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Vector3 mount = Transform.TransformPoint(Center);
        Vector3 down = -Transform.Up;
        float travel = IsGrounded ? SuspensionDistance - Math.Clamp(_compression, 0f, SuspensionDistance) : SuspensionDistance;
        position = mount + (down * travel);
        rotation = Transform.Rotation * SteerRotation() * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle);
    }

    internal void ResolveBody() => _body = GetComponentInParent<PhysicsBody>() is { Rigid: not null } b ? b : null;

    /// <summary>First pass of a step: find the ground under every wheel.</summary>
    internal void CastSuspension()
    {
        if (_body?.Rigid is not { } rb || !IsActiveAndEnabled || World is null)
        {
            _grounded = false;
            return;
        }

        _body.WheelCount++;
        if (!rb.IsActive && !_body.MovedAsleep)
        {
            // A parked car keeps its last contact: neither it nor the ground under it has moved.
            // A new input wakes every wheel of the body, each of them on that contact.
            _body.WheelWake |= InputChanged;
            if (_grounded)
            {
                _body.GroundedWheelCount++;
            }

            return;
        }

        Vector3 mount = Transform.TransformPoint(Center);
        Vector3 down = -Transform.Up;
        _grounded = World.Queries.Raycast(mount, down, SuspensionDistance + Radius, -1, out _hit, rb, this);
        if (_grounded)
        {
            _body.GroundedWheelCount++;
        }
    }

    /// <summary>
    /// Third pass: push the body. Every wheel of the body has worked out its push from the same
    /// state first; pushing one by one would let one wheel's roll kick spoil the next wheel's reading.
    /// </summary>
    internal void CommitForces()
    {
        if (_pendingImpulse == Vector3.Zero || _body?.Rigid is not { } rb)
        {
            return;
        }

        // Through the raw data: the impulse call restarts the sleep timer, so a car standing on
        // its springs would never fall asleep.
        Vector3 r = _wheelHit.Point - (Vector3)rb.Position;
        ref RigidBodyData data = ref rb.Data;
        data.Velocity += (JVector)(_pendingImpulse / rb.Mass);
        data.AngularVelocity += (JVector)PhysicsWorld.MulInverseInertia(rb, Vector3.Cross(r, _pendingImpulse));
        _pendingImpulse = Vector3.Zero;
    }

    /// <summary>Second pass: suspension and tyre forces for this step.</summary>
    internal void ComputeForces(float dt)
    {
        _pendingImpulse = Vector3.Zero;
        float inertia = MathF.Max(0.5f * Mass * Radius * Radius, 1e-3f);
        if (_body?.Rigid is not { } rb || !IsActiveAndEnabled)
        {
            _grounded = false;
            _wheelHit = default;
            return;
        }

        if (!rb.IsActive)
        {
            if (!_body.WheelWake && !_body.MovedAsleep)
            {
                return;
            }

            rb.SetActivationState(true);
        }

        _lastSteer = SteerAngle;
        _lastMotor = MotorTorque;
        _lastBrake = BrakeTorque;
        if (!_grounded)
        {
            _spin = Mathx.MoveTowards(_spin + (MotorTorque / inertia * dt), 0f, MathF.Max(BrakeTorque, 0f) / inertia * dt);
            _spin = Math.Clamp(_spin, -MaxSpin, MaxSpin);
            _angle = WrapAngle(_angle + (_spin * dt));
            _compression = 0f;
            _lastCompression = -1f;
            _wheelHit = default;
            return;
        }

        Vector3 up = Transform.Up;
        Vector3 point = _hit.Point;
        Vector3 normal = _hit.Normal;

        // Suspension.
        _compression = SuspensionDistance - (_hit.Distance - Radius);
        float compressionSpeed = _lastCompression < 0f ? 0f : (_compression - _lastCompression) / dt;
        _lastCompression = _compression;
        int wheels = Math.Max(_body.WheelCount, 1);
        float sprungWeight = _body.Mass * ((Vector3)World!.Gravity).Length() / wheels;
        float travelUsed = Math.Clamp(_compression, 0f, SuspensionDistance);
        float load = sprungWeight + (Spring * (travelUsed - (TargetPosition * SuspensionDistance))) + (Damper * compressionSpeed);
        if (_compression > SuspensionDistance)
        {
            // Bottomed out: a stiff stop.
            load += Spring * 10f * (_compression - SuspensionDistance);
        }

        load = MathF.Max(load, 0f);

        // Tyre frame on the ground.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation * SteerRotation());
        forward -= normal * Vector3.Dot(forward, normal);
        if (forward.LengthSquared() < 1e-8f)
        {
            forward = Vector3.Cross(Transform.Right, normal);
        }

        forward = Vector3.Normalize(forward);
        Vector3 side = Vector3.Cross(normal, forward);

        Vector3 com = rb.Position;
        Vector3 v = (Vector3)rb.Velocity + Vector3.Cross(rb.AngularVelocity, point - com);
        float vLong = Vector3.Dot(v, forward);
        float vLat = Vector3.Dot(v, side);
        float speedRef = MathF.Max(MathF.Abs(vLong), 1f);
        float forwardSlip = ((_spin * Radius) - vLong) / speedRef;
        float sidewaysSlip = vLat / speedRef;

        int share = Math.Max(_body.GroundedWheelCount, 1);
        float massLong = EffectiveMass(rb, point - com, forward) / share;
        float massLat = EffectiveMass(rb, point - com, side) / share;

        // Drive first; then the push that would stop the contact slipping, with the brake
        // holding the wheel as far as its torque allows.
        float spin = _spin + (MotorTorque / inertia * dt);
        float brake = (MathF.Max(BrakeTorque, 0f) + (RollingResistance * load * Radius)) * dt;
        float denominator = ((Radius * Radius) / inertia) + (1f / massLong);
        float freePush = ((spin * Radius) - vLong) / denominator;
        float push = freePush;
        if (brake > 0f)
        {
            float lockPush = -vLong * massLong;
            float lockTorque = (lockPush * Radius) - (inertia * spin);
            if (MathF.Abs(lockTorque) <= brake)
            {
                push = lockPush;
            }
            else
            {
                float held = -MathF.Sign(spin - (freePush * Radius / inertia)) * brake;
                push = ((spin * Radius) + (held * Radius / inertia) - vLong) / denominator;
            }
        }

        float wantLong = push / dt;
        float wantLat = -vLat * massLat / dt;

        // The tyre gives what is wanted inside its grip ellipse; beyond it, it slides the way
        // it was asked to push, so a locked or spinning wheel loses its side grip too.
        float limitLong = MathF.Max(load * Grip(ForwardFriction, forwardSlip), 1e-3f);
        float limitLat = MathF.Max(load * Grip(SidewaysFriction, sidewaysSlip), 1e-3f);
        float use = MathF.Sqrt(((wantLong / limitLong) * (wantLong / limitLong)) + ((wantLat / limitLat) * (wantLat / limitLat)));
        float k = use > 1f ? 1f / use : 1f;
        float fx = wantLong * k;
        float fy = wantLat * k;

        spin -= fx * dt * Radius / inertia;
        _spin = Math.Clamp(Mathx.MoveTowards(spin, 0f, brake / inertia), -MaxSpin, MaxSpin);
        _angle = WrapAngle(_angle + (_spin * dt));

        _pendingImpulse = ((up * load) + (forward * fx) + (side * fy)) * dt;

        _wheelHit = new WheelHit
        {
            Point = point,
            Normal = normal,
            Collider = _hit.Collider,
            ForwardDir = forward,
            SidewaysDir = side,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sidewaysSlip,
            Force = load,
        };
    }

    /// <summary>Finds the body it pushes and wakes it.</summary>
    protected override void OnColliderEnabled()
    {
        ResolveBody();
        WakeBody();
    }

    /// <summary>Wakes the body it pushed, which now stands on one wheel fewer.</summary>
    protected override void OnColliderDisabled()
    {
        // A parked car that gains or loses a wheel no longer stands as it fell asleep.
        WakeBody();
        _grounded = false;
        _wheelHit = default;
        _lastCompression = -1f;
    }

    /// <summary>Below the peak slip the tyre holds at its peak; past it the grip follows the curve down.</summary>
    private static float Grip(WheelFrictionCurve curve, float slip) =>
        MathF.Abs(slip) <= curve.ExtremumSlip ? curve.Peak : curve.Evaluate(slip);

    private static float EffectiveMass(RigidBody rb, Vector3 r, Vector3 dir)
    {
        Vector3 rxd = Vector3.Cross(r, dir);
        float angular = Vector3.Dot(rxd, PhysicsWorld.MulInverseInertia(rb, rxd));
        float inverse = (1f / rb.Mass) + angular;
        return inverse > 0f ? 1f / inverse : 0f;
    }

    private void WakeBody()
    {
        if (_body?.Rigid is { MotionType: MotionType.Dynamic } rb)
        {
            rb.SetActivationState(true);
        }
    }

    private bool InputChanged => MotorTorque != _lastMotor || BrakeTorque != _lastBrake || SteerAngle != _lastSteer;

    private Quaternion SteerRotation() => Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Mathx.Deg2Rad);

    private static float WrapAngle(float a) => a % (2f * MathF.PI);
}
