namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The root of a drivable vehicle. It finds its sub-components on its direct children (engine,
/// clutch, gearbox, differential, axles, stability, aerodynamics, input and the optional add-ons)
/// and runs the drivetrain once per physics step in a fixed order: inputs, gearbox, clutch and
/// engine, differential, then torque, brakes and steering on every wheel, then air and driver aids.
/// </summary>
public sealed class Zelvo_CarController : Component
{
    /// <summary>The driver's inputs reach the vehicle; off, it stands with the handbrake on.</summary>
    public bool canControl = true;

    /// <summary>Signed speed along the vehicle's heading, km/h.</summary>
    public float speed;

    /// <summary>
    /// Throttle the drivetrain used in the last physics step, 0 to 1, after the automatic box swapped the
    /// pedals for reverse; the HUD, audio and particles read it.
    /// </summary>
    public float throttleInput_V;

    /// <summary>Brake the drivetrain used in the last physics step, 0 to 1, after the pedal swap for reverse.</summary>
    public float brakeInput_V;

    /// <summary>Steering asked for in the last physics step, -1 (full left) to 1 (full right).</summary>
    public float steerInput_V;

    /// <summary>Handbrake used in the last physics step, 0 to 1.</summary>
    public float handbrakeInput_V;

    /// <summary>
    /// How quickly the steered wheels reach the angle asked for: each step closes this times the step's time
    /// of the gap, per second (6 by default; higher turns in sharper).
    /// </summary>
    public float steerSpeed = 6f;

    /// <summary>
    /// Share of the steering angle left at 150 km/h and above, 0 to 1 (0.35 by default); it falls linearly
    /// from the full angle at a standstill.
    /// </summary>
    public float highSpeedSteerShare = 0.35f;

    /// <summary>
    /// Fastest the car drives itself backwards, km/h: the engine management closes the throttle
    /// in reverse as the car nears it, the way road cars keep reversing to a walking-to-jogging pace.
    /// </summary>
    public float maxReverseSpeed = 30f;

    /// <summary>
    /// Handbrake input, 0 to 1, from which on the drive is taken off (0.5 by default), as a driver dips the
    /// clutch to pull it.
    /// </summary>
    public float handbrakeDeclutch = 0.5f;

    /// <summary>
    /// Speed, km/h, below which a car in gear that the driver lets go of (neither pedal pressed)
    /// is brought to rest, as a road car's automatic hold does: without it a car rolling at a
    /// crawl has nothing but its tyres to slow it, since the engine idles, and rolls on for
    /// well over ten seconds. 10 by default; the hold fades in over the 2 km/h above it.
    /// </summary>
    public float rollOutSpeed = 10f;

    /// <summary>
    /// How hard the hold slows a car let go below <see cref="rollOutSpeed"/>, m/s² (1.5 by default:
    /// from 10 km/h to rest in about two seconds, gentler than a light touch of the brake).
    /// </summary>
    public float rollOutDeceleration = 1.5f;

    /// <summary>
    /// Change of speed along the car's length, m/s, that the bumpers and the crash boxes behind
    /// them take back elastically (0 by default: every impact reaches the body whole). Frontal
    /// barrier tests of real cars leave no lasting crush up to about 8 km/h and crush in
    /// proportion to the speed beyond it: the bumper's spring travel and the structure's elastic
    /// range take the first part of any knock on the nose or tail and spring back from it. See
    /// <see cref="ImpulsePastBumpers"/>.
    /// </summary>
    public float bumperElasticSpeed;

    private const float RadiansPerSecondToRPM = 60f / (2f * MathF.PI);

    /// <summary>
    /// The surface of a car body: painted sheet steel over a crumple zone. Against bare concrete
    /// (no bounce) the pair's restitution is half of this, 0.1, which sends a car that hits a
    /// wall at 50 km/h back at 2-5 km/h, as frontal barrier tests at 48-56 km/h do (they rebound
    /// at about 2-8 km/h); two cars part with 0.2. Steel scraping concrete or steel slides at a
    /// friction near 0.6. Given to the car's own colliders that have no surface of their own.
    /// </summary>
    public static readonly PhysicsMaterial BodySurface = new("Car Body") { Bounciness = 0.2f, DynamicFriction = 0.6f, StaticFriction = 0.6f };

    private readonly Zelvo_Inputs _noInputs = new();
    private PhysicsBody? _rigid;
    private Zelvo_WheelCollider[]? _allWheelColliders;
    private Zelvo_Engine? _engine;
    private Zelvo_Clutch? _clutch;
    private Zelvo_Gearbox? _gearbox;
    private Zelvo_Differential? _differential;
    private Zelvo_Axles? _axles;
    private Zelvo_Stability? _stability;
    private Zelvo_AeroDynamics? _aeroDynamics;
    private Zelvo_Input? _inputs;
    private Zelvo_Lights? _lights;
    private Zelvo_Particles? _particles;
    private Zelvo_Audio? _audio;
    private Zelvo_OtherAddonsManager? _otherAddonsManager;
    private Zelvo_Customizer? _customizer;
    // Room for the damage, particles and audio and a few more, so the car's first crash does not grow it.
    private readonly List<IZelvo_CollisionReceiver> _receivers = new(8);
    private float _steerAngle;
    private float _rollOutHold;
    private bool _behaviorDirty = true;

    /// <summary>The vehicle's physics body, on the root; none on a template without one.</summary>
    public PhysicsBody? Rigid
    {
        get
        {
            if (!EngineObject.IsLive(_rigid))
            {
                _rigid = GetComponent<PhysicsBody>();
            }

            return _rigid;
        }
    }

    /// <summary>Every wheel of the vehicle in hierarchy order; the order keys the damage records.</summary>
    public Zelvo_WheelCollider[] AllWheelColliders
    {
        get
        {
            if (_allWheelColliders is null || !AllLive(_allWheelColliders))
            {
                _allWheelColliders = GetComponentsInChildren<Zelvo_WheelCollider>(true);
            }

            return _allWheelColliders;
        }
    }

    /// <summary>The engine: its torque curve, revs, start and stop. Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_Engine? Engine => Find(ref _engine);

    /// <summary>The clutch between engine and gearbox. Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_Clutch? Clutch => Find(ref _clutch);

    /// <summary>The gearbox: gears, ratios, shifting and the automatic mode. Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_Gearbox? Gearbox => Find(ref _gearbox);

    /// <summary>The differential: final drive and the split of torque over the powered wheels. Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_Differential? Differential => Find(ref _differential);

    /// <summary>The axles and their wheels: which are powered, steered and braked. Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_Axles? Axles => Find(ref _axles);

    /// <summary>The driver aids: ABS, traction and stability control, the traction helper. Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_Stability? Stability => Find(ref _stability);

    /// <summary>Drag and downforce. Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_AeroDynamics? AeroDynamics => Find(ref _aeroDynamics);

    /// <summary>The input sub-component that hands the drivetrain each step's driving inputs. Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_Input? Inputs => Find(ref _inputs);

    /// <summary>The lights: low and high beams, brake and reverse lights, indicators. Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_Lights? Lights => Find(ref _lights);

    /// <summary>The sparks, dust, debris and engine smoke of a crash. Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_Particles? Particles => Find(ref _particles);

    /// <summary>The engine, tyre skid and crash sounds. Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_Audio? Audio => Find(ref _audio);

    /// <summary>The customizer that applies and saves the loadout (paint, wheels, spoiler, decal, neon, upgrades). Found on a direct child; none when the vehicle has no such child.</summary>
    public Zelvo_Customizer? Customizer => Find(ref _customizer);

    /// <summary>The add-ons object on a child (fuel tank, level of detail, police lights and the like), or none.</summary>
    public Zelvo_OtherAddonsManager? OtherAddonsManager
    {
        get
        {
            if (!EngineObject.IsLive(_otherAddonsManager))
            {
                _otherAddonsManager = Zelvo_TryGetComponentInChildren.Get<Zelvo_OtherAddonsManager>(Transform);
            }

            return _otherAddonsManager;
        }
    }

    /// <summary>
    /// The first T on a direct child of the vehicle, or else on a direct child of its add-ons
    /// object: how the game's own sub-components (damage, fuel tank, level of detail) are found
    /// without the kit knowing their types. Searched on every call; none when there is no T.
    /// </summary>
    public T? GetSubComponent<T>()
        where T : class =>
        Zelvo_TryGetComponentInChildren.Get<T>(Transform) ?? Zelvo_TryGetComponentInChildren.Get<T>(OtherAddonsManager?.Transform);

    /// <summary>True while the engine turns.</summary>
    public bool EngineRunning => Engine is { engineRunning: true };

    /// <summary>Starts or stops the engine.</summary>
    public void SetEngine(bool state)
    {
        var engine = Engine;
        if (engine is null)
        {
            return;
        }

        if (state)
        {
            engine.StartEngine();
        }
        else
        {
            engine.StopEngine();
        }
    }

    /// <summary>Starts the engine.</summary>
    public void StartEngine() => SetEngine(true);

    /// <summary>Stops the engine; the car rolls on without drive.</summary>
    public void KillEngine() => SetEngine(false);

    /// <summary>Stops the body and takes the drive off every wheel.</summary>
    public void StopMotion()
    {
        var body = Rigid;
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        foreach (var wheel in AllWheelColliders)
        {
            var wc = wheel.WheelCollider;
            if (wc is not null)
            {
                wc.MotorTorque = 0f;
            }
        }
    }

    /// <summary>Puts the vehicle at a world pose in one step, its physics body with it.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        Rigid?.MovePosition(position);
    }

    /// <summary>Gives the body's colliders without a surface <see cref="BodySurface"/>, and tells the hub the vehicle spawned.</summary>
    protected override void OnEnabled()
    {
        foreach (var collider in GetComponents<Collider>())
        {
            if (collider.Material is null && collider is not WheelCollider)
            {
                collider.Material = BodySurface;
            }
        }

        Zelvo_Events.OnBehaviorChanged += MarkBehaviorDirty;
        _behaviorDirty = true;
        Zelvo_Events.Event_OnZelvoSpawned(this);
    }

    /// <summary>Stops following changes of the driving behaviour.</summary>
    protected override void OnDisabled() => Zelvo_Events.OnBehaviorChanged -= MarkBehaviorDirty;

    /// <summary>Tells the hub the vehicle is gone, so the registry lets go of it.</summary>
    protected override void OnDestroyed() => Zelvo_Events.Event_OnZelvoPlayerDestroyed(this);

    /// <summary>
    /// Raises the hub's collision event, then hands the collision to every <see cref="IZelvo_CollisionReceiver"/>
    /// on the sub-component objects, lowest <see cref="IZelvo_CollisionReceiver.CollisionOrder"/> first.
    /// </summary>
    protected override void OnCollisionBegin(Collision collision)
    {
        Zelvo_Events.Event_OnZelvoCollision(this, collision);
        GatherReceivers(Transform);
        GatherReceivers(OtherAddonsManager?.Transform);
        Vector3 pastBumpers = ImpulsePastBumpers(collision);
        foreach (var receiver in _receivers)
        {
            receiver.OnCollision(collision, pastBumpers);
        }

        _receivers.Clear();
    }

    /// <summary>
    /// The part of a collision's impulse that gets past the bumpers' elastic travel. The bumpers
    /// only give along the car's length, so the sideways part passes whole. Of the lengthwise
    /// part, none passes while the change of speed it gives the car is within
    /// <see cref="bumperElasticSpeed"/>; beyond it, the share of that change past the elastic
    /// range, so what can crush the body grows with the speed over that range as the barrier line
    /// does.
    /// </summary>
    public Vector3 ImpulsePastBumpers(Collision collision)
    {
        Vector3 impulse = collision.Impulse;
        var body = Rigid;
        if (!(bumperElasticSpeed > 0f) || body is null || !(body.Mass > 0f))
        {
            return impulse;
        }

        Vector3 along = Transform.Forward;
        float lengthwise = Vector3.Dot(impulse, along);
        float speedChange = MathF.Abs(lengthwise) / body.Mass;
        float share = speedChange > bumperElasticSpeed ? 1f - (bumperElasticSpeed / speedChange) : 0f;
        return impulse - (along * (lengthwise * (1f - share)));
    }

    // The receivers on the sub-component objects, kept in CollisionOrder (and child order within
    // one order) in a list that is reused, so a collision allocates nothing.
    private void GatherReceivers(Transform? parent)
    {
        if (parent is null)
        {
            return;
        }

        for (int i = 0; i < parent.ChildCount; i++)
        {
            var components = parent.GetChild(i).SceneObject.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is IZelvo_CollisionReceiver receiver)
                {
                    int at = _receivers.Count;
                    while (at > 0 && _receivers[at - 1].CollisionOrder > receiver.CollisionOrder)
                    {
                        at--;
                    }

                    _receivers.Insert(at, receiver);
                }
            }
        }
    }

    /// <summary>
    /// Each physics step: reads the inputs, then runs gearbox, clutch and engine, differential, torque, brakes
    /// and steering on every wheel, then air and driver aids.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        var body = Rigid;
        if (body is null)
        {
            return;
        }

        if (_behaviorDirty)
        {
            ApplyBehavior();
        }

        float dt = Time.DeltaTime;
        var input = Inputs;
        input?.Refresh(canControl);
        var i = input?.inputs ?? _noInputs;

        Vector3 forward = Transform.Forward;
        float forwardSpeed = Vector3.Dot(body.Velocity, forward);
        speed = forwardSpeed * 3.6f;

        var engine = Engine;
        var gearbox = Gearbox;
        var clutch = Clutch;
        var differential = Differential;
        var axles = Axles;

        float throttle = Math.Clamp(i.throttleInput, 0f, 1f);
        float brake = Math.Clamp(i.brakeInput, 0f, 1f);
        float handbrake = Math.Clamp(i.handbrakeInput, 0f, 1f);
        if (!canControl && !(input?.overridePlayerInputs ?? false))
        {
            handbrake = 1f;
        }

        float finalDrive = differential?.finalDriveRatio ?? 1f;
        float roadRPM = MathF.Abs(forwardSpeed) / PoweredWheelRadius(axles) * RadiansPerSecondToRPM * MathF.Abs(gearbox?.CurrentRatio ?? 1f) * finalDrive;
        gearbox?.Step(dt, roadRPM, engine?.maxEngineRPM ?? 7000f, forwardSpeed, throttle, brake);
        if (gearbox is { transmissionType: Zelvo_Gearbox.TransmissionType.Automatic, gearState: Zelvo_Gearbox.GearState.InReverseGear })
        {
            // The automatic box reverses on the brake pedal, so the pedals change roles there.
            (throttle, brake) = (brake, throttle);
        }

        if (gearbox is { gearState: Zelvo_Gearbox.GearState.InReverseGear })
        {
            // The governor eases off over the last few km/h, so the car settles at the limit.
            float backwards = MathF.Max(-speed, 0f);
            throttle *= Math.Clamp((maxReverseSpeed - backwards) / 4f, 0f, 1f);
        }

        throttleInput_V = throttle;
        brakeInput_V = brake;
        handbrakeInput_V = handbrake;
        steerInput_V = Math.Clamp(i.steerInput, -1f, 1f);

        float ratio = gearbox?.CurrentRatio ?? 1f;
        bool engaged = (gearbox?.IsEngaged ?? true) && handbrake < handbrakeDeclutch;
        clutch?.Step(i.clutchInput, engaged);
        float engagement = clutch?.clutchEngagement ?? (engaged ? 1f : 0f);

        float engineTorque = 0f;
        if (engine is not null)
        {
            float wheelSideRPM = PoweredWheelRPM(axles) * ratio * finalDrive;
            float wheelDrivenRPM = MathF.Abs(wheelSideRPM);
            float launchRPM = engine.minEngineRPM + (throttle * ((clutch?.engageRPM ?? 2600f) - engine.minEngineRPM));
            float freeRPM = engine.minEngineRPM + (throttle * (engine.maxEngineRPM - engine.minEngineRPM));
            float coupledRPM = MathF.Max(wheelDrivenRPM, launchRPM);
            float target = freeRPM + ((coupledRPM - freeRPM) * engagement);
            float engineThrottle = throttle;
            if (gearbox is { shiftingNow: true })
            {
                // The engine management cuts the throttle while the box changes gear, so the revs
                // fall to the next gear's instead of flaring to the limiter with the drive open.
                target = MathF.Max(wheelDrivenRPM, engine.minEngineRPM);
                engineThrottle = 0f;
            }

            engineTorque = engine.Step(target, engineThrottle, dt);
            if (engineTorque < 0f && wheelSideRPM < 0f)
            {
                // Wheels turning the engine backwards (rolling back in a forward gear): its drag
                // still opposes them.
                engineTorque = -engineTorque;
            }
        }

        float gearboxTorque = engineTorque * ratio * engagement;
        int powered = axles?.PoweredWheelCount ?? 0;
        float perWheel = differential is not null ? differential.Share(gearboxTorque, powered) : (powered > 0 ? gearboxTorque / powered : 0f);

        float speedShare = Math.Clamp(MathF.Abs(speed) / 150f, 0f, 1f);
        float steerTarget = steerInput_V * (1f + ((highSpeedSteerShare - 1f) * speedShare));
        _steerAngle += (steerTarget - _steerAngle) * Math.Clamp(dt * steerSpeed, 0f, 1f);

        bool park = gearbox?.gearState == Zelvo_Gearbox.GearState.Park;
        var stability = Stability;
        if (axles is not null)
        {
            float holdForce = RollOutHoldForce(body, axles, gearbox, throttle, brake, dt);
            foreach (var axle in axles.axles)
            {
                DriveWheel(axle, axle.leftWheelCollider, perWheel, brake, handbrake, park, stability, forwardSpeed, holdForce);
                DriveWheel(axle, axle.rightWheelCollider, perWheel, brake, handbrake, park, stability, forwardSpeed, holdForce);
            }
        }

        AeroDynamics?.Step(body, Transform);
        stability?.Assist(body, Transform, steerInput_V, dt);

        var lights = Lights;
        if (lights is not null)
        {
            lights.brakeLights = brake > 0.05f;
            lights.reverseLights = gearbox?.gearState == Zelvo_Gearbox.GearState.InReverseGear;
        }
    }

    /// <summary>
    /// The braking force, newtons per braked wheel, that brings a car the driver has let go of
    /// at a crawl to rest: nothing while a pedal is pressed, in neutral (a car pushed or let
    /// roll on purpose) and above the fade band over <see cref="rollOutSpeed"/>.
    /// </summary>
    private float RollOutHoldForce(PhysicsBody body, Zelvo_Axles axles, Zelvo_Gearbox? gearbox, float throttle, float brake, float dt)
    {
        float fade = Math.Clamp((rollOutSpeed + 2f - MathF.Abs(speed)) / 2f, 0f, 1f);
        if (!canControl || rollOutSpeed <= 0f || throttle > 0.02f || brake > 0.02f || fade <= 0f || gearbox is { gearState: Zelvo_Gearbox.GearState.Neutral })
        {
            _rollOutHold = 0f;
            return 0f;
        }

        // The hold builds up over half a second, as brake pressure does, so it slows a car that
        // was let go and leaves the bounce of a crash to the crash.
        _rollOutHold = MathF.Min(_rollOutHold + (dt * 2f), 1f);

        int braked = 0;
        foreach (var axle in axles.axles)
        {
            if (axle.isBrake)
            {
                braked += (axle.leftWheelCollider?.WheelCollider is { Enabled: true } ? 1 : 0) + (axle.rightWheelCollider?.WheelCollider is { Enabled: true } ? 1 : 0);
            }
        }

        return braked == 0 ? 0f : body.Mass * rollOutDeceleration * fade * _rollOutHold / braked;
    }

    private void DriveWheel(Zelvo_Axle axle, Zelvo_WheelCollider? wheel, float perWheel, float brake, float handbrake, bool park, Zelvo_Stability? stability, float forwardSpeed, float holdForce)
    {
        var wc = wheel?.WheelCollider;
        if (wc is null || !wc.Enabled)
        {
            return;
        }

        wc.GetGroundHit(out var hit);
        float motor = axle.isPower ? perWheel : 0f;
        if (stability is not null && motor != 0f)
        {
            // A wheel caught in the air for a step (a bounce, a car set down from a teleport) has
            // no load to judge its grip by; capping it at nothing would leave a sleeping car
            // deaf to the throttle, since only a change of torque wakes it.
            float gripTorque = hit.Force * wc.ForwardFriction.Peak * wc.Radius;
            motor = stability.FilterMotor(motor, hit.ForwardSlip, wc.IsGrounded && hit.Force > 0f ? gripTorque : float.MaxValue);
        }

        float brakeTorque = axle.isBrake ? brake * axle.maxBrakeTorque * axle.brakeMultiplier : 0f;
        if (stability is not null)
        {
            brakeTorque = stability.FilterBrake(brakeTorque, hit.ForwardSlip, MathF.Abs(forwardSpeed));
        }

        if (axle.isBrake)
        {
            brakeTorque = MathF.Max(brakeTorque, holdForce * wc.Radius);
        }

        if (axle.isHandbrake)
        {
            brakeTorque = MathF.Max(brakeTorque, handbrake * axle.maxHandbrakeTorque);
        }

        if (park || (handbrake > 0.99f && !canControl))
        {
            brakeTorque = MathF.Max(brakeTorque, axle.maxHandbrakeTorque);
        }

        wc.MotorTorque = motor;
        wc.BrakeTorque = brakeTorque;
        if (axle.isSteer)
        {
            wc.SteerAngle = _steerAngle * axle.maxSteerAngle;
        }
    }

    private static float PoweredWheelRadius(Zelvo_Axles? axles)
    {
        if (axles is not null)
        {
            foreach (var axle in axles.axles)
            {
                if (axle.isPower && (axle.leftWheelCollider ?? axle.rightWheelCollider)?.WheelCollider is { } wc)
                {
                    return MathF.Max(wc.Radius, 0.05f);
                }
            }
        }

        return 0.35f;
    }

    private static float PoweredWheelRPM(Zelvo_Axles? axles)
    {
        if (axles is null)
        {
            return 0f;
        }

        float sum = 0f;
        int n = 0;
        foreach (var axle in axles.axles)
        {
            if (!axle.isPower)
            {
                continue;
            }

            Add(axle.leftWheelCollider, ref sum, ref n);
            Add(axle.rightWheelCollider, ref sum, ref n);
        }

        return n == 0 ? 0f : sum / n;

        static void Add(Zelvo_WheelCollider? wheel, ref float sum, ref int n)
        {
            var wc = wheel?.WheelCollider;
            if (wc is not null && wc.Enabled)
            {
                sum += wc.Rpm;
                n++;
            }
        }
    }

    private void MarkBehaviorDirty() => _behaviorDirty = true;

    /// <summary>Takes over the driving behaviour preset the settings select, when their override is on.</summary>
    private void ApplyBehavior()
    {
        _behaviorDirty = false;
        var behavior = Zelvo_Settings.Instance.SelectedBehavior;
        if (behavior is null)
        {
            return;
        }

        var stability = Stability;
        if (stability is not null)
        {
            stability.ABS = behavior.ABS;
            stability.ESP = behavior.ESP;
            stability.TCS = behavior.TCS;
            stability.tractionHelperStrength = behavior.tractionHelperStrength;
            stability.steerHelperStrength = behavior.steerHelperStrength;
        }

        var axles = Axles;
        if (axles is not null)
        {
            for (int a = 0; a < axles.axles.Length; a++)
            {
                var axle = axles.axles[a];
                if (axle.isSteer)
                {
                    axle.maxSteerAngle = behavior.maxSteerAngle;
                }

                bool rear = a == axles.axles.Length - 1 && axles.axles.Length > 1;
                SetGrip(axle.leftWheelCollider, behavior, rear);
                SetGrip(axle.rightWheelCollider, behavior, rear);
            }
        }

        var body = Rigid;
        if (body is not null)
        {
            body.AngularDrag = behavior.angularDrag;
        }
    }

    private static void SetGrip(Zelvo_WheelCollider? wheel, Zelvo_DrivingBehavior behavior, bool rear)
    {
        if (wheel is null)
        {
            return;
        }

        wheel.SetGrip(behavior.forwardGrip, rear ? behavior.rearSidewaysGrip : behavior.sidewaysGrip);
    }

    private T? Find<T>(ref T? cache)
        where T : Component
    {
        if (EngineObject.IsLive(cache))
        {
            return cache;
        }

        cache = Zelvo_TryGetComponentInChildren.Get<T>(Transform);
        if (cache is null)
        {
            var addons = OtherAddonsManager;
            if (addons is not null)
            {
                cache = Zelvo_TryGetComponentInChildren.Get<T>(addons.Transform);
            }
        }

        return cache;
    }

    private static bool AllLive(Zelvo_WheelCollider[] wheels)
    {
        foreach (var w in wheels)
        {
            if (!w.IsAlive)
            {
                return false;
            }
        }

        return true;
    }
}
