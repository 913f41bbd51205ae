using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Replay;

/// <summary>
/// The rolling record of the last <see cref="WindowSeconds"/> seconds of driving: the player's
/// controls and every body's pose at <see cref="SampleRate"/> samples a second, and every
/// collision the cars' damage took in with the dents it made. Everything lives in ring buffers
/// sized once, so recording allocates nothing however long the game runs. Each car also keeps
/// its stored body vertices as they were at the start of the window (collisions that fall out
/// of the window are folded into them), so the dents can be formed again from there.
/// Main thread only.
/// </summary>
internal sealed class CrashRecord
{
    public const float SampleRate = 30f;
    public const float WindowSeconds = 20f;
    public const int FrameCapacity = (int)(SampleRate * WindowSeconds) + 2;
    public const int MaxBodies = 64;
    public const int MaxCars = 32;
    public const int CollisionCapacity = 512;
    public const int DentCapacity = 4096;

    private readonly double[] _times = new double[FrameCapacity];
    private readonly RecordedInput[] _inputs = new RecordedInput[FrameCapacity];
    private readonly RecordedPose[] _poses = new RecordedPose[FrameCapacity * MaxBodies];
    private readonly RecordedCollision[] _collisions = new RecordedCollision[CollisionCapacity];
    private readonly RecordedDent[] _dents = new RecordedDent[DentCapacity];
    private int _firstFrame;
    private int _firstCollision;
    private int _dentHead;
    private int _dentsUsed;

    /// <summary>The recorded bodies' transforms (null where the body is gone or was never bound) and names.</summary>
    public readonly Transform?[] Bodies = new Transform?[MaxBodies];
    public readonly string[] BodyNames = new string[MaxBodies];

    /// <summary>Per body, the first frame (counted from the oldest kept) it was seen in; earlier frames show it there.</summary>
    private readonly long[] _bodySince = new long[MaxBodies];
    private long _framesDropped;

    /// <summary>The recorded cars, their names, their stored vertices at the window's start and their undamaged vertices.</summary>
    public readonly Zelvo_Damage?[] Cars = new Zelvo_Damage?[MaxCars];
    public readonly string[] CarNames = new string[MaxCars];
    public readonly Vector3[][][] Base = new Vector3[MaxCars][][];
    public readonly Vector3[][]?[] Undamaged = new Vector3[MaxCars][][];
    private readonly DentRunIndex?[][] _baseIndexes = new DentRunIndex?[MaxCars][];

    public CrashRecord()
    {
        Array.Fill(BodyNames, "");
        Array.Fill(CarNames, "");
        for (int c = 0; c < MaxCars; c++)
        {
            Base[c] = [];
            _baseIndexes[c] = [];
        }
    }

    public int BodyCount { get; private set; }

    public int CarCount { get; private set; }

    public int FrameCount { get; private set; }

    public int CollisionCount { get; private set; }

    /// <summary>The bytes the ring buffers hold, fixed when the record is made.</summary>
    public static long RingBytes =>
        (FrameCapacity * (sizeof(double) + (4 * sizeof(float)) + (MaxBodies * 7 * sizeof(float))))
        + (CollisionCapacity * 48L) + (DentCapacity * 96L);

    public double StartTime => FrameCount == 0 ? 0 : _times[_firstFrame];

    public double EndTime => FrameCount == 0 ? 0 : _times[Index(FrameCount - 1)];

    public double TimeOf(int frame) => _times[Index(frame)];

    public RecordedInput InputOf(int frame) => _inputs[Index(frame)];

    /// <summary>Where body <paramref name="body"/> was at <paramref name="frame"/> (its first pose for frames before it was seen).</summary>
    public RecordedPose PoseOf(int frame, int body)
    {
        long since = _bodySince[body] - _framesDropped;
        int f = since > frame ? (int)Math.Min(since, FrameCount - 1) : frame;
        return _poses[(Index(f) * MaxBodies) + body];
    }

    public RecordedCollision CollisionAt(int i) => _collisions[(_firstCollision + i) % CollisionCapacity];

    public RecordedDent DentAt(int i) => _dents[((i % DentCapacity) + DentCapacity) % DentCapacity];

    /// <summary>Adds a body to the record; false when it is full. Its earlier frames show it where it is first sampled.</summary>
    public bool AddBody(Transform? body, string name)
    {
        if (BodyCount >= MaxBodies)
        {
            return false;
        }

        Bodies[BodyCount] = body;
        BodyNames[BodyCount] = name;
        _bodySince[BodyCount] = _framesDropped + FrameCount;
        if (FrameCount > 0 && body is not null)
        {
            // Sampled now into the newest frame, so a record saved before the next frame holds a
            // pose for it instead of whatever that slot of the ring held.
            _bodySince[BodyCount]--;
            _poses[(Index(FrameCount - 1) * MaxBodies) + BodyCount] = new RecordedPose(body.Position, body.Rotation);
        }

        BodyCount++;
        return true;
    }

    /// <summary>
    /// Adds a car: its stored vertices now become its state at the window's start. Returns its
    /// slot, or -1 when the record is full. Allocates the copies, once per car.
    /// </summary>
    public int AddCar(Zelvo_Damage damage, string name)
    {
        if (CarCount >= MaxCars)
        {
            return -1;
        }

        var stored = damage.damagedMeshData ?? [];
        var undamaged = damage.originalMeshData ?? [];
        var copies = new Vector3[stored.Length][];
        var originals = new Vector3[stored.Length][];
        for (int m = 0; m < stored.Length; m++)
        {
            copies[m] = (Vector3[])(stored[m]?.meshVerts ?? []).Clone();
            originals[m] = m < undamaged.Length ? undamaged[m]?.meshVerts ?? [] : [];
        }

        return AddCar(damage, name, copies, originals);
    }

    /// <summary>Adds a car with given start and undamaged vertices (a loaded replay); -1 when the record is full.</summary>
    public int AddCar(Zelvo_Damage? damage, string name, Vector3[][] start, Vector3[][]? undamaged)
    {
        if (CarCount >= MaxCars)
        {
            return -1;
        }

        int c = CarCount++;
        Cars[c] = damage;
        CarNames[c] = name;
        Base[c] = start;
        Undamaged[c] = undamaged;
        _baseIndexes[c] = new DentRunIndex?[start.Length];

        // Built now, so that folding old collisions in later allocates nothing.
        for (int m = 0; undamaged is not null && m < start.Length && m < undamaged.Length; m++)
        {
            _baseIndexes[c][m] = new DentRunIndex(undamaged[m]);
        }

        return c;
    }

    /// <summary>Slot of a recorded car, or -1.</summary>
    public int CarOf(Zelvo_Damage damage)
    {
        for (int c = 0; c < CarCount; c++)
        {
            if (ReferenceEquals(Cars[c], damage))
            {
                return c;
            }
        }

        return -1;
    }

    /// <summary>Records one sample: the time, the controls and where every recorded body is now.</summary>
    public void Sample(double time, RecordedInput input)
    {
        if (FrameCount == FrameCapacity)
        {
            _firstFrame = (_firstFrame + 1) % FrameCapacity;
            FrameCount--;
            _framesDropped++;
        }

        int f = Index(FrameCount);
        _times[f] = time;
        _inputs[f] = input;
        int row = f * MaxBodies;
        int previous = FrameCount > 0 ? Index(FrameCount - 1) * MaxBodies : -1;
        for (int b = 0; b < BodyCount; b++)
        {
            var body = Bodies[b];
            _poses[row + b] = body is not null && EngineObject.IsLive(body)
                ? new RecordedPose(body.Position, body.Rotation)
                : previous >= 0 ? _poses[previous + b] : new RecordedPose(Vector3.Zero, Quaternion.Identity);
        }

        FrameCount++;
        DropOlderThan(time - WindowSeconds);
    }

    /// <summary>Appends a frame read from a saved replay: its time, controls and one pose per recorded body.</summary>
    public void AddFrame(double time, RecordedInput input, ReadOnlySpan<RecordedPose> poses)
    {
        if (FrameCount == FrameCapacity)
        {
            return;
        }

        int f = Index(FrameCount);
        _times[f] = time;
        _inputs[f] = input;
        for (int b = 0; b < BodyCount && b < poses.Length; b++)
        {
            _poses[(f * MaxBodies) + b] = poses[b];
        }

        FrameCount++;
    }

    /// <summary>Appends a collision with its dents, folding the oldest ones into the cars' start state when the rings are full.</summary>
    public void AddCollision(double time, int car, float impulse, Vector3 point, ReadOnlySpan<(int Mesh, Dent Dent)> dents)
    {
        int n = Math.Min(dents.Length, DentCapacity);
        while (CollisionCount > 0 && (CollisionCount == CollisionCapacity || _dentsUsed + n > DentCapacity))
        {
            FoldOldestCollision();
        }

        int first = _dentHead;
        for (int i = 0; i < n; i++)
        {
            _dents[_dentHead] = new RecordedDent(dents[i].Mesh, dents[i].Dent);
            _dentHead = (_dentHead + 1) % DentCapacity;
        }

        _dentsUsed += n;
        _collisions[(_firstCollision + CollisionCount) % CollisionCapacity] = new RecordedCollision(time, car, impulse, point, first, n);
        CollisionCount++;
    }

    /// <summary>Forgets every frame and collision; the cars' start state becomes what they show now.</summary>
    public void Clear()
    {
        while (CollisionCount > 0)
        {
            FoldOldestCollision();
        }

        _framesDropped += FrameCount;
        FrameCount = 0;
        _firstFrame = 0;
    }

    /// <summary>A car was repaired: its start state becomes undamaged and the collisions before are dropped.</summary>
    public void Repaired(int car)
    {
        while (CollisionCount > 0)
        {
            FoldOldestCollision();
        }

        var undamaged = Undamaged[car];
        for (int m = 0; m < Base[car].Length; m++)
        {
            var from = undamaged is not null && m < undamaged.Length ? undamaged[m] : null;
            if (from is not null && from.Length == Base[car][m].Length)
            {
                from.CopyTo(Base[car][m], 0);
            }
        }
    }

    /// <summary>Forms dent <paramref name="dent"/> of car <paramref name="car"/> into <paramref name="verts"/> (one array per body mesh).</summary>
    public void ApplyDent(int car, Vector3[][] verts, DentRunIndex?[] indexes, in RecordedDent dent)
    {
        int m = dent.Mesh;
        var undamaged = Undamaged[car];
        if (undamaged is null || m < 0 || m >= verts.Length || m >= undamaged.Length || m >= indexes.Length)
        {
            return;
        }

        var index = indexes[m] ??= new DentRunIndex(undamaged[m]);
        index.Apply(verts[m], verts[m], dent.Dent);
    }

    private void DropOlderThan(double oldest)
    {
        while (FrameCount > 1 && _times[_firstFrame] < oldest)
        {
            _firstFrame = (_firstFrame + 1) % FrameCapacity;
            FrameCount--;
            _framesDropped++;
        }

        while (CollisionCount > 0 && CollisionAt(0).Time < StartTime)
        {
            FoldOldestCollision();
        }
    }

    private void FoldOldestCollision()
    {
        var oldest = CollisionAt(0);
        for (int i = 0; i < oldest.DentCount; i++)
        {
            ApplyDent(oldest.Car, Base[oldest.Car], _baseIndexes[oldest.Car], DentAt(oldest.FirstDent + i));
        }

        _firstCollision = (_firstCollision + 1) % CollisionCapacity;
        CollisionCount--;
        _dentsUsed -= oldest.DentCount;
    }

    private int Index(int frame) => (_firstFrame + frame) % FrameCapacity;
}
