namespace CrumpleZone.Game.AI;

/// <summary>
/// One lane of a road as a line of points in the order it is driven: how far along it a place is,
/// how far off it sideways, the point and heading at a distance along it, and how fast its bends
/// may be taken. A closed lane runs round and distances wrap; an open one ends at its last point.
/// Made once when the scene is built; every query allocates nothing.
/// </summary>
public sealed class LanePath
{
    /// <summary>Sideways grip a driver uses in a bend, m/s², well below what the tyres hold.</summary>
    public const float CorneringGrip = 2.8f;

    // How far round the last answer a new look-up searches before it searches everything.
    private const int LocalSearch = 6;

    private readonly Vector3[] _points;
    private readonly float[] _along;
    private readonly float[] _bendSpeed;

    /// <summary>Makes a lane through <paramref name="points"/> (at least two, driven in their order).</summary>
    public LanePath(IReadOnlyList<Vector3> points, bool closed, float topSpeed)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2)
        {
            throw new ArgumentException("a lane needs at least two points", nameof(points));
        }

        Closed = closed;
        _points = [.. points];
        int n = _points.Length;
        _along = new float[n + 1];
        for (int i = 0; i < n; i++)
        {
            int j = i + 1;
            if (j == n && !closed)
            {
                _along[j] = _along[i];
                break;
            }

            _along[j] = _along[i] + Vector3.Distance(Flat(_points[i]), Flat(_points[j % n]));
        }

        Length = closed ? _along[n] : _along[n - 1];
        _bendSpeed = new float[n];
        for (int i = 0; i < n; i++)
        {
            _bendSpeed[i] = MathF.Min(topSpeed, MathF.Sqrt(CorneringGrip / MathF.Max(Curvature(i), 1e-4f)));
        }
    }

    /// <summary>The lane runs round: distances past its end start again at its beginning.</summary>
    public bool Closed { get; }

    /// <summary>Metres from the first point to the last (round to the first again when closed).</summary>
    public float Length { get; }

    /// <summary>How many points the lane has.</summary>
    public int PointCount => _points.Length;

    /// <summary>The lane's points, in driving order.</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>A distance along the lane brought into 0 to <see cref="Length"/> (wrapped round a closed lane, held at the ends of an open one).</summary>
    public float Wrap(float distance)
    {
        if (!Closed)
        {
            return Math.Clamp(distance, 0f, Length);
        }

        distance %= Length;
        return distance < 0f ? distance + Length : distance;
    }

    /// <summary>The point on the lane <paramref name="distance"/> metres from its start.</summary>
    public Vector3 PointAt(float distance)
    {
        int i = SegmentAt(Wrap(distance), out float t);
        return Vector3.Lerp(_points[i], _points[(i + 1) % _points.Length], t);
    }

    /// <summary>The lane's driving direction (level, unit length) at <paramref name="distance"/>.</summary>
    public Vector3 DirectionAt(float distance)
    {
        int i = SegmentAt(Wrap(distance), out _);
        Vector3 d = Flat(_points[(i + 1) % _points.Length] - _points[i]);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>
    /// The fastest the lane may be driven at <paramref name="distance"/>, m/s: what its bend there allows
    /// at <see cref="CorneringGrip"/>, at most the top speed it was made with.
    /// </summary>
    public float BendSpeedAt(float distance)
    {
        int i = SegmentAt(Wrap(distance), out _);
        return MathF.Min(_bendSpeed[i], _bendSpeed[(i + 1) % _points.Length]);
    }

    /// <summary>
    /// Where <paramref name="position"/> is along the lane: the distance from the start of the nearest
    /// point on it, and (<paramref name="sideways"/>) how far to the right of the lane it lies, metres
    /// (negative to the left). <paramref name="hint"/> is the segment found last time for the same car;
    /// the search starts there and keeps the new one in it.
    /// </summary>
    public float Locate(Vector3 position, ref int hint, out float sideways)
    {
        int n = _points.Length;
        int segments = Closed ? n : n - 1;
        if (hint < 0 || hint >= segments)
        {
            hint = 0;
        }

        int best = -1;
        float bestDistance = float.MaxValue, bestT = 0f;
        for (int k = -LocalSearch; k <= LocalSearch; k++)
        {
            int i = Closed ? (((hint + k) % segments) + segments) % segments : hint + k;
            if (i >= 0 && i < segments)
            {
                Consider(position, i, ref best, ref bestDistance, ref bestT);
            }
        }

        // Far from the lane near the last answer (a car knocked off it, or put somewhere new):
        // the whole lane is searched.
        if (bestDistance > 100f)
        {
            for (int i = 0; i < segments; i++)
            {
                Consider(position, i, ref best, ref bestDistance, ref bestT);
            }
        }

        hint = best;
        Vector3 a = _points[best], b = _points[(best + 1) % n];
        Vector3 along = Flat(b - a);
        Vector3 offset = Flat(position - Vector3.Lerp(a, b, bestT));
        // The right of a level heading (x, z) is (z, -x) in this engine's frames: a car facing +Z has +X on its right.
        Vector3 right = new(along.Z, 0f, -along.X);
        float rightLength = right.Length();
        sideways = rightLength > 1e-6f ? Vector3.Dot(offset, right) / rightLength : 0f;
        return _along[best] + ((_along[best + 1] - _along[best]) * bestT);
    }

    private void Consider(Vector3 position, int i, ref int best, ref float bestDistance, ref float bestT)
    {
        Vector3 a = Flat(_points[i]), b = Flat(_points[(i + 1) % _points.Length]), p = Flat(position);
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        float d = Vector3.DistanceSquared(p, a + (ab * t));
        if (d < bestDistance)
        {
            bestDistance = d;
            best = i;
            bestT = t;
        }
    }

    // The segment a wrapped distance falls in, and how far along it (0 to 1).
    private int SegmentAt(float distance, out float t)
    {
        int segments = Closed ? _points.Length : _points.Length - 1;
        int lo = 0, hi = segments - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_along[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        float span = _along[lo + 1] - _along[lo];
        t = span > 1e-6f ? Math.Clamp((distance - _along[lo]) / span, 0f, 1f) : 0f;
        return lo;
    }

    // How sharply the lane turns at a point: the change of heading over the length round it, 1/m.
    private float Curvature(int i)
    {
        int n = _points.Length;
        if (!Closed && (i == 0 || i == n - 1))
        {
            return 0f;
        }

        Vector3 before = Flat(_points[i] - _points[(i - 1 + n) % n]);
        Vector3 after = Flat(_points[(i + 1) % n] - _points[i]);
        float lengths = before.Length() + after.Length();
        if (lengths < 1e-4f || before.LengthSquared() < 1e-8f || after.LengthSquared() < 1e-8f)
        {
            return 0f;
        }

        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(before), Vector3.Normalize(after)), -1f, 1f);
        return MathF.Acos(cos) / (lengths * 0.5f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
