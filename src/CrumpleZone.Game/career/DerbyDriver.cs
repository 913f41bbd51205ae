using CrumpleZone.Game.AI;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Career;

/// <summary>
/// A derby rival's driver, on the lines of the crash soak's driver: it picks a car still running
/// (the nearer of two chosen at random), drives flat out at where that car is heading, backs off for
/// a moment after each hard knock or when it is stuck, and picks again, the farther of two this
/// time, so it has a run-up and the pack does not jam into one shoving heap. Its pedals and steering
/// go through the game's <see cref="CarPilot"/>. It sits on the car's own scene object so the car's
/// collisions reach it; the derby switches it off when its car is out.
/// </summary>
public sealed class DerbyDriver : Component
{
    /// <summary>The cars still running, this one among them; shared by the derby's drivers and kept by the derby.</summary>
    public List<Zelvo_CarController> targets = new();

    /// <summary>Impulse (N s) from which a knock makes the driver back off (800 by default).</summary>
    public float crashImpulse = 800f;

    /// <summary>Seconds the driver backs off after a knock (1.5 by default).</summary>
    public float reverseSeconds = 1.5f;

    /// <summary>Seconds below 1 m/s with the throttle down before it backs out (2 by default).</summary>
    public float stuckSeconds = 2f;

    /// <summary>Seconds it keeps one target before choosing again (6 by default).</summary>
    public float targetSeconds = 6f;

    /// <summary>How far ahead (seconds) it aims at a moving target.</summary>
    public float leadSeconds = 0.35f;

    /// <summary>The speed it charges at, m/s (flat out for every car in the yard).</summary>
    public float chargeSpeed = 40f;

    /// <summary>The speed it backs off at, m/s.</summary>
    public float reverseSpeed = 6f;

    /// <summary>Seed of its choices, so a derby with the same seeds drives the same way.</summary>
    public int seed = 1;

    /// <summary>Knocks of at least <see cref="crashImpulse"/> so far.</summary>
    public int crashes;

    /// <summary>The car it is aiming at, or none.</summary>
    public Zelvo_CarController? target;

    private readonly CarPilot _pilot = new();
    private Zelvo_CarController? _car;
    private Random _random = new(1);
    private float _reverseLeft;
    private float _stuckFor;
    private float _sinceTarget;

    /// <summary>When switched on: takes the car, seeds the choices and picks a first target.</summary>
    protected override void OnEnabled()
    {
        _car = GetComponent<Zelvo_CarController>();
        if (_car is not null)
        {
            _pilot.Fit(_car);
        }

        _random = new Random(seed);
        _reverseLeft = 0f;
        _stuckFor = 0f;
        PickTarget(farther: false);
    }

    /// <summary>A knock of at least <see cref="crashImpulse"/> starts the backing off.</summary>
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

    /// <summary>Each frame: flat out at the target, or backing off.</summary>
    protected override void OnUpdate()
    {
        var car = _car;
        if (car is null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        float speed = car.Rigid?.Velocity.Length() ?? 0f;
        _sinceTarget += dt;
        if (_reverseLeft > 0f)
        {
            _reverseLeft -= dt;
            _pilot.Reverse(car, reverseSpeed, 0f);
            if (_reverseLeft <= 0f)
            {
                PickTarget(farther: true);
            }

            return;
        }

        _stuckFor = speed < 1f ? _stuckFor + dt : 0f;
        if (_stuckFor > stuckSeconds)
        {
            _stuckFor = 0f;
            _reverseLeft = reverseSeconds * 1.4f;
            return;
        }

        if (_sinceTarget > targetSeconds || target is null || !EngineObject.IsLive(target) || !targets.Contains(target))
        {
            PickTarget(farther: false);
        }

        if (target is null)
        {
            _pilot.Drive(car, 0f, 0f);
            return;
        }

        Vector3 aim = target.Transform.Position + ((target.Rigid?.Velocity ?? Vector3.Zero) * leadSeconds);
        _pilot.Drive(car, chargeSpeed, _pilot.SteerTowards(car, aim));
    }

    private void PickTarget(bool farther)
    {
        _sinceTarget = 0f;
        target = null;
        var car = _car;
        if (car is null)
        {
            return;
        }

        Zelvo_CarController? first = RandomOther(car), second = RandomOther(car);
        if (first is null || second is null)
        {
            target = first ?? second;
            return;
        }

        Vector3 at = car.Transform.Position;
        bool firstNearer = Vector3.DistanceSquared(at, first.Transform.Position) <= Vector3.DistanceSquared(at, second.Transform.Position);
        target = firstNearer != farther ? first : second;
    }

    private Zelvo_CarController? RandomOther(Zelvo_CarController self)
    {
        int others = targets.Count - (targets.Contains(self) ? 1 : 0);
        if (others <= 0)
        {
            return null;
        }

        int pick = _random.Next(others);
        foreach (var candidate in targets)
        {
            if (candidate == self || !EngineObject.IsLive(candidate))
            {
                continue;
            }

            if (pick-- == 0)
            {
                return candidate;
            }
        }

        return null;
    }
}
