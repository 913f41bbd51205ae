namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The vehicle camera: moves the actual camera (the main camera when none is set) after every
/// frame's updates, in one of six modes: chase behind the car, on its bumper, orbiting it under
/// the player's hand, straight above it, flying free, or left to the touch controls (where the
/// scene has them: they orbit, pan and pinch while the camera keeps following the car). A camera
/// away from the car keeps a clear line to it and never ends up inside the car or anything else;
/// a hit shakes it briefly.
/// </summary>
public sealed class Zelvo_Camera : Zelvo_Singleton<Zelvo_Camera>
{
    /// <summary>The views <see cref="ChangeCamera"/> steps through, in this order.</summary>
    public enum CameraMode
    {
        /// <summary>Behind and above the car, following it with a lag.</summary>
        Chase,

        /// <summary>On the front bumper, looking ahead.</summary>
        Bumper,

        /// <summary>Around the car, turned and zoomed by the player.</summary>
        Orbit,

        /// <summary>Straight above the car, looking down.</summary>
        Top,

        /// <summary>Flown by the player; the car waits on its handbrake meanwhile.</summary>
        Free,

        /// <summary>Left to the scene's touch controls; offered only where the scene has them.</summary>
        Touch,
    }

    /// <summary>The car the camera follows; none leaves the camera where it is.</summary>
    public Zelvo_CarController? cameraTarget;

    /// <summary>The camera moved; the scene's main camera when none is set.</summary>
    public Camera? actualCamera;

    /// <summary>The view now; change it with <see cref="SetMode"/> or <see cref="ChangeCamera"/>, so the view snaps.</summary>
    public CameraMode cameraMode = CameraMode.Chase;

    /// <summary>Metres the chase view stays behind the car, along its flat heading (6.5 by default).</summary>
    public float chaseDistance = 6.5f;

    /// <summary>Metres the chase view sits above the car's origin (2.2 by default).</summary>
    public float chaseHeight = 2.2f;

    /// <summary>
    /// Catch-up rate of the chase view, per second: the gap to its place behind the car shrinks by
    /// the factor e^(-rate * t) over t seconds, the same at any frame rate (12 by default; higher is stiffer).
    /// </summary>
    public float chaseFollowRate = 12f;

    /// <summary>Height of the bumper view above the car's origin, metres (0.75 by default).</summary>
    public float bumperHeight = 0.75f;

    /// <summary>Metres the bumper view sits ahead of the front face of the car's body (0.2 by default).</summary>
    public float bumperAhead = 0.2f;

    /// <summary>Orbit distance from the car now, metres; the wheel and triggers keep it within the limits below.</summary>
    public float orbitDistance = 7f;

    /// <summary>Closest the orbit zooms in, metres (3 by default).</summary>
    public float orbitMinDistance = 3f;

    /// <summary>Farthest the orbit zooms out, metres (16 by default).</summary>
    public float orbitMaxDistance = 16f;

    /// <summary>Degrees the orbit turns per pixel of mouse drag.</summary>
    public float orbitSensitivity = 0.25f;

    /// <summary>Degrees per second the orbit and free views turn with the right stick fully over.</summary>
    public float stickTurnSpeed = 120f;

    /// <summary>Metres the orbit moves in or out per notch of the mouse wheel (0.8 by default).</summary>
    public float zoomStep = 0.8f;

    /// <summary>Metres per second the orbit moves in or out with a trigger fully pressed (6 by default).</summary>
    public float triggerZoomSpeed = 6f;

    /// <summary>Metres per second the free camera flies (5 by default).</summary>
    public float freeSpeed = 5f;

    /// <summary>Metres per second the free camera flies with Left Shift held (15 by default).</summary>
    public float freeFastSpeed = 15f;

    /// <summary>Metres above the car the top view looks down from (22 by default), closer when something is in the way.</summary>
    public float topHeight = 22f;

    /// <summary>
    /// Radius of the ball swept from the car to the camera; the camera stops short of what it meets
    /// (0.5 by default: a little more than the reach of the view's near plane to its corners, so
    /// nothing the camera stops at is cut open on screen).
    /// </summary>
    public float collisionRadius = 0.5f;

    /// <summary>
    /// Metres the orbit and the other views keep between the camera and the followed car's body box
    /// (0.7 by default), however far in the player zooms: a long pickup needs the orbit farther out
    /// than a hatchback.
    /// </summary>
    public float bodyClearance = 0.7f;

    /// <summary>Degrees round from straight behind the orbit starts at: a front three-quarter view, unlike the chase (145 by default).</summary>
    public float orbitStartYaw = 145f;

    /// <summary>Degrees the orbit starts looking down onto the car (18 by default).</summary>
    public float orbitStartPitch = 18f;

    /// <summary>Seconds the name of a camera mode shows on the HUD after C (1.5 by default).</summary>
    public float modeNameSeconds = 1.5f;

    /// <summary>Layers that keep the camera out.</summary>
    public LayerMask collisionLayers = LayerMask.All;

    /// <summary>The gesture controls that move the camera in the touch mode; enabled only in that mode.</summary>
    public Component? touchControls;

    /// <summary>The point the touch controls work around; kept on the car in the touch mode.</summary>
    public Transform? touchPivot;

    /// <summary>
    /// Shake of an impact: metres of sway per m/s of speed the hit took off the car, at most
    /// <see cref="shakeMaximum"/>; it dies away at <see cref="shakeDamping"/> per second.
    /// Knocks that change the speed by less than <see cref="shakeThreshold"/> m/s do not shake.
    /// </summary>
    public float shakePerSpeedChange = 0.012f;

    /// <summary>Largest sway of a shake, metres (0.25 by default); harder hits shake no more.</summary>
    public float shakeMaximum = 0.25f;

    /// <summary>Rate per second at which the sway dies away, exponentially (7 by default: a time constant of 1/7 s).</summary>
    public float shakeDamping = 7f;

    /// <summary>Smallest change of speed, m/s, that shakes the camera (0.5 by default).</summary>
    public float shakeThreshold = 0.5f;

    /// <summary>Sway of the shake in force now, metres; zero at rest.</summary>
    public float shakeAmount;

    private const int TiltSteps = 8;

    // The bumper view's ball: the radius the camera used everywhere before the near plane's reach set it.
    private const float BumperRadius = 0.3f;

    private readonly List<Collider> _overlaps = new();
    private float _orbitYaw;
    private float _orbitPitch = 15f;
    private float _freeYaw;
    private float _freePitch;
    private float _shakeTime;
    private bool _snap = true;
    private Zelvo_CarController? _heldCar;
    private bool _heldCanControl;
    private Zelvo_CarController? _measuredCar;
    private float _noseZ = 2f;
    private float _roofY = 1.4f;
    private Pose _pose;
    private bool _pickOrbitStart;
    private Zelvo_CarController? _framed;
    private Vector3 _boxMin = new(-1f, 0f, -2.2f);
    private Vector3 _boxMax = new(1f, 1.5f, 2.2f);

    /// <summary>Tells the hub a vehicle camera exists, so the scene registry can take it.</summary>
    protected override void OnCreate() => Zelvo_Events.Event_OnZelvoCameraSpawned(this);

    /// <summary>Starts listening for the target's collisions, which shake the view.</summary>
    protected override void OnEnabled() => Zelvo_Events.OnZelvoCollision += OnVehicleCollision;

    /// <summary>Stops listening and gives a car held by the free camera its controls back.</summary>
    protected override void OnDisabled()
    {
        Zelvo_Events.OnZelvoCollision -= OnVehicleCollision;
        ReleaseCar();
    }

    /// <summary>Follows another car (the registry calls it when the player's vehicle changes); the view snaps to it.</summary>
    public void SetTarget(Zelvo_CarController? vehicle)
    {
        if (vehicle != cameraTarget)
        {
            ReleaseCar();
        }

        cameraTarget = vehicle;
        _snap = true;
    }

    /// <summary>Follows no car any more; a car held by the free camera gets its controls back.</summary>
    public void RemoveTarget()
    {
        ReleaseCar();
        cameraTarget = null;
    }

    /// <summary>Goes on to the next camera mode, after the last back to the first, and names it on the HUD for a moment.</summary>
    public void ChangeCamera()
    {
        CameraMode last = touchControls is null ? CameraMode.Free : CameraMode.Touch;
        SetMode(cameraMode >= last ? CameraMode.Chase : cameraMode + 1);
        Zelvo_UIManager.Instance?.ShowNotice(ModeName(cameraMode), modeNameSeconds);
    }

    /// <summary>What the HUD calls a mode when C switches to it, with the controls it has.</summary>
    public static string ModeName(CameraMode mode) => mode switch
    {
        CameraMode.Chase => "Chase camera",
        CameraMode.Bumper => "Bumper camera",
        CameraMode.Orbit => "Orbit camera: drag to turn, wheel to zoom",
        CameraMode.Top => "Top camera",
        CameraMode.Free => "Free camera: W/S/A/D and E/Q fly, drag to look",
        CameraMode.Touch => "Touch camera: drag to orbit, wheel to zoom",
        _ => "Camera",
    };

    /// <summary>Switches to a mode; the orbit starts at a front three-quarter view of the car and the free camera where the view is now.</summary>
    public void SetMode(CameraMode mode)
    {
        if (mode == CameraMode.Orbit && cameraMode != CameraMode.Orbit)
        {
            _orbitYaw = orbitStartYaw;
            _orbitPitch = orbitStartPitch;
            _pickOrbitStart = true;
        }

        if (mode == CameraMode.Free && cameraMode != CameraMode.Free)
        {
            var view = ViewCamera()?.Transform;
            if (view is not null)
            {
                var forward = view.Forward;
                _freeYaw = MathF.Atan2(forward.X, forward.Z) * Mathx.Rad2Deg;
                _freePitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * Mathx.Rad2Deg;
            }
        }

        cameraMode = mode;
        _snap = true;
        if (touchControls is not null)
        {
            touchControls.Enabled = cameraMode == CameraMode.Touch;
        }
    }

    /// <summary>The orbit's angles about the car, degrees: yaw from straight behind and pitch down onto it.</summary>
    public Vector2 OrbitAngles => new(_orbitYaw, _orbitPitch);

    /// <summary>After every frame's updates, once the car has moved: places the view for the mode, kept clear of walls, then shakes it.</summary>
    protected override void OnAfterUpdate()
    {
        var camera = ViewCamera();
        if (camera is null || !EngineObject.IsLive(cameraTarget))
        {
            return;
        }

        var view = camera.Transform;
        MeasureCar(cameraTarget);
        HoldCarWhileFlying(cameraTarget);
        float dt = Time.DeltaTime;

        // The car as it is drawn this frame (between its last two physics poses), so the view
        // moves as evenly as the car on screen at any frame rate.
        var target = DrawnPose(cameraTarget);
        _pose = target;
        Vector3 focus = target.Position + new Vector3(0f, 1f, 0f);
        Vector3 flatForward = target.Forward;
        flatForward.Y = 0f;
        flatForward = flatForward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(flatForward);
        float carYaw = MathF.Atan2(flatForward.X, flatForward.Z) * Mathx.Rad2Deg;

        switch (cameraMode)
        {
            case CameraMode.Chase:
            {
                Vector3 goal = target.Position - (flatForward * chaseDistance) + new Vector3(0f, chaseHeight, 0f);
                Vector3 position = _snap ? goal : view.Position + ((goal - view.Position) * FollowShare(dt));
                view.Position = KeepInSight(focus, position);
                view.LookAt(focus);
                break;
            }

            case CameraMode.Bumper:
                PlaceBumper(target, view);
                break;

            case CameraMode.Orbit:
            {
                if (_pickOrbitStart)
                {
                    _pickOrbitStart = false;
                    _orbitYaw = RoomiestQuarter(target, focus, carYaw);
                }

                TurnOrbit(dt);
                view.Position = OrbitPosition(target, focus, carYaw, _orbitYaw);
                view.LookAt(focus);
                break;
            }

            case CameraMode.Top:
                view.Position = KeepInSight(focus, target.Position + new Vector3(0f, topHeight, 0f));
                view.Rotation = Mathx.LookRotation(-Vector3.UnitY, flatForward);
                break;

            case CameraMode.Free:
                Fly(view, dt);
                break;

            case CameraMode.Touch:
                // The gestures ran in this frame's updates; the camera rides along with the car.
                if (touchPivot is not null)
                {
                    if (!_snap)
                    {
                        view.Position += focus - touchPivot.Position;
                    }

                    touchPivot.Position = focus;
                }

                break;
        }

        Shake(view, dt);
        _snap = false;
    }

    /// <summary>
    /// Puts <paramref name="view"/> round <paramref name="car"/> as it stands now (a replay's car,
    /// say, which no physics step moves): <paramref name="yaw"/> degrees round from straight behind
    /// the car's heading of <paramref name="headingYaw"/>, <paramref name="pitch"/> degrees down onto
    /// it, <paramref name="distance"/> metres off, and kept, like every view of the followed car, off
    /// its body and on the near side of anything in between. The camera need not be enabled.
    /// </summary>
    public void FrameCar(Zelvo_CarController car, Transform view, float headingYaw, float yaw, float pitch, float distance)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(view);
        _framed = car;
        try
        {
            MeasureCar(car);
            _pose = new Pose(car.Transform.Position, car.Transform.Rotation);
            Vector3 focus = _pose.Position + new Vector3(0f, 1f, 0f);
            var around = Mathx.Euler(pitch, headingYaw + yaw, 0f);
            Vector3 outwards = -Vector3.Transform(Vector3.UnitZ, around);
            float reach = MathF.Max(distance, BodyExit(_pose, focus, outwards) + bodyClearance);
            view.Position = KeepInSight(focus, focus + (outwards * reach));
            view.LookAt(focus);
        }
        finally
        {
            _framed = null;
        }
    }

    // The car the views keep clear of: the one a replay frames, else the followed one.
    private Zelvo_CarController? Subject => _framed ?? cameraTarget;

    /// <summary>Starts a shake for a hit on the followed car, in proportion to the speed it took off.</summary>
    public void AddImpact(float speedChange)
    {
        if (speedChange < shakeThreshold)
        {
            return;
        }

        shakeAmount = MathF.Min(shakeMaximum, MathF.Max(shakeAmount, speedChange * shakePerSpeedChange));
    }

    private void OnVehicleCollision(Zelvo_CarController vehicle, Collision collision)
    {
        if (vehicle != cameraTarget || vehicle.Rigid is not { } body || body.Mass <= 0f)
        {
            return;
        }

        AddImpact(collision.Impulse.Length() / body.Mass);
    }

    private Camera? ViewCamera() => EngineObject.IsLive(actualCamera) ? actualCamera : Camera.Main;

    // The share of the gap the chase view closes in a frame of dt seconds: the same path over a
    // second whether that second has 20 frames or 144.
    private float FollowShare(float dt) => 1f - MathF.Exp(-chaseFollowRate * MathF.Max(dt, 0f));

    private static Pose DrawnPose(Zelvo_CarController car)
    {
        if (car.Rigid is { } body && body.GetDrawPose(out var position, out var rotation))
        {
            return new Pose(position, rotation);
        }

        return new Pose(car.Transform.Position, car.Transform.Rotation);
    }

    /// <summary>A car's place and turn as drawn, with the few transform operations the views need.</summary>
    private readonly record struct Pose(Vector3 Position, Quaternion Rotation)
    {
        public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

        public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);
    }

    // The orbit is the player's: a drag with either mouse button or the right stick turns it, the
    // wheel zooms, and so do the triggers while the handbrake is held (which keeps the car put).
    private void TurnOrbit(float dt)
    {
        if (Input.GetMouseButton(0) || Input.GetMouseButton(1))
        {
            Vector2 drag = Input.MouseDelta;
            _orbitYaw += drag.X * orbitSensitivity;
            _orbitPitch += drag.Y * orbitSensitivity;
        }

        _orbitYaw += Input.GetGamepadAxis(0, GamepadAxis.RightStickX) * stickTurnSpeed * dt;
        _orbitPitch -= Input.GetGamepadAxis(0, GamepadAxis.RightStickY) * stickTurnSpeed * dt;
        _orbitYaw = WrapDegrees(_orbitYaw);
        _orbitPitch = Math.Clamp(_orbitPitch, 2f, 80f);

        float zoom = -Input.MouseWheel * zoomStep;
        if (Input.GetGamepadButton(0, GamepadButton.South))
        {
            zoom += (Input.GetGamepadAxis(0, GamepadAxis.LeftTrigger) - Input.GetGamepadAxis(0, GamepadAxis.RightTrigger)) * triggerZoomSpeed * dt;
        }

        orbitDistance = Math.Clamp(orbitDistance + zoom, orbitMinDistance, orbitMaxDistance);
    }

    // The free camera flies on W/S/A/D, E/Q for up and down and Left Shift for speed, or the left
    // stick; it looks round on a mouse drag or the right stick. It stops at whatever it would
    // fly into, so it can come right up to a dent but not through it.
    private void Fly(Transform view, float dt)
    {
        if (Input.GetMouseButton(0) || Input.GetMouseButton(1))
        {
            Vector2 drag = Input.MouseDelta;
            _freeYaw += drag.X * orbitSensitivity;
            _freePitch += drag.Y * orbitSensitivity;
        }

        _freeYaw = WrapDegrees(_freeYaw + (Input.GetGamepadAxis(0, GamepadAxis.RightStickX) * stickTurnSpeed * dt));
        _freePitch = Math.Clamp(_freePitch - (Input.GetGamepadAxis(0, GamepadAxis.RightStickY) * stickTurnSpeed * dt), -85f, 85f);
        var rotation = Mathx.Euler(_freePitch, _freeYaw, 0f);

        Vector3 move = new(
            Axis(Key.D, Key.A) + Input.GetGamepadAxis(0, GamepadAxis.LeftStickX),
            Axis(Key.E, Key.Q),
            Axis(Key.W, Key.S) + Input.GetGamepadAxis(0, GamepadAxis.LeftStickY));
        if (move.LengthSquared() > 1f)
        {
            move = Vector3.Normalize(move);
        }

        float speed = Input.GetKey(Key.LeftShift) ? freeFastSpeed : freeSpeed;
        Vector3 step = Vector3.Transform(move, rotation) * (speed * dt);
        view.SetPositionAndRotation(SweepTo(view.Position, view.Position + step), rotation);
    }

    private void PlaceBumper(in Pose target, Transform view)
    {
        // Ahead of the nose, so the car's own lamps and bonnet stay behind the view. Up against
        // a wall there is no room there: the view rises over the bonnet instead.
        float inside = _noseZ * 0.5f;
        Vector3 from = target.TransformPoint(new Vector3(0f, bumperHeight, inside));
        Vector3 wanted = target.TransformPoint(new Vector3(0f, bumperHeight, _noseZ + bumperAhead));
        Vector3 toWanted = wanted - from;
        // A small ball here: the view sits just off the nose and looks away from it.
        float reach = Reach(from, toWanted, toWanted.Length(), BumperRadius);
        Vector3 position = from + (Vector3.Normalize(toWanted) * reach);
        if (reach < (_noseZ - inside) + 0.05f || InsideAnything(position, BumperRadius))
        {
            position = KeepInSight(target.Position + new Vector3(0f, 1f, 0f), target.TransformPoint(new Vector3(0f, _roofY + 0.4f, _noseZ - 0.8f)));
        }

        view.SetPositionAndRotation(position, target.Rotation);
    }

    /// <summary>
    /// Where a camera meant for <paramref name="wanted"/> can stand with a clear line to
    /// <paramref name="focus"/>: pulled in to the near side of whatever stands between, and
    /// raised over the car when being pulled in would put it inside the car.
    /// </summary>
    private Vector3 KeepInSight(Vector3 focus, Vector3 wanted)
    {
        Vector3 toCamera = wanted - focus;
        float distance = toCamera.Length();
        if (distance < 1e-4f)
        {
            return wanted;
        }

        Vector3 direction = toCamera / distance;
        for (int i = 0; i <= TiltSteps; i++)
        {
            Vector3 d = i == 0 ? direction : Vector3.Normalize(Vector3.Lerp(direction, Vector3.UnitY, i / (float)TiltSteps));
            Vector3 position = focus + (d * Reach(focus, d, distance));
            if (!InsideAnything(position) && !TooCloseToCar(position))
            {
                return position;
            }
        }

        // Boxed in all round (a torn-off part on the bonnet, say): straight up, but never inside
        // the car itself, and never on the very point it looks at.
        float up = MathF.Max(Reach(focus, Vector3.UnitY, distance), BodyExit(_pose, focus, Vector3.UnitY) + bodyClearance);
        return focus + (Vector3.UnitY * up);
    }

    private Vector3 OrbitPosition(in Pose target, Vector3 focus, float carYaw, float yaw)
    {
        var around = Mathx.Euler(_orbitPitch, carYaw + yaw, 0f);
        Vector3 outwards = -Vector3.Transform(Vector3.UnitZ, around);
        float distance = MathF.Max(orbitDistance, BodyExit(target, focus, outwards) + bodyClearance);
        return KeepInSight(focus, focus + (outwards * distance));
    }

    // The orbit opens on the front quarter, or on the first of the other quarters that has room
    // for the whole view when a wall stands there (a car that has just hit one).
    private float RoomiestQuarter(in Pose target, Vector3 focus, float carYaw)
    {
        float best = orbitStartYaw, room = -1f;
        foreach (float yaw in (ReadOnlySpan<float>)[orbitStartYaw, -orbitStartYaw, 180f - orbitStartYaw, orbitStartYaw - 180f])
        {
            float distance = Vector3.Distance(OrbitPosition(target, focus, carYaw, yaw), focus);
            if (distance >= orbitDistance * 0.9f)
            {
                return yaw;
            }

            if (distance > room)
            {
                room = distance;
                best = yaw;
            }
        }

        return best;
    }

    /// <summary>
    /// How far from <paramref name="from"/> (inside the car's body box) a ray along
    /// <paramref name="direction"/> leaves the box, in metres; 0 from outside it.
    /// </summary>
    private float BodyExit(in Pose car, Vector3 from, Vector3 direction)
    {
        var toCar = Quaternion.Conjugate(car.Rotation);
        Vector3 origin = Vector3.Transform(from - car.Position, toCar);
        Vector3 dir = Vector3.Transform(direction, toCar);
        float exit = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float v = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float lo = axis == 0 ? _boxMin.X : axis == 1 ? _boxMin.Y : _boxMin.Z;
            float hi = axis == 0 ? _boxMax.X : axis == 1 ? _boxMax.Y : _boxMax.Z;
            if (o < lo || o > hi)
            {
                return 0f;
            }

            if (MathF.Abs(v) > 1e-6f)
            {
                exit = MathF.Min(exit, ((v > 0f ? hi : lo) - o) / v);
            }
        }

        return exit == float.MaxValue ? 0f : exit;
    }

    /// <summary>True when <paramref name="position"/> is nearer the followed car's body box than <see cref="bodyClearance"/>.</summary>
    private bool TooCloseToCar(Vector3 position)
    {
        if (!EngineObject.IsLive(Subject) || (cameraMode == CameraMode.Bumper && _framed is null))
        {
            return false;
        }

        Vector3 local = Vector3.Transform(position - _pose.Position, Quaternion.Conjugate(_pose.Rotation));
        Vector3 outside = Vector3.Max(Vector3.Max(_boxMin - local, local - _boxMax), Vector3.Zero);
        return outside.Length() < bodyClearance;
    }

    /// <summary>How far a ball can travel from <paramref name="from"/> along <paramref name="direction"/>, up to <paramref name="distance"/>, passing through the car.</summary>
    private float Reach(Vector3 from, Vector3 direction, float distance) => Reach(from, direction, distance, collisionRadius);

    private float Reach(Vector3 from, Vector3 direction, float distance, float radius)
    {
        if (distance < 1e-4f)
        {
            return 0f;
        }

        return PhysicsQueries.SphereCast(from, radius, direction, out var hit, distance, collisionLayers, Subject?.Rigid)
            ? MathF.Max(hit.Distance, 0f)
            : distance;
    }

    private Vector3 SweepTo(Vector3 from, Vector3 to)
    {
        Vector3 step = to - from;
        float length = step.Length();
        if (length < 1e-5f)
        {
            return from;
        }

        bool blocked = PhysicsQueries.SphereCast(from, collisionRadius, step, out var hit, length, collisionLayers);
        return blocked ? from + (step * (MathF.Max(hit.Distance, 0f) / length)) : to;
    }

    /// <summary>True when a camera at <paramref name="position"/> would sit inside a solid collider, the car's own included.</summary>
    private bool InsideAnything(Vector3 position) => InsideAnything(position, collisionRadius);

    private bool InsideAnything(Vector3 position, float radius)
    {
        _overlaps.Clear();
        PhysicsQueries.OverlapSphere(position, radius * 0.5f, _overlaps, collisionLayers);
        foreach (var c in _overlaps)
        {
            if (!c.IsTrigger && c is not WheelCollider)
            {
                return true;
            }
        }

        return false;
    }

    // A damped sway and a little roll; the sway is swept, so a shake next to a wall cannot push
    // the camera into it.
    private void Shake(Transform view, float dt)
    {
        if (shakeAmount <= 1e-4f)
        {
            shakeAmount = 0f;
            return;
        }

        _shakeTime += dt;
        float a = shakeAmount;
        Vector3 sway = new(
            a * MathF.Sin(_shakeTime * 71f),
            a * 0.8f * MathF.Sin((_shakeTime * 59f) + 1.3f),
            a * 0.5f * MathF.Sin((_shakeTime * 83f) + 2.1f));
        Vector3 rest = view.Position;
        view.Position = SweepTo(rest, rest + Vector3.Transform(sway, view.Rotation));
        view.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * 0.25f * MathF.Sin(_shakeTime * 47f));
        shakeAmount *= MathF.Exp(-shakeDamping * dt);
    }

    private void MeasureCar(Zelvo_CarController car)
    {
        if (_measuredCar == car)
        {
            return;
        }

        _measuredCar = car;
        _noseZ = 2f;
        _roofY = 1.4f;
        _boxMin = new Vector3(-1f, 0f, -2.2f);
        _boxMax = new Vector3(1f, 1.5f, 2.2f);
        var body = Zelvo_GetBounds.GetBiggestMesh(car.Transform);
        var mesh = body?.SharedMesh;
        if (body is null || mesh is null)
        {
            return;
        }

        // The body's box in the car's own frame: its front face and its roof.
        var bounds = mesh.Bounds;
        Vector3 min = bounds.Min;
        Vector3 max = bounds.Max;
        var target = car.Transform;
        float nose = float.MinValue;
        float roof = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var local = target.InverseTransformPoint(body.Transform.TransformPoint(corner));
            nose = MathF.Max(nose, local.Z);
            roof = MathF.Max(roof, local.Y);
        }

        _noseZ = nose;
        _roofY = roof;
        _boxMin = new Vector3(float.MaxValue);
        _boxMax = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var local = target.InverseTransformPoint(body.Transform.TransformPoint(corner));
            _boxMin = Vector3.Min(_boxMin, local);
            _boxMax = Vector3.Max(_boxMax, local);
        }
    }

    // While the player flies the free camera the W/S/A/D keys move it, so the car waits on its
    // handbrake and gets its controls back when the view leaves free flight.
    private void HoldCarWhileFlying(Zelvo_CarController car)
    {
        bool flying = cameraMode == CameraMode.Free;
        if (flying && _heldCar != car)
        {
            // A new car (the next design, say) waits too; the one before gets its controls back.
            ReleaseCar();
            _heldCar = car;
            _heldCanControl = car.canControl;
            car.canControl = false;
        }
        else if (!flying)
        {
            ReleaseCar();
        }
    }

    private void ReleaseCar()
    {
        if (EngineObject.IsLive(_heldCar))
        {
            _heldCar.canControl = _heldCanControl;
        }

        _heldCar = null;
    }

    private static float Axis(Key positive, Key negative) => (Input.GetKey(positive) ? 1f : 0f) - (Input.GetKey(negative) ? 1f : 0f);

    private static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : (degrees < -180f ? degrees + 360f : degrees);
    }
}
