using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Replay;

/// <summary>
/// Plays a <see cref="CrashRecord"/> back on the live scene: game time stands still, every
/// recorded body is put where it was, and each recorded car's body meshes show a copy of its
/// damage state into which the recorded collisions are formed again as their moments pass, and
/// their sparks, dust and engine smoke play on the replay's clock (the effects of the present
/// leave the picture meanwhile). The cars' own stored damage is never written; <see cref="End"/> puts every body, mesh, velocity and
/// the clock back exactly as <see cref="Begin"/> found them. Main thread only.
/// </summary>
internal sealed class CrashReplay
{
    private readonly CrashRecord _record;
    private readonly Vector3[][][] _working;
    private readonly DentRunIndex?[][] _indexes;
    private readonly Vector3[][]?[] _shown;
    private readonly bool[] _damageEnabled;
    private readonly RecordedPose[] _bodyPoses;
    private readonly Vector3[] _velocities;
    private readonly Vector3[] _spins;
    private readonly Zelvo_Particles?[] _effects;
    private readonly int[] _carBody;
    private readonly float[] _engineAtStart;
    private readonly float[] _engineThen;
    private float _timeScale;
    private int _applied;
    private bool _playing;

    // A step of the replay's clock longer than this is a jump (a seek), not play.
    private const double EffectsStepLimit = 0.5;
    private (double Time, Vector3 Point, int Car) _impact;

    public CrashReplay(CrashRecord record)
    {
        _record = record;
        _working = new Vector3[record.CarCount][][];
        _indexes = new DentRunIndex?[record.CarCount][];
        _shown = new Vector3[record.CarCount][][];
        _damageEnabled = new bool[record.CarCount];
        _bodyPoses = new RecordedPose[record.BodyCount];
        _velocities = new Vector3[record.BodyCount];
        _spins = new Vector3[record.BodyCount];
        _effects = new Zelvo_Particles?[record.CarCount];
        _carBody = new int[record.CarCount];
        _engineAtStart = new float[record.CarCount];
        _engineThen = new float[record.CarCount];
        for (int c = 0; c < record.CarCount; c++)
        {
            var start = record.Base[c];
            _working[c] = new Vector3[start.Length][];
            _indexes[c] = new DentRunIndex?[start.Length];
            for (int m = 0; m < start.Length; m++)
            {
                _working[c][m] = (Vector3[])start[m].Clone();
            }
        }

        Time = record.StartTime;
        _impact = HardestCollision(record);
    }

    public CrashRecord Record => _record;

    /// <summary>The moment shown, in the record's clock.</summary>
    public double Time { get; private set; }

    public bool Active => _playing;

    /// <summary>The working copy of car <paramref name="car"/>'s stored vertices of mesh <paramref name="mesh"/> at <see cref="Time"/>.</summary>
    public Vector3[] Working(int car, int mesh) => _working[car][mesh];

    /// <summary>The time, place and car slot of the hardest collision in the record; the last moment (and car -1) when there is none.</summary>
    public (double Time, Vector3 Point, int Car) Impact() => _impact;

    private static (double Time, Vector3 Point, int Car) HardestCollision(CrashRecord record)
    {
        double time = record.EndTime;
        Vector3 point = Vector3.Zero;
        int car = -1;
        float hardest = -1f;
        for (int i = 0; i < record.CollisionCount; i++)
        {
            var c = record.CollisionAt(i);
            if (c.Impulse > hardest)
            {
                hardest = c.Impulse;
                time = c.Time;
                point = c.Point;
                car = c.Car;
            }
        }

        return (time, point, car);
    }

    /// <summary>Stops the clock and remembers every body, mesh and velocity the replay will move.</summary>
    public void Begin()
    {
        if (_playing)
        {
            return;
        }

        _playing = true;
        _timeScale = Engine.Core.Time.TimeScale;
        Engine.Core.Time.TimeScale = 0f;
        for (int b = 0; b < _record.BodyCount; b++)
        {
            var body = LiveBody(b);
            if (body is null)
            {
                continue;
            }

            _bodyPoses[b] = new RecordedPose(body.Position, body.Rotation);
            var physics = body.SceneObject.GetComponent<PhysicsBody>();
            _velocities[b] = physics?.Velocity ?? Vector3.Zero;
            _spins[b] = physics?.AngularVelocity ?? Vector3.Zero;
        }

        for (int c = 0; c < _record.CarCount; c++)
        {
            var damage = LiveCar(c);
            if (damage is null)
            {
                continue;
            }

            // The damage passes would push the stored vertices over the replay's while it plays.
            _damageEnabled[c] = damage.Enabled;
            damage.Enabled = false;
            var filters = damage.meshFilters;
            var shown = new Vector3[filters.Length][];
            for (int m = 0; m < filters.Length; m++)
            {
                var filter = filters[m];
                shown[m] = EngineObject.IsLive(filter) && filter.SharedMesh is { } mesh ? mesh.Vertices : [];
            }

            _shown[c] = shown;
            BeginEffects(c, damage);
        }

        Show(Time);
    }

    // The car's effects go over to the replay's clock, its engine bay as damaged when the record
    // starts: what it is now less what the recorded hits added, each judged where it struck the car.
    private void BeginEffects(int c, Zelvo_Damage damage)
    {
        var effects = damage.CarController?.Particles;
        _effects[c] = effects;
        _carBody[c] = -1;
        var carTransform = damage.CarController?.Transform;
        for (int b = 0; b < _record.BodyCount && carTransform is not null; b++)
        {
            if (_record.Bodies[b] == carTransform)
            {
                _carBody[c] = b;
            }
        }

        if (effects is null)
        {
            return;
        }

        effects.BeginReplay();
        float engine = effects.engineDamage;
        for (int i = 0; i < _record.CollisionCount; i++)
        {
            var collision = _record.CollisionAt(i);
            if (collision.Car == c)
            {
                engine -= EngineDamageOf(c, effects, collision);
            }
        }

        _engineAtStart[c] = Math.Clamp(engine, 0f, 1f);
        _engineThen[c] = _engineAtStart[c];
    }

    // What a recorded hit did to the engine bay, judged where it struck the car as it stood then.
    private float EngineDamageOf(int c, Zelvo_Particles effects, in RecordedCollision collision)
    {
        int b = _carBody[c];
        if (b < 0 || _record.FrameCount == 0)
        {
            return effects.EngineDamageOf(collision.Point, RawImpulse(collision));
        }

        var pose = PoseAt(collision.Time, b);
        Vector3 local = Vector3.Transform(collision.Point - pose.Position, Quaternion.Conjugate(pose.Rotation));
        return effects.EngineDamageAt(local, RawImpulse(collision));
    }

    // The record keeps the damage's scaled impulse (newton seconds over 7500); the effects go by newton seconds.
    private static float RawImpulse(in RecordedCollision collision) => collision.Impulse * 7500f;

    /// <summary>Shows the moment <paramref name="time"/> (clamped to the record): bodies where they were, dents as far as they had formed.</summary>
    public void Show(double time)
    {
        time = Math.Clamp(time, _record.StartTime, _record.EndTime);
        double before = Time;
        if (time < Time)
        {
            ClearEffects();
            for (int c = 0; c < _working.Length; c++)
            {
                for (int m = 0; m < _working[c].Length; m++)
                {
                    _record.Base[c][m].CopyTo(_working[c][m], 0);

                    // An index remembers how far its array strays from undamaged; the copy just went back.
                    _indexes[c][m] = null;
                }
            }

            _applied = 0;
        }

        Time = time;
        int firstNew = _applied;
        // A collision stamped with a sample's time came in after that sample was taken.
        while (_applied < _record.CollisionCount && _record.CollisionAt(_applied).Time < time)
        {
            var collision = _record.CollisionAt(_applied++);
            for (int i = 0; i < collision.DentCount; i++)
            {
                _record.ApplyDent(collision.Car, _working[collision.Car], _indexes[collision.Car], _record.DentAt(collision.FirstDent + i));
            }

        }

        if (!_playing)
        {
            return;
        }

        PlaceBodies(time);
        PushMeshes();
        PlayEffects(firstNew, time - Math.Max(before, _record.StartTime));
    }

    // Hits passed in this step throw their sparks (not those jumped over in a long seek), the
    // bays smoke as damaged by then, and everything in the air moves on the replay's time.
    private void PlayEffects(int firstNew, double step)
    {
        bool playing = step > 0 && step < EffectsStepLimit;
        for (int i = firstNew; i < _applied; i++)
        {
            var collision = _record.CollisionAt(i);
            if (_effects[collision.Car] is not { } effects)
            {
                continue;
            }

            _engineThen[collision.Car] = Math.Clamp(_engineThen[collision.Car] + EngineDamageOf(collision.Car, effects, collision), 0f, 1f);
            if (playing)
            {
                var car = LiveCar(collision.Car)?.Transform;
                Vector3 normal = car is not null ? collision.Point - car.Position : Vector3.UnitY;
                normal.Y = MathF.Max(normal.Y, 0f);
                effects.ReplayHit(collision.Point, normal, RawImpulse(collision));
            }
        }

        for (int c = 0; c < _effects.Length; c++)
        {
            if (_effects[c] is not { } effects || !EngineObject.IsLive(effects))
            {
                continue;
            }

            effects.engineDamage = _engineThen[c];
            if (playing)
            {
                effects.StepReplay((float)step);
            }
            else if (step != 0)
            {
                effects.ClearReplay();
            }
        }
    }

    private void ClearEffects()
    {
        for (int c = 0; c < _effects.Length; c++)
        {
            _engineThen[c] = _engineAtStart[c];
            if (_effects[c] is { } effects && EngineObject.IsLive(effects))
            {
                effects.ClearReplay();
            }
        }
    }

    /// <summary>Puts everything back as <see cref="Begin"/> found it and starts the clock again.</summary>
    public void End()
    {
        if (!_playing)
        {
            return;
        }

        _playing = false;
        for (int b = 0; b < _record.BodyCount; b++)
        {
            var body = LiveBody(b);
            if (body is null)
            {
                continue;
            }

            body.Position = _bodyPoses[b].Position;
            body.Rotation = _bodyPoses[b].Rotation;
            if (body.SceneObject.GetComponent<PhysicsBody>() is { } physics)
            {
                physics.Velocity = _velocities[b];
                physics.AngularVelocity = _spins[b];
            }
        }

        for (int c = 0; c < _record.CarCount; c++)
        {
            var damage = LiveCar(c);
            if (damage is null || _shown[c] is not { } shown)
            {
                continue;
            }

            var filters = damage.meshFilters;
            for (int m = 0; m < filters.Length && m < shown.Length; m++)
            {
                var filter = filters[m];
                if (EngineObject.IsLive(filter) && filter.SharedMesh is { } mesh && mesh.VertexCount == shown[m].Length)
                {
                    mesh.SetVertices(shown[m]);
                }
            }

            damage.Enabled = _damageEnabled[c];
        }

        foreach (var effects in _effects)
        {
            if (EngineObject.IsLive(effects))
            {
                effects.EndReplay();
            }
        }

        Engine.Core.Time.TimeScale = _timeScale;
    }

    /// <summary>Body <paramref name="b"/>'s recorded pose at <paramref name="time"/>, between its two nearest samples.</summary>
    private RecordedPose PoseAt(double time, int b)
    {
        var (lo, next, t) = Samples(time);
        var a = _record.PoseOf(lo, b);
        var z = _record.PoseOf(next, b);
        return new RecordedPose(Vector3.Lerp(a.Position, z.Position, t), Quaternion.Slerp(a.Rotation, z.Rotation, t));
    }

    // The last sample at or before the time, the one after it, and how far towards that one the time is.
    private (int Lo, int Next, float T) Samples(double time)
    {
        int frames = _record.FrameCount;
        int lo = 0, hi = frames - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_record.TimeOf(mid) <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        int next = Math.Min(lo + 1, frames - 1);
        double span = _record.TimeOf(next) - _record.TimeOf(lo);
        float t = span > 0 ? (float)Math.Clamp((time - _record.TimeOf(lo)) / span, 0, 1) : 0f;
        return (lo, next, t);
    }

    private void PlaceBodies(double time)
    {
        if (_record.FrameCount == 0)
        {
            return;
        }

        var (lo, next, t) = Samples(time);
        for (int b = 0; b < _record.BodyCount; b++)
        {
            var body = LiveBody(b);
            if (body is null)
            {
                continue;
            }

            var a = _record.PoseOf(lo, b);
            var z = _record.PoseOf(next, b);
            body.Position = Vector3.Lerp(a.Position, z.Position, t);
            body.Rotation = Quaternion.Slerp(a.Rotation, z.Rotation, t);
        }
    }

    private void PushMeshes()
    {
        for (int c = 0; c < _record.CarCount; c++)
        {
            var damage = LiveCar(c);
            if (damage is null)
            {
                continue;
            }

            var filters = damage.meshFilters;
            for (int m = 0; m < filters.Length && m < _working[c].Length; m++)
            {
                var filter = filters[m];
                if (EngineObject.IsLive(filter) && filter.SharedMesh is { } mesh && mesh.VertexCount == _working[c][m].Length
                    && !mesh.VerticesSpan.SequenceEqual(_working[c][m]))
                {
                    mesh.SetVertices(_working[c][m]);
                }
            }
        }
    }

    private Transform? LiveBody(int b) => _record.Bodies[b] is { } t && EngineObject.IsLive(t) ? t : null;

    private Zelvo_Damage? LiveCar(int c) => _record.Cars[c] is { } d && EngineObject.IsLive(d) ? d : null;
}
