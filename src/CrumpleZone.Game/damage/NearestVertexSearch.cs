using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// The vertex of a mesh nearest to a point, and the quicker question a collision asks: is the
/// nearest vertex near enough to the contact to dent this mesh? Pure functions over vertex spans,
/// safe on any thread.
/// </summary>
internal static class NearestVertexSearch
{
    // Distances of the current scan; kept per thread and grown to the biggest body seen, so a
    // collision allocates nothing.
    [ThreadStatic]
    private static float[]? t_distances;

    /// <summary>
    /// The vertex with the smallest squared distance to <paramref name="local"/>, the first of
    /// equally near ones, scanned in index order; zero for no vertices. Throws when
    /// <paramref name="token"/> was cancelled during the scan.
    /// </summary>
    public static Vector3 Nearest(ReadOnlySpan<Vector3> verts, Vector3 local, CancellationToken token = default)
    {
        if (verts.Length == 0)
        {
            return Vector3.Zero;
        }

        Vector3 best = verts[0];
        float bestDistance = Vector3.DistanceSquared(best, local);
        for (int j = 1; j < verts.Length; j++)
        {
            float d = Vector3.DistanceSquared(verts[j], local);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = verts[j];
            }
        }

        token.ThrowIfCancellationRequested();
        return best;
    }

    /// <summary>
    /// True when it comes upon a vertex at most <paramref name="acceptSquared"/> from
    /// <paramref name="local"/> (as Vector3.DistanceSquared rounds), and it stops there: the
    /// nearest vertex is then no farther. Otherwise false, with the vertex <see cref="Nearest"/>
    /// finds in <paramref name="nearest"/> (a body too small for the lanes always gets this
    /// answer unless the witness settles it). The vertex that answered last time,
    /// <paramref name="witness"/>, is tried first and updated.
    /// </summary>
    /// <remarks>
    /// The lanes write every squared distance down and narrow the field to the vertices within a
    /// hair of the smallest; those few are then compared with the one-vertex arithmetic in index
    /// order, so the answer never rests on the lanes rounding like the one-vertex code.
    /// </remarks>
    public static bool NearEnough(ReadOnlySpan<Vector3> verts, Vector3 local, float acceptSquared, ref int witness, out Vector3 nearest)
    {
        nearest = default;
        if ((uint)witness < (uint)verts.Length && Vector3.DistanceSquared(verts[witness], local) <= acceptSquared)
        {
            return true;
        }

        if (!Avx2.IsSupported || verts.Length < VertexLanes.Minimum || !VertexLanes.IsFinite(local))
        {
            nearest = Nearest(verts, local);
            return false;
        }

        int laneEnd = verts.Length & ~7;
        var distances = t_distances;
        if (distances is null || distances.Length < laneEnd)
        {
            distances = t_distances = new float[laneEnd];
        }

        ref float v0 = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Vector3, float>(verts));
        ref float d0 = ref MemoryMarshal.GetArrayDataReference(distances);
        var cx = Vector256.Create(local.X);
        var cy = Vector256.Create(local.Y);
        var cz = Vector256.Create(local.Z);
        var smallest = Vector256.Create(float.PositiveInfinity);
        var accept = Vector256.Create(acceptSquared);

        for (int j = 0; j < laneEnd; j += 8)
        {
            VertexLanes.Load8(ref Unsafe.Add(ref v0, j * 3), out var x, out var y, out var z);
            var dx = x - cx;
            var dy = y - cy;
            var dz = z - cz;
            var d = ((dx * dx) + (dy * dy)) + (dz * dz);
            d.StoreUnsafe(ref d0, (nuint)j);

            // The lanes only point at vertices to look at; the one-vertex arithmetic decides.
            if (Vector256.LessThanOrEqual(d, accept).ExtractMostSignificantBits() != 0)
            {
                for (int k = j; k < j + 8; k++)
                {
                    if (Vector3.DistanceSquared(verts[k], local) <= acceptSquared)
                    {
                        witness = k;
                        return true;
                    }
                }
            }

            // vminps hands back its second operand when the first is NaN, so a NaN distance never
            // becomes the smallest, as in the one-vertex scan.
            smallest = Avx.Min(d, smallest);
        }

        float least = float.PositiveInfinity;
        for (int k = 0; k < 8; k++)
        {
            float s = smallest.GetElement(k);
            if (s < least)
            {
                least = s;
            }
        }

        // Past 1e30 a square may overflow to infinity in one rounding and not in another.
        if (!(least < 1e30f))
        {
            nearest = Nearest(verts, local);
            return false;
        }

        // Any vertex whose exact distance equals the smallest is within a few roundings of it;
        // the margin is thousands of times that, and the absolute part covers subnormal squares.
        var field = Vector256.Create((least * 1.0001f) + 1e-37f);
        Vector3 best = verts[0];
        float bestDistance = Vector3.DistanceSquared(best, local);
        for (int j = 0; j < laneEnd; j += 8)
        {
            uint near = VertexLanes.LaneToVertexBits[(int)Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref d0, (nuint)j), field).ExtractMostSignificantBits()];
            while (near != 0)
            {
                int k = j + System.Numerics.BitOperations.TrailingZeroCount(near);
                near &= near - 1;
                float d = Vector3.DistanceSquared(verts[k], local);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = verts[k];
                }
            }
        }

        for (int k = laneEnd; k < verts.Length; k++)
        {
            float d = Vector3.DistanceSquared(verts[k], local);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = verts[k];
            }
        }

        for (int k = laneEnd; k < verts.Length; k++)
        {
            if (Vector3.DistanceSquared(verts[k], local) <= acceptSquared)
            {
                witness = k;
                return true;
            }
        }

        nearest = best;
        return false;
    }

    /// <summary>
    /// The first vertex from <paramref name="from"/> up to <paramref name="to"/> at most
    /// <paramref name="acceptSquared"/> from <paramref name="local"/> (as Vector3.DistanceSquared
    /// rounds), or -1. The lanes only point at blocks to look at; the one-vertex arithmetic decides.
    /// </summary>
    public static int FirstWithin(ReadOnlySpan<Vector3> verts, int from, int to, Vector3 local, float acceptSquared)
    {
        int j = from;
        if (Avx2.IsSupported && to - from >= VertexLanes.Minimum && VertexLanes.IsFinite(local))
        {
            ref float v0 = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Vector3, float>(verts));
            var cx = Vector256.Create(local.X);
            var cy = Vector256.Create(local.Y);
            var cz = Vector256.Create(local.Z);

            // A hair wider than the test itself, so rounding in the lanes never hides a vertex.
            var accept = Vector256.Create((acceptSquared * 1.0001f) + 1e-37f);
            int laneEnd = from + ((to - from) & ~7);
            for (; j < laneEnd; j += 8)
            {
                VertexLanes.Load8(ref Unsafe.Add(ref v0, j * 3), out var x, out var y, out var z);
                var dx = x - cx;
                var dy = y - cy;
                var dz = z - cz;
                var d = ((dx * dx) + (dy * dy)) + (dz * dz);
                if (Vector256.LessThanOrEqual(d, accept).ExtractMostSignificantBits() != 0)
                {
                    for (int k = j; k < j + 8; k++)
                    {
                        if (Vector3.DistanceSquared(verts[k], local) <= acceptSquared)
                        {
                            return k;
                        }
                    }
                }
            }
        }

        for (; j < to; j++)
        {
            if (Vector3.DistanceSquared(verts[j], local) <= acceptSquared)
            {
                return j;
            }
        }

        return -1;
    }

    /// <summary>
    /// A rounded squared local distance d2 such that, if any vertex of the mesh is at most d2 from
    /// <paramref name="local"/> (rounded as Vector3.DistanceSquared rounds), the nearest vertex n
    /// passes the world test Distance(Vector3.Transform(n, w), contact) &lt;= radius. Below zero
    /// when nothing can be promised.
    /// </summary>
    /// <remarks>
    /// The nearest vertex is at most as far as any vertex found, so |n - local| &lt;= rho (1 + 1e-6)
    /// for rho = sqrt(d2), a rounded square being within three roundings of the real one. With L
    /// the linear part of the matrix W and s an upper bound on its largest stretch:
    ///   |W(n) - contact| &lt;= s |n - local| + |W(local) - contact|.
    /// s comes from Gershgorin's bound on the eigenvalues of L L^T (symmetric, not negative), the
    /// largest row sum of its absolute values; for a rotation with uniform scale it is the scale,
    /// and for an uneven scale it is the largest one, which only makes the promise smaller.
    /// |W(local) - contact| is measured: e, the rounded distance from TransformPoint(local) to the
    /// contact, plus the rounding of that TransformPoint. A TransformPoint component is a sum of
    /// four rounded products, off by at most 5 epsilons of |x1 a| + |x2 b| + |x3 c| + |t| (under
    /// 3e-7 (3 |x|max A + T) per component, 1e-6 of it over the vector, with A and T the largest
    /// linear and translation entries); that is counted once for local and once for n, whose
    /// coordinates are at most |local|max + radius / s. The final rounded Distance adds three
    /// roundings more. Solving
    ///   (1 + 1e-6) (s rho (1 + 1e-6) + slack) &lt;= radius
    /// for rho and taking 1e-4 off for good measure gives the bound. This holds wherever the car
    /// is: far from the origin the slack grows and the promise shrinks, and when it is gone the
    /// search falls back to finding the nearest vertex.
    /// </remarks>
    public static float NearEnoughSquared(in Matrix4x4 w, Vector3 local, Vector3 contact, float radius)
    {
        double r0x = w.M11, r0y = w.M12, r0z = w.M13;
        double r1x = w.M21, r1y = w.M22, r1z = w.M23;
        double r2x = w.M31, r2y = w.M32, r2z = w.M33;
        double g00 = (r0x * r0x) + (r0y * r0y) + (r0z * r0z);
        double g11 = (r1x * r1x) + (r1y * r1y) + (r1z * r1z);
        double g22 = (r2x * r2x) + (r2y * r2y) + (r2z * r2z);
        double g01 = Math.Abs((r0x * r1x) + (r0y * r1y) + (r0z * r1z));
        double g02 = Math.Abs((r0x * r2x) + (r0y * r2y) + (r0z * r2z));
        double g12 = Math.Abs((r1x * r2x) + (r1y * r2y) + (r1z * r2z));
        double stretch = Math.Sqrt(Math.Max(g00 + g01 + g02, Math.Max(g01 + g11 + g12, g02 + g12 + g22)) * (1 + 1e-9));

        double a = Math.Max(Math.Max(Math.Max(Math.Abs(r0x), Math.Abs(r0y)), Math.Max(Math.Abs(r0z), Math.Abs(r1x))),
            Math.Max(Math.Max(Math.Abs(r1y), Math.Abs(r1z)), Math.Max(Math.Max(Math.Abs(r2x), Math.Abs(r2y)), Math.Abs(r2z))));
        double t = Math.Max(Math.Abs((double)w.M41), Math.Max(Math.Abs((double)w.M42), Math.Abs((double)w.M43)));
        double localMax = Math.Max(Math.Abs((double)local.X), Math.Max(Math.Abs((double)local.Y), Math.Abs((double)local.Z)));
        double e = Vector3.Distance(Vector3.Transform(local, w), contact);
        if (!(stretch > 1e-12) || !double.IsFinite(stretch) || !double.IsFinite(e) || !double.IsFinite(localMax) || !(radius > 0f) || !float.IsFinite(radius))
        {
            return -1f;
        }

        double slack = (e * (1 + 1e-6)) + (1e-6 * ((3 * a * ((2 * localMax) + (radius / stretch) + 1e-18)) + (2 * t))) + (stretch * 1e-18);
        double rho = ((radius / (1 + 1e-6)) - slack) / (stretch * (1 + 1e-6)) * (1 - 1e-4);
        if (!(rho > 0) || !double.IsFinite(rho))
        {
            return -1f;
        }

        // Rounding the square to float may go up by half a unit; the 1e-4 above is far more.
        return (float)(rho * rho);
    }
}
