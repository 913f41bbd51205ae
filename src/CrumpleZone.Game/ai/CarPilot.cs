using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.AI;

/// <summary>
/// The hands and feet of a car the game drives itself: it turns "this fast, towards there" into
/// throttle, brake, handbrake and steering for the car's input override, the way a driver works
/// the pedals of an automatic. Every AI driver steers through one. Allocates nothing once made.
/// </summary>
/// <remarks>
/// The automatic gearbox drops into reverse when the brake is held at a standstill and into drive
/// when the throttle is, so the pilot brakes only while the car rolls and holds it on the
/// handbrake once it stands; backing up is asked for on its own (<see cref="Reverse"/>).
/// Speeds are in metres per second.
/// </remarks>
public sealed class CarPilot
{
    /// <summary>Below this speed (m/s) a stop is held on the handbrake rather than the brake.</summary>
    public const float StandingSpeed = 0.8f;

    private const float ThrottlePerMetrePerSecond = 0.35f;
    private const float BrakePerMetrePerSecond = 0.25f;

    // Beyond this much above the speed asked for the pilot brakes; below it, lifting off (which
    // brakes on the engine) is enough.
    private const float CoastBand = 0.8f;

    private readonly Zelvo_Inputs _pedals = new();

    /// <summary>Distance between the front and rear axles, metres, for the steering geometry.</summary>
    public float wheelbase = 2.7f;

    /// <summary>Throttle asked for in the last call, 0 to 1.</summary>
    public float Throttle => _pedals.throttleInput;

    /// <summary>Brake asked for in the last call, 0 to 1.</summary>
    public float Brake => _pedals.brakeInput;

    /// <summary>Handbrake asked for in the last call, 0 to 1.</summary>
    public float Handbrake => _pedals.handbrakeInput;

    /// <summary>Steering asked for in the last call, -1 (full left) to 1 (full right).</summary>
    public float Steer => _pedals.steerInput;

    /// <summary>The car's speed along its heading, m/s (negative backwards).</summary>
    public static float ForwardSpeed(Zelvo_CarController car) =>
        car.Rigid is { } body ? Vector3.Dot(body.Velocity, car.Transform.Forward) : 0f;

    /// <summary>Measures the car's wheelbase from its axles (front axle first); keeps the default without two axles.</summary>
    public void Fit(Zelvo_CarController car)
    {
        var axles = car.Axles?.axles;
        if (axles is not { Length: >= 2 })
        {
            return;
        }

        var front = axles[0].leftWheelCollider ?? axles[0].rightWheelCollider;
        var rear = axles[^1].leftWheelCollider ?? axles[^1].rightWheelCollider;
        if (front is not null && rear is not null)
        {
            float length = MathF.Abs(car.Transform.InverseTransformPoint(front.Transform.Position).Z - car.Transform.InverseTransformPoint(rear.Transform.Position).Z);
            if (length > 1f)
            {
                wheelbase = length;
            }
        }
    }

    /// <summary>
    /// The steering (-1 to 1) that turns the car onto an arc through <paramref name="target"/> (pure
    /// pursuit): the arc's curvature, the front wheels' angle for it, and that angle as a share of the
    /// lock the car allows at its speed.
    /// </summary>
    public float SteerTowards(Zelvo_CarController car, Vector3 target)
    {
        Vector3 local = car.Transform.InverseTransformPoint(target);
        float distanceSquared = (local.X * local.X) + (local.Z * local.Z);
        if (distanceSquared < 0.01f)
        {
            return 0f;
        }

        if (local.Z <= 0f)
        {
            // Behind: full lock towards its side.
            return local.X >= 0f ? 1f : -1f;
        }

        float curvature = 2f * local.X / distanceSquared;
        float wheelAngle = MathF.Atan(curvature * wheelbase);
        return Math.Clamp(wheelAngle / SteeringLock(car), -1f, 1f);
    }

    /// <summary>Drives forwards at <paramref name="speed"/> m/s (0 stops and holds the car) with the steering given.</summary>
    public void Drive(Zelvo_CarController car, float speed, float steer)
    {
        float v = ForwardSpeed(car);
        float throttle = 0f, brake = 0f, handbrake = 0f;
        if (speed <= 0.1f && v < StandingSpeed)
        {
            handbrake = 1f;
        }
        else if (v < -StandingSpeed)
        {
            // Rolling backwards while asked to go forwards: brake it to a stop first.
            brake = 1f;
        }
        else if (speed > v)
        {
            throttle = Math.Clamp((speed - v) * ThrottlePerMetrePerSecond, 0f, 1f);

            // A standing automatic needs a firm press to take drive.
            if (MathF.Abs(v) < 1f && speed > 1f)
            {
                throttle = MathF.Max(throttle, 0.6f);
            }
        }
        else if (v - speed > CoastBand)
        {
            brake = Math.Clamp((v - speed) * BrakePerMetrePerSecond, 0.1f, 1f);
        }

        Send(car, throttle, brake, handbrake, steer);
    }

    /// <summary>Backs up at up to <paramref name="speed"/> m/s with the front wheels turned as <paramref name="steer"/> says.</summary>
    public void Reverse(Zelvo_CarController car, float speed, float steer)
    {
        if (car.Gearbox is not { gearState: Zelvo_Gearbox.GearState.InReverseGear })
        {
            // The brake stops the car, and held at a standstill it selects reverse.
            Send(car, 0f, 1f, 0f, steer);
            return;
        }

        // In reverse the automatic swaps the pedals: the brake pedal drives, the throttle brakes.
        float back = -ForwardSpeed(car);
        float drive = back < speed ? Math.Clamp((speed - back) * 0.5f, 0.3f, 1f) : 0f;
        float stop = back > speed + CoastBand ? 0.3f : 0f;
        Send(car, stop, drive, 0f, steer);
    }

    /// <summary>Hands the car back to its own inputs (the player's, or none).</summary>
    public static void Release(Zelvo_CarController car) => car.Inputs?.DisableOverrideInputs();

    private void Send(Zelvo_CarController car, float throttle, float brake, float handbrake, float steer)
    {
        _pedals.throttleInput = throttle;
        _pedals.brakeInput = brake;
        _pedals.handbrakeInput = handbrake;
        _pedals.steerInput = Math.Clamp(steer, -1f, 1f);
        _pedals.clutchInput = 0f;
        _pedals.nosInput = 0f;
        car.Inputs?.OverrideInputs(_pedals);
    }

    // The front wheels' lock at the car's speed, radians, as the car controller scales it.
    private static float SteeringLock(Zelvo_CarController car)
    {
        float lockDegrees = 40f;
        var axles = car.Axles?.axles;
        if (axles is not null)
        {
            foreach (var axle in axles)
            {
                if (axle.isSteer)
                {
                    lockDegrees = axle.maxSteerAngle;
                    break;
                }
            }
        }

        float speedShare = Math.Clamp(MathF.Abs(car.speed) / 150f, 0f, 1f);
        float share = 1f + ((car.highSpeedSteerShare - 1f) * speedShare);
        return MathF.Max(lockDegrees * share, 1f) * MathF.PI / 180f;
    }
}
