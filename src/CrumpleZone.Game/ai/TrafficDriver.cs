using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.AI;

/// <summary>
/// Drives one car round a lane the way road traffic does: at its cruising speed on the straights,
/// slower into the bends, keeping to the middle of its lane and braking for whatever car stands or
/// drives in it ahead (the player's included). A hard knock stops it with its hazard lights on for
/// a few seconds; then it drives on, slower while its damage lasts. A car that cannot get on backs
/// up and tries again, and one that has made no headway for long is towed: repaired and put back
/// on its lane. It sits on the car's own scene object, so the car's collisions reach it.
/// </summary>
public sealed class TrafficDriver : Component
{
    /// <summary>What the driver is doing.</summary>
    public enum Mode
    {
        /// <summary>Following the lane.</summary>
        Driving,

        /// <summary>Standing after a knock, hazard lights on.</summary>
        Stopped,

        /// <summary>Backing up to get round what held it.</summary>
        Backing,
    }

    /// <summary>The lane the car drives round.</summary>
    public LanePath? lane;

    /// <summary>Speed on a straight, m/s (50 km/h by default).</summary>
    public float cruiseSpeed = 13.9f;

    /// <summary>Share of the cruising speed kept while the car is damaged (0.7 by default): it drives on, carefully.</summary>
    public float damagedSpeedShare = 0.7f;

    /// <summary>Impulse (N s) from which a knock stops the car (1200 by default; a parking bump stays below).</summary>
    public float hitImpulse = 1200f;

    /// <summary>Seconds the car stands after a knock (3 by default).</summary>
    public float stopSeconds = 3f;

    /// <summary>Centre-to-centre distance to a car ahead at which the driver has stopped, metres.</summary>
    public float followGap = 8f;

    /// <summary>Braking the driver plans with, m/s² (a firm but ordinary stop).</summary>
    public float plannedBraking = 4f;

    /// <summary>Seconds without moving, while nothing stands ahead, before the driver backs up (4 by default).</summary>
    public float stuckSeconds = 4f;

    /// <summary>Seconds with less than 10 m of headway, nothing ahead, before the car is towed back onto its lane (25 by default).</summary>
    public float towSeconds = 25f;

    /// <summary>What the driver is doing now.</summary>
    public Mode mode = Mode.Driving;

    /// <summary>Knocks that stopped the car so far.</summary>
    public int hits;

    /// <summary>Times the car was towed back onto its lane.</summary>
    public int tows;

    /// <summary>Where along the lane the car was last frame, metres.</summary>
    public float along;

    /// <summary>How far to the right of the lane's middle the car was last frame, metres.</summary>
    public float sideways;

    /// <summary>Centre-to-centre distance to the nearest car in the lane ahead last frame, metres (infinite when none).</summary>
    public float gapAhead = float.PositiveInfinity;

    /// <summary>The speed the driver aimed for last frame, m/s.</summary>
    public float targetSpeed;

    private const int Samples = 16;
    private const float SampleStep = 3f;

    // Half the width of lane, round its middle, in which a car counts as in the way.
    private const float LaneHalfWidth = 2.3f;

    private readonly CarPilot _pilot = new();
    private readonly Vector3[] _ahead = new Vector3[Samples];
    private Zelvo_CarController? _car;
    private Zelvo_Damage? _damage;
    private int _hint = -1;
    private float _modeLeft;
    private float _stuckFor;
    private float _headwayFor;
    private float _headwayFrom;

    /// <summary>First frame: takes the car, measures it and finds where it is on the lane.</summary>
    protected override void OnStart()
    {
        _car = GetComponent<Zelvo_CarController>();
        if (_car is null)
        {
            Log.Warning("A traffic driver needs a car on its own object; " + SceneObject.Name + " has none, so it drives nothing.", this);
            return;
        }

        _pilot.Fit(_car);
        _damage = _car.Damage;
        if (lane is not null)
        {
            along = lane.Locate(_car.Transform.Position, ref _hint, out sideways);
            _headwayFrom = along;
        }
    }

    /// <summary>A knock of at least <see cref="hitImpulse"/> stops the car for <see cref="stopSeconds"/>.</summary>
    protected override void OnCollisionBegin(Collision collision)
    {
        if (collision.Impulse.LengthSquared() < hitImpulse * hitImpulse)
        {
            return;
        }

        hits++;
        mode = Mode.Stopped;
        _modeLeft = stopSeconds;
        _car?.Lights?.HazardLightsOn();
    }

    /// <summary>Each frame: where the car is on its lane, what is ahead, and the pedals and steering for it.</summary>
    protected override void OnUpdate()
    {
        var car = _car;
        var path = lane;
        if (car is null || path is null || !car.IsAlive)
        {
            return;
        }

        float dt = Time.DeltaTime;
        Vector3 position = car.Transform.Position;
        along = path.Locate(position, ref _hint, out sideways);
        float speed = CarPilot.ForwardSpeed(car);

        switch (mode)
        {
            case Mode.Stopped:
                _pilot.Drive(car, 0f, 0f);
                _modeLeft -= dt;
                if (_modeLeft <= 0f)
                {
                    car.Lights?.HazardLightsOff();
                    Resume();
                }

                return;

            case Mode.Backing:
                // Turned the other way from where the lane lies, so the nose comes round to it.
                _pilot.Reverse(car, 3f, -_pilot.SteerTowards(car, path.PointAt(along + 10f)));
                _modeLeft -= dt;
                if (_modeLeft <= 0f)
                {
                    Resume();
                }

                return;
        }

        float aim = TargetSpeed(car, path, speed);
        targetSpeed = aim;
        float lookAhead = Math.Clamp(5f + (0.6f * MathF.Abs(speed)), 7f, 24f);
        _pilot.Drive(car, aim, _pilot.SteerTowards(car, path.PointAt(along + lookAhead)));

        bool clearAhead = gapAhead > followGap + 3f;
        _stuckFor = clearAhead && aim > 2f && MathF.Abs(speed) < 0.5f ? _stuckFor + dt : 0f;
        if (_stuckFor > stuckSeconds)
        {
            _stuckFor = 0f;
            mode = Mode.Backing;
            _modeLeft = 2f;
            return;
        }

        float headway = path.Closed ? path.Wrap(along - _headwayFrom) : along - _headwayFrom;
        if (headway > 10f && headway < path.Length - 10f)
        {
            _headwayFrom = along;
            _headwayFor = 0f;
        }
        else if (clearAhead)
        {
            _headwayFor += dt;
            if (_headwayFor > towSeconds)
            {
                Tow(car, path);
            }
        }
    }

    /// <summary>Hands the car back to its own inputs when the driver goes.</summary>
    protected override void OnDisabled()
    {
        if (EngineObject.IsLive(_car))
        {
            CarPilot.Release(_car);
        }
    }

    private void Resume()
    {
        mode = Mode.Driving;
        _stuckFor = 0f;
    }

    // The slowest of: the cruising speed (less while damaged), what the bends ahead allow at the
    // planned braking, and what the car ahead leaves room for.
    private float TargetSpeed(Zelvo_CarController car, LanePath path, float speed)
    {
        float cruise = _damage is { repaired: false } ? cruiseSpeed * damagedSpeedShare : cruiseSpeed;
        float aim = MathF.Min(cruise, path.BendSpeedAt(along));
        for (int k = 0; k < Samples; k++)
        {
            float distance = (k + 1) * SampleStep;
            _ahead[k] = path.PointAt(along + distance);
            float bend = path.BendSpeedAt(along + distance);
            aim = MathF.Min(aim, MathF.Sqrt((bend * bend) + (2f * plannedBraking * distance)));
        }

        // Knocked off its lane: back to it gently.
        if (MathF.Abs(sideways) > 6f)
        {
            aim = MathF.Min(aim, 6f);
        }

        gapAhead = CarAhead(car, path, out float leaderSpeed);
        if (gapAhead < float.PositiveInfinity)
        {
            float room = MathF.Max(0f, gapAhead - followGap);
            float lead = MathF.Max(0f, leaderSpeed);
            aim = MathF.Min(aim, MathF.Sqrt((lead * lead) + (2f * plannedBraking * room)));
            if (gapAhead < followGap)
            {
                aim = 0f;
            }
        }

        return MathF.Max(aim, 0f);
    }

    // The nearest car standing or driving in the lane ahead: its distance along the lane from this
    // car and its speed along the lane there.
    private float CarAhead(Zelvo_CarController self, LanePath path, out float leaderSpeed)
    {
        leaderSpeed = 0f;
        var cars = Zelvo_SceneManager.Instance.allVehicles;
        Vector3 position = self.Transform.Position;
        float reach = (Samples * SampleStep) + LaneHalfWidth;
        float nearest = float.PositiveInfinity;
        for (int c = 0; c < cars.Count; c++)
        {
            var other = cars[c];
            if (ReferenceEquals(other, self) || !EngineObject.IsLive(other))
            {
                continue;
            }

            Vector3 p = other.Transform.Position;
            float dx = p.X - position.X, dz = p.Z - position.Z;
            if ((dx * dx) + (dz * dz) > reach * reach)
            {
                continue;
            }

            for (int k = 0; k < Samples; k++)
            {
                float ex = p.X - _ahead[k].X, ez = p.Z - _ahead[k].Z;
                if ((ex * ex) + (ez * ez) < LaneHalfWidth * LaneHalfWidth)
                {
                    float gap = (k + 1) * SampleStep;
                    if (gap < nearest)
                    {
                        nearest = gap;
                        var body = other.Rigid;
                        leaderSpeed = body is null ? 0f : Vector3.Dot(body.Velocity, path.DirectionAt(along + gap));
                    }

                    break;
                }
            }
        }

        return nearest;
    }

    // Taken off and set down on the lane where it is nearest, whole again, facing along it; not
    // while another car stands there.
    private void Tow(Zelvo_CarController car, LanePath path)
    {
        Vector3 at = path.PointAt(along);
        var cars = Zelvo_SceneManager.Instance.allVehicles;
        for (int c = 0; c < cars.Count; c++)
        {
            if (!ReferenceEquals(cars[c], car) && EngineObject.IsLive(cars[c]) && Vector3.DistanceSquared(cars[c].Transform.Position, at) < 36f)
            {
                return;
            }
        }

        tows++;
        _headwayFor = 0f;
        _stuckFor = 0f;
        Vector3 heading = path.DirectionAt(along);
        car.StopMotion();
        car.Teleport(at + new Vector3(0f, 0.3f, 0f), Mathx.LookRotation(heading, Vector3.UnitY));
        _damage?.EnableRepair();
        _headwayFrom = along;
        mode = Mode.Driving;
        car.Lights?.HazardLightsOff();
    }
}
