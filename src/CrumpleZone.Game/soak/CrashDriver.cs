using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Soak;

/// <summary>
/// Keeps one car crashing, for the crash benchmarks, the soak run and tests: it drives flat out
/// at a target (another car of the same course, or a point on a wall), backs off for a moment
/// after each hard knock and picks a new target, and puts the car back at its start when it has
/// rolled over, left the course or sat stuck for too long. It sits on the car's own scene object
/// so the car's collisions reach it.
/// </summary>
public sealed class CrashDriver : Component
{
    /// <summary>The cars of the course, this one among them; shared by every driver of the course.</summary>
    public List<Zelvo_CarController> others = new();

    /// <summary>Fixed points (walls, barriers) a driver may aim at instead of a car.</summary>
    public Vector3[] wallPoints = [];

    /// <summary>The car is put back here when it rolls over, strays beyond <see cref="courseRadius"/> or gets stuck.</summary>
    public Vector3 home;

    /// <summary>The heading the car is put back with.</summary>
    public Quaternion homeRotation = Quaternion.Identity;

    /// <summary>
    /// Metres from the world's origin past which the driver heads back to it (110 by default); at twice that
    /// from <see cref="home"/> the car is put back.
    /// </summary>
    public float courseRadius = 110f;

    /// <summary>Impulse (N s) from which a knock counts as a crash and makes the driver back off.</summary>
    public float crashImpulse = 800f;

    /// <summary>Seconds the driver backs off after a crash (1.1 by default).</summary>
    public float reverseSeconds = 1.1f;

    /// <summary>Seconds below 1 m/s after which the car is put back (5 by default).</summary>
    public float stuckSeconds = 5f;

    /// <summary>Seed of this driver's choices, so a course with the same seeds drives the same way.</summary>
    public int seed = 1;

    /// <summary>Knocks of at least <see cref="crashImpulse"/> so far.</summary>
    public int crashes;

    /// <summary>Times the car was put back at its start.</summary>
    public int resets;

    private readonly Zelvo_Inputs _pedals = new();
    private Zelvo_CarController? _car;
    private Random _random = new(1);
    private Zelvo_CarController? _targetCar;
    private Vector3 _targetPoint;
    private float _reverseLeft;
    private float _stuckFor;
    private float _upsideDownFor;
    private float _sinceTarget;

    /// <summary>First frame: takes the car and seeds the choices, then picks a first target.</summary>
    protected override void OnStart()
    {
        _car = GetComponent<Zelvo_CarController>();
        _random = new Random(seed);
        PickTarget();
    }

    /// <summary>
    /// A knock of at least <see cref="crashImpulse"/> counts as a crash and starts the backing off.
    /// </summary>
    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.Impulse.LengthSquared() >= crashImpulse * crashImpulse)
        {
            crashes++;
            if (_reverseLeft <= 0f)
            {
                _reverseLeft = reverseSeconds;
            }
        }
    }

    /// <summary>
    /// Each frame: steers at the target flat out, or backs off, and puts the car back when it rolled over,
    /// left or stuck.
    /// </summary>
    protected override void OnUpdate()
    {
        var car = _car;
        var input = car?.Inputs;
        if (car is null || input is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        var transform = car.Transform;
        Vector3 position = transform.Position;
        float speed = car.Rigid?.Velocity.Length() ?? 0f;

        _upsideDownFor = transform.Up.Y < 0.3f ? _upsideDownFor + dt : 0f;
        _stuckFor = speed < 1f ? _stuckFor + dt : 0f;
        _sinceTarget += dt;
        if (_upsideDownFor > 2f || _stuckFor > stuckSeconds || (position - home).LengthSquared() > courseRadius * courseRadius * 4f
            || position.Y < -20f)
        {
            PutBack(car);
            return;
        }

        if (_reverseLeft > 0f)
        {
            _reverseLeft -= dt;
            Steer(input, throttle: 0f, brake: 1f, steer: 0f);
            if (_reverseLeft <= 0f)
            {
                PickTarget();
            }

            return;
        }

        if (_sinceTarget > 8f || (_targetCar is not null && !EngineObject.IsLive(_targetCar)))
        {
            PickTarget();
        }

        Vector3 target = position.LengthSquared() > courseRadius * courseRadius ? Vector3.Zero
            : _targetCar is not null ? _targetCar.Transform.Position : _targetPoint;
        Vector3 local = transform.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, local.Z);
        Steer(input, throttle: 1f, brake: 0f, steer: Math.Clamp(angle / 0.5f, -1f, 1f));
    }

    private void Steer(Zelvo_Input input, float throttle, float brake, float steer)
    {
        _pedals.throttleInput = throttle;
        _pedals.brakeInput = brake;
        _pedals.steerInput = steer;
        _pedals.handbrakeInput = 0f;
        input.OverrideInputs(_pedals);
    }

    private void PickTarget()
    {
        _sinceTarget = 0f;
        _targetCar = null;
        int choices = others.Count - 1;
        if (wallPoints.Length > 0 && (choices <= 0 || _random.Next(3) == 0))
        {
            _targetPoint = wallPoints[_random.Next(wallPoints.Length)];
            return;
        }

        if (choices > 0)
        {
            var pick = others[_random.Next(others.Count)];
            _targetCar = ReferenceEquals(pick, _car) ? others[(others.IndexOf(pick) + 1) % others.Count] : pick;
        }
        else
        {
            _targetPoint = Vector3.Zero;
        }
    }

    private void PutBack(Zelvo_CarController car)
    {
        resets++;
        car.StopMotion();
        car.Teleport(home, homeRotation);
        _upsideDownFor = 0f;
        _stuckFor = 0f;
        _reverseLeft = 0f;
        PickTarget();
    }
}
