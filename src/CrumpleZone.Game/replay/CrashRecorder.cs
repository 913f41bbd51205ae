using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Replay;

/// <summary>
/// Keeps the scene's <see cref="CrashRecord"/>: samples the player's controls and every physics
/// body at the record's rate, looks for new bodies and cars once a second, and takes in every
/// collision a car's damage reports. Nothing is allocated per frame once every car is known.
/// Recording pauses while a replay plays.
/// </summary>
public sealed class CrashRecorder : Component
{
    /// <summary>A collision at least this hard (scaled impulse; the damage caps it at 10) counts as a hard crash.</summary>
    public const float HardCrashImpulse = 2f;

    private const float RescanSeconds = 1f;
    private const int MaxDentsPerCollision = 64;

    private readonly List<PhysicsBody> _foundBodies = new();
    private readonly List<Zelvo_Damage> _foundCars = new();
    private readonly (int Mesh, Dent Dent)[] _dents = new (int, Dent)[MaxDentsPerCollision];
    private readonly bool[] _wasRepaired = new bool[CrashRecord.MaxCars];
    private float _sinceSample;
    private float _sinceScan = RescanSeconds;
    private double _clock;
    private GameLoop? _loop;
    private Zelvo_InputManager? _inputManager;

    internal CrashRecord Record { get; private set; } = new();

    /// <summary>While true the record holds still (a replay is playing it).</summary>
    public bool Paused { get; set; }

    /// <summary>The record's clock when the last hard crash happened, or a negative number.</summary>
    public double LastHardCrash { get; private set; } = -1;

    /// <summary>The record's own clock: seconds of game time recorded so far.</summary>
    public double Clock => _clock;

    /// <summary>Starts taking in the collisions every car's damage reports.</summary>
    protected override void OnEnabled()
    {
        _loop = GameLoop.Current;
        Zelvo_Damage.CollisionTaken += OnCollisionTaken;
    }

    /// <summary>Stops taking in collisions.</summary>
    protected override void OnDisabled() => Zelvo_Damage.CollisionTaken -= OnCollisionTaken;

    /// <summary>Stops taking in collisions.</summary>
    protected override void OnDestroyed() => Zelvo_Damage.CollisionTaken -= OnCollisionTaken;

    /// <summary>Each frame: advances the record by the frame's game time.</summary>
    protected override void OnUpdate() => Step(Engine.Core.Time.DeltaTime);

    /// <summary>Advances the record by <paramref name="deltaTime"/> seconds of game time: one frame's work.</summary>
    public void Step(float deltaTime)
    {
        if (Paused || !(deltaTime > 0f))
        {
            return;
        }

        _sinceScan += deltaTime;
        if (_sinceScan >= RescanSeconds)
        {
            _sinceScan = 0f;
            Scan();
        }

        _clock += deltaTime;
        _sinceSample += deltaTime;
        if (_sinceSample + 1e-6f < 1f / CrashRecord.SampleRate)
        {
            return;
        }

        _sinceSample = 0f;
        WatchRepairs();
        var inputs = _inputManager?.inputs;
        Record.Sample(_clock, inputs is null ? default : new RecordedInput(inputs.throttleInput, inputs.brakeInput, inputs.steerInput, inputs.handbrakeInput));
    }

    /// <summary>Adds the bodies and cars that appeared since the last look.</summary>
    public void Scan()
    {
        var loop = GameLoop.Current;
        if (loop is null)
        {
            return;
        }

        if (!EngineObject.IsLive(_inputManager))
        {
            _inputManager = loop.FindFirst<Zelvo_InputManager>();
        }

        loop.FindAll(_foundCars, includeInactive: false);
        foreach (var car in _foundCars)
        {
            if (Record.CarOf(car) < 0 && car.damagedMeshData is not null)
            {
                int slot = Record.AddCar(car, car.CarController?.SceneObject.Name ?? car.Name);
                if (slot >= 0)
                {
                    _wasRepaired[slot] = car.repaired;
                }
            }
        }

        loop.FindAll(_foundBodies, includeInactive: false);
        foreach (var body in _foundBodies)
        {
            if (body.IsKinematic || Known(body.Transform))
            {
                continue;
            }

            Record.AddBody(body.Transform, body.SceneObject.Name);
        }
    }

    /// <summary>Forgets what was recorded so far (a loaded replay replaces the record, or the scene starts over).</summary>
    internal void Replace(CrashRecord record) => Record = record;

    private bool Known(Transform t)
    {
        var bodies = Record.Bodies;
        for (int b = 0; b < Record.BodyCount; b++)
        {
            if (ReferenceEquals(bodies[b], t))
            {
                return true;
            }
        }

        return false;
    }

    // A repair is no collision: the record starts the car over from undamaged.
    private void WatchRepairs()
    {
        for (int c = 0; c < Record.CarCount; c++)
        {
            var car = Record.Cars[c];
            if (car is null || !EngineObject.IsLive(car))
            {
                continue;
            }

            bool repaired = car.repaired;
            if (repaired && !_wasRepaired[c])
            {
                Record.Repaired(c);
            }

            _wasRepaired[c] = repaired;
        }
    }

    private void OnCollisionTaken(Zelvo_Damage damage, float impulse, Vector3 point)
    {
        // The event is shared by every loop of the process: only this recorder's own loop counts.
        if (Paused || !ReferenceEquals(GameLoop.Current, _loop) || !EngineObject.IsLive(this))
        {
            return;
        }

        int car = Record.CarOf(damage);
        if (car < 0)
        {
            // First seen in its own crash: its stored state already holds this dent, so it starts there.
            car = Record.AddCar(damage, damage.CarController?.SceneObject.Name ?? damage.Name);
            return;
        }

        _wasRepaired[car] = false;
        int n = damage.DentsOfCollision(impulse, point, _dents);
        Record.AddCollision(_clock, car, impulse, point, _dents.AsSpan(0, n));
        if (impulse >= HardCrashImpulse && ReferenceEquals(damage.CarController, _loop?.FindFirst<Zelvo_SceneManager>()?.activePlayerVehicle))
        {
            LastHardCrash = _clock;
        }
    }
}
