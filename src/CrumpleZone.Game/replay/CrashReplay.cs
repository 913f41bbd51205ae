using CrumpleZone.Game.Damage;

namespace CrumpleZone.Game.Replay;

/// <summary>
/// Plays a <see cref="CrashRecord"/> back on the live scene: game time stands still, every
/// recorded body is put where it was, and each recorded car's body meshes show a copy of its
/// damage state into which the recorded collisions are formed again as their moments pass. The
/// cars' own stored damage is never written; <see cref="End"/> puts every body, mesh, velocity and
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
    private float _timeScale;
    private int _applied;
    private bool _playing;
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
        }

        Show(Time);
    }

    /// <summary>Shows the moment <paramref name="time"/> (clamped to the record): bodies where they were, dents as far as they had formed.</summary>
    public void Show(double time)
    {
        time = Math.Clamp(time, _record.StartTime, _record.EndTime);
        if (time < Time)
        {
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

        Engine.Core.Time.TimeScale = _timeScale;
    }

    private void PlaceBodies(double time)
    {
        int frames = _record.FrameCount;
        if (frames == 0)
        {
            return;
        }

        // The last sample at or before the time, and how far towards the next one it is.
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
