namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Reads the driving actions once a frame, before the physics steps, into <see cref="inputs"/>,
/// which the player vehicle's input component takes in each step, and carries out the one-shot
/// commands (engine, gears, lights, camera, reset) on the registry's player vehicle.
/// </summary>
public sealed class Zelvo_InputManager : Zelvo_Singleton<Zelvo_InputManager>
{
    /// <summary>This frame's driving inputs, read from the actions before the physics steps.</summary>
    public Zelvo_Inputs inputs = new();

    private InputActionAsset? _asset;
    private InputAction? _throttle;
    private InputAction? _brake;
    private InputAction? _steer;
    private InputAction? _handbrake;
    private InputAction? _clutch;
    private InputAction? _boost;
    private InputAction? _startStopEngine;
    private InputAction? _gearUp;
    private InputAction? _gearDown;
    private InputAction? _lowBeam;
    private InputAction? _highBeam;
    private InputAction? _indicatorLeft;
    private InputAction? _indicatorRight;
    private InputAction? _hazard;
    private InputAction? _changeCamera;
    private InputAction? _look;
    private InputAction? _reset;

    /// <summary>
    /// Finds the driving actions in the kit's input-action asset; without the asset it warns once and no
    /// vehicle gets the player's inputs.
    /// </summary>
    protected override void OnCreate()
    {
        // Without the asset every action field stays null, which Read turns into 0 and Pressed
        // into false, so the polling needs no check of its own.
        _asset = Zelvo_InputActions.Instance?.inputActions;
        if (_asset is null)
        {
            Log.Warning("Zelvo_InputActions couldn't be found, vehicles can't read the player's inputs.", this);
            return;
        }

        _throttle = _asset.FindAction("Throttle");
        _brake = _asset.FindAction("Brake");
        _steer = _asset.FindAction("Steer");
        _handbrake = _asset.FindAction("Handbrake");
        _clutch = _asset.FindAction("Clutch");
        _boost = _asset.FindAction("Boost");
        _startStopEngine = _asset.FindAction("StartStopEngine");
        _gearUp = _asset.FindAction("GearShiftUp");
        _gearDown = _asset.FindAction("GearShiftDown");
        _lowBeam = _asset.FindAction("LowBeamHeadlights");
        _highBeam = _asset.FindAction("HighBeamHeadlights");
        _indicatorLeft = _asset.FindAction("IndicatorLeft");
        _indicatorRight = _asset.FindAction("IndicatorRight");
        _hazard = _asset.FindAction("Hazard");
        _changeCamera = _asset.FindAction("ChangeCamera");
        _look = _asset.FindAction("Look");
        _reset = _asset.FindAction("ResetVehicle");
    }

    /// <summary>Turns the driving actions on.</summary>
    protected override void OnEnabled() => _asset?.Enable();

    /// <summary>
    /// Before the physics steps: reads the driving actions into <see cref="inputs"/> and carries out this
    /// frame's one-shot commands on the player's vehicle.
    /// </summary>
    // Before the fixed steps, so the car's physics step drives on the keys of this frame.
    protected override void OnInput()
    {
        inputs.throttleInput = Read(_throttle);
        inputs.brakeInput = Read(_brake);
        inputs.steerInput = Math.Clamp(Read(_steer), -1f, 1f);
        inputs.handbrakeInput = Read(_handbrake);
        inputs.clutchInput = Read(_clutch);
        inputs.nosInput = Read(_boost);
        inputs.mouseInput = _look is null ? Vector2.Zero : _look.ReadValue<Vector2>();

        if (Pressed(_changeCamera))
        {
            Zelvo_SceneRegistry.Instance?.ChangeCamera();
        }

        var vehicle = Zelvo_SceneRegistry.Instance?.PlayerVehicle;
        if (!EngineObject.IsLive(vehicle) || !vehicle.canControl)
        {
            return;
        }

        if (Pressed(_startStopEngine))
        {
            vehicle.SetEngine(!vehicle.EngineRunning);
        }

        var gearbox = vehicle.Gearbox;
        if (gearbox is not null && Pressed(_gearUp))
        {
            gearbox.ShiftUp();
        }

        if (gearbox is not null && Pressed(_gearDown))
        {
            gearbox.ShiftDown();
        }

        var lights = vehicle.Lights;
        if (lights is not null)
        {
            if (Pressed(_lowBeam))
            {
                lights.lowBeamHeadlights = !lights.lowBeamHeadlights;
            }

            if (Pressed(_highBeam))
            {
                lights.highBeamHeadlights = !lights.highBeamHeadlights;
            }

            if (Pressed(_hazard))
            {
                lights.hazardLights = !lights.hazardLights;
            }

            if (Pressed(_indicatorLeft))
            {
                lights.SetIndicatorLeft(lights.indicatorsOn != Zelvo_Lights.IndicatorsOn.Left);
            }

            if (Pressed(_indicatorRight))
            {
                lights.SetIndicatorRight(lights.indicatorsOn != Zelvo_Lights.IndicatorsOn.Right);
            }
        }

        if (Pressed(_reset))
        {
            ResetVehicle(vehicle);
        }
    }

    /// <summary>The automatic-gear command: puts the player vehicle's gearbox into D, N, R or P.</summary>
    public void SetAutomaticGear(Zelvo_Gearbox.AutomaticGear gear)
    {
        var vehicle = Zelvo_SceneRegistry.Instance?.PlayerVehicle;
        if (EngineObject.IsLive(vehicle))
        {
            vehicle.Gearbox?.SetAutomaticGear(gear);
        }
    }

    /// <summary>Sets an overturned vehicle back on its wheels where it stands.</summary>
    public static void ResetVehicle(Zelvo_CarController vehicle)
    {
        Vector3 forward = vehicle.Transform.Forward;
        // Dropping the vertical part keeps the heading but removes pitch. A car standing on its
        // nose, with forward (0, -1, 0), is left with a zero vector, which Normalize would turn
        // into NaN, hence the fallback to +Z.
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            forward = Vector3.UnitZ;
        }

        var upright = Mathx.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        vehicle.StopMotion();
        // Raised by one unit along Y, so the body has room to turn upright before it drops back
        // onto its wheels.
        vehicle.Teleport(vehicle.Transform.Position + new Vector3(0f, 1f, 0f), upright);
    }

    private static float Read(InputAction? action) => action is null ? 0f : action.ReadValue<float>();

    private static bool Pressed(InputAction? action) => action is not null && action.WasPressedThisFrame();
}
