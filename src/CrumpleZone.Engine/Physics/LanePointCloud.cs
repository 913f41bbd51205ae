using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CrumpleZone.Engine.Physics;

/// <summary>
/// A convex hull given by its points, as <see cref="PointCloudShape"/>, whose support query (the
/// farthest point in a direction, asked many times for every pair the narrow phase tests) runs
/// over eight points at a time. The answer is the base shape's to the bit, so bodies move and
/// collide exactly as they did: the same dot products in the same order ((x*dx + y*dy) + z*dz,
/// no fused multiply-add), and of points with equal dots the last one, as the base shape picks.
/// Anything the lanes would not reproduce (a direction that is not an ordinary number or large
/// enough to overflow, a shifted shape) goes to the base shape.
/// </summary>
/// <remarks>
/// Car hulls of 67 to 83 points meet in every crowd: with 40 cars crashing, the narrow phase of
/// hull pairs is most of the physics step, and a pair in contact asks for hundreds of support
/// points a step (its extra contact points most of them). On a touching pair of car hulls this
/// took the narrow phase from about 15 to 8.5 us a step (docs/performance.md).
/// </remarks>
internal sealed class LanePointCloud : PointCloudShape
{
    private const float directionLimit = 1e30f;
    private const float coordinateLimit = 1e6f;

    // The points by axis, padded to a multiple of eight with copies of the last point (a copy ties
    // with it and comes after it, so it is picked exactly where the last point would be).
    private readonly float[] _x;
    private readonly float[] _y;
    private readonly float[] _z;
    private readonly bool _usable;

    public LanePointCloud(ReadOnlySpan<JVector> points)
        : base(points)
    {
        int padded = (points.Length + 7) & ~7;
        _x = new float[padded];
        _y = new float[padded];
        _z = new float[padded];
        bool usable = points.Length > 0 && Vector256.IsHardwareAccelerated;
        for (int i = 0; i < padded; i++)
        {
            var p = points[Math.Min(i, points.Length - 1)];
            _x[i] = p.X;
            _y[i] = p.Y;
            _z[i] = p.Z;
            usable &= MathF.Abs(p.X) <= coordinateLimit && MathF.Abs(p.Y) <= coordinateLimit && MathF.Abs(p.Z) <= coordinateLimit;
        }

        _usable = usable;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var shift = Shift;
        if (!_usable || shift.X != 0f || shift.Y != 0f || shift.Z != 0f
            || !(MathF.Abs(direction.X) <= directionLimit) || !(MathF.Abs(direction.Y) <= directionLimit) || !(MathF.Abs(direction.Z) <= directionLimit))
        {
            base.SupportMap(direction, out result);
            return;
        }

        int i = Farthest(direction.X, direction.Y, direction.Z);
        result = new JVector(_x[i], _y[i], _z[i]);
    }

    /// <summary>The index of the last point with the largest dot product with (dx, dy, dz).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Farthest(float dx, float dy, float dz)
    {
        var vdx = Vector256.Create(dx);
        var vdy = Vector256.Create(dy);
        var vdz = Vector256.Create(dz);
        var best = Vector256.Create(float.NegativeInfinity);
        var bestIndex = Vector256<int>.Zero;
        var index = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        var eight = Vector256.Create(8);
        var x = _x;
        var y = _y;
        var z = _z;
        for (int j = 0; j < x.Length; j += 8)
        {
            var dot = ((Vector256.LoadUnsafe(ref x[j]) * vdx) + (Vector256.LoadUnsafe(ref y[j]) * vdy)) + (Vector256.LoadUnsafe(ref z[j]) * vdz);

            // Later points win ties, lane by lane, as in the one-point scan.
            var take = Vector256.GreaterThanOrEqual(dot, best);
            best = Vector256.ConditionalSelect(take, dot, best);
            bestIndex = Vector256.ConditionalSelect(take.AsInt32(), index, bestIndex);
            index += eight;
        }

        float top = float.NegativeInfinity;
        int found = 0;
        for (int lane = 0; lane < 8; lane++)
        {
            float value = best.GetElement(lane);
            int at = bestIndex.GetElement(lane);
            if (value > top || (value == top && at > found))
            {
                top = value;
                found = at;
            }
        }

        return found;
    }
}
