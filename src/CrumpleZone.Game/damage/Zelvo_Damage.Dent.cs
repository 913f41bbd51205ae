using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// The two per-vertex scans of a collision: the nearest vertex of a body's current mesh and the
/// dent of its stored vertices. Both run eight vertices at a time where the processor has AVX2.
///
/// A dent must come out the same to the last bit on every machine and in every save, so the eight
/// lanes do exactly the float operations the one-vertex code does, in the same order:
/// Vector3's dot product sums (x*x + y*y) + z*z, its division by a float divides each component
/// and Length is the square root of that dot product (checked bit for bit over 2e7 random
/// operands). Anything the lanes would not reproduce exactly (a NaN distance or result, whose
/// payload depends on operand order, or a non-finite setting) goes through the one-vertex code.
///
/// On the 20,000-vertex benchmark body the whole dent went from 145 to about 36 us, and to about
/// 31 us once the nearest-vertex search stopped at the first vertex that settles the question and
/// the dent skipped runs of vertices out of reach; what is left is the square roots and divisions
/// of the inside vertices (docs/performance.md has the figures).
/// </summary>
public sealed partial class Zelvo_Damage
{
    // Below this many vertices the lanes' set-up costs more than it saves.
    private const int laneMinimum = 16;

    // Distances of the current nearest-vertex scan; kept per thread and grown to the biggest body
    // seen, so a collision allocates nothing.
    [ThreadStatic]
    private static float[]? t_distances;

    /// <summary>What one collision does to the vertices of one mesh, all in that mesh's local space.</summary>
    private readonly struct Dent
    {
        public readonly Vector3 Contact;
        public readonly Vector3 Step;
        public readonly float Radius;
        public readonly float RadiusSquared;
        public readonly float Impulse;
        public readonly float Limit;
        public readonly float LimitSquared;

        public Dent(Vector3 contact, Vector3 step, float radius, float impulse, float limit)
        {
            Contact = contact;
            Step = step;
            Radius = radius;
            RadiusSquared = radius * radius;
            Impulse = impulse;
            Limit = limit;
            LimitSquared = limit * limit;
        }

        /// <summary>The lanes reproduce the one-vertex code only when every setting is an ordinary number.</summary>
        public bool LanesExact =>
            Radius > 0f && float.IsFinite(Radius) && float.IsFinite(RadiusSquared)
            && float.IsFinite(Impulse) && IsFinite(Contact) && IsFinite(Step)
            && (!(Limit > 0f) || (float.IsFinite(Limit) && float.IsFinite(LimitSquared)));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Dents vertices <paramref name="from"/> up to <paramref name="to"/> of <paramref name="verts"/>; <paramref name="undamaged"/> holds the places the maximum damage is measured from.</summary>
    private static void ApplyDent(Span<Vector3> verts, ReadOnlySpan<Vector3> undamaged, int from, int to, in Dent dent)
    {
        if (!Avx2.IsSupported || to - from < laneMinimum || !dent.LanesExact)
        {
            DentVertices(verts, undamaged, from, to, dent);
            return;
        }

        // The limit applies only to vertices that have an undamaged place.
        bool limited = dent.Limit > 0f;
        int laneTo = limited ? Math.Min(to, Math.Max(from, undamaged.Length)) : to;
        int laneEnd = from + ((laneTo - from) & ~7);

        // The lane loop stops at a block it cannot do exactly instead of calling out: a call inside
        // it made the JIT spill and reload its constant registers on every block (a third slower).
        int j = from;
        while ((j = DentLanes(verts, undamaged, j, laneEnd, dent)) < laneEnd)
        {
            DentVertices(verts, undamaged, j, j + 8, dent);
            j += 8;
        }

        DentVertices(verts, undamaged, laneEnd, to, dent);
    }

    /// <summary>The one-vertex dent, for the vertices from <paramref name="from"/> up to <paramref name="to"/>.</summary>
    private static void DentVertices(Span<Vector3> verts, ReadOnlySpan<Vector3> undamaged, int from, int to, in Dent dent)
    {
        for (int j = from; j < to; j++)
        {
            Vector3 v = verts[j];
            float dSquared = Vector3.DistanceSquared(dent.Contact, v);
            if (dSquared > dent.RadiusSquared)
            {
                continue;
            }

            float t = Math.Clamp(MathF.Sqrt(dSquared) / dent.Radius, 0f, 1f);
            float amount = dent.Impulse - (t * dent.Impulse);
            v += dent.Step * amount;

            if (dent.Limit > 0f && j < undamaged.Length)
            {
                Vector3 home = undamaged[j];
                Vector3 offset = v - home;
                if (offset.LengthSquared() > dent.LimitSquared)
                {
                    v = home + (NormalizedOrZero(offset) * dent.Limit);
                }
            }

            verts[j] = v;
        }
    }

    /// <summary>Dents whole blocks of eight from <paramref name="start"/>; returns where it stopped (a block for the one-vertex code, or the end).</summary>
    private static int DentLanes(Span<Vector3> verts, ReadOnlySpan<Vector3> undamaged, int start, int laneEnd, in Dent dent)
    {
        ref float v0 = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Vector3, float>(verts));
        ref float h0 = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Vector3, float>(undamaged));
        bool limited = dent.Limit > 0f;

        var cx = Vector256.Create(dent.Contact.X);
        var cy = Vector256.Create(dent.Contact.Y);
        var cz = Vector256.Create(dent.Contact.Z);
        var sx = Vector256.Create(dent.Step.X);
        var sy = Vector256.Create(dent.Step.Y);
        var sz = Vector256.Create(dent.Step.Z);
        var radius = Vector256.Create(dent.Radius);
        var radiusSquared = Vector256.Create(dent.RadiusSquared);
        var impulse = Vector256.Create(dent.Impulse);
        var limit = Vector256.Create(dent.Limit);
        var limitSquared = Vector256.Create(dent.LimitSquared);
        var one = Vector256.Create(1f);
        var tiny = Vector256.Create(zeroLength);

        for (int j = start; j < laneEnd; j += 8)
        {
            Load8(ref Unsafe.Add(ref v0, j * 3), out var vx, out var vy, out var vz);
            var dx = cx - vx;
            var dy = cy - vy;
            var dz = cz - vz;
            var dSquared = ((dx * dx) + (dy * dy)) + (dz * dz);

            // "Not greater" counts a NaN distance in, as the one-vertex test does.
            var inside = Avx.CompareNotGreaterThan(dSquared, radiusSquared);
            if (inside.ExtractMostSignificantBits() == 0)
            {
                continue;
            }

            if (Avx.CompareUnordered(dSquared, dSquared).ExtractMostSignificantBits() != 0)
            {
                return j;
            }

            // The distance is at most the radius and not negative, so the clamp's lower end never bites.
            var t = Avx.Min(Avx.Sqrt(dSquared) / radius, one);
            var amount = impulse - (t * impulse);
            var nx = vx + (sx * amount);
            var ny = vy + (sy * amount);
            var nz = vz + (sz * amount);

            if (limited)
            {
                Load8(ref Unsafe.Add(ref h0, j * 3), out var hx, out var hy, out var hz);
                var ox = nx - hx;
                var oy = ny - hy;
                var oz = nz - hz;
                var lengthSquared = ((ox * ox) + (oy * oy)) + (oz * oz);
                var over = Avx.CompareGreaterThan(lengthSquared, limitSquared) & inside;
                if (over.ExtractMostSignificantBits() != 0)
                {
                    var length = Avx.Sqrt(lengthSquared);
                    var measurable = Avx.CompareGreaterThan(length, tiny);
                    var qx = Vector256.ConditionalSelect(measurable, ox / length, Vector256<float>.Zero);
                    var qy = Vector256.ConditionalSelect(measurable, oy / length, Vector256<float>.Zero);
                    var qz = Vector256.ConditionalSelect(measurable, oz / length, Vector256<float>.Zero);
                    nx = Vector256.ConditionalSelect(over, hx + (qx * limit), nx);
                    ny = Vector256.ConditionalSelect(over, hy + (qy * limit), ny);
                    nz = Vector256.ConditionalSelect(over, hz + (qz * limit), nz);
                }
            }

            nx = Vector256.ConditionalSelect(inside, nx, vx);
            ny = Vector256.ConditionalSelect(inside, ny, vy);
            nz = Vector256.ConditionalSelect(inside, nz, vz);

            // An undamaged place that is not finite can make a NaN whose bits depend on operand order.
            var nan = Avx.CompareUnordered(nx, nx) | Avx.CompareUnordered(ny, ny) | Avx.CompareUnordered(nz, nz);
            if ((nan & inside).ExtractMostSignificantBits() != 0)
            {
                return j;
            }

            Store8(ref Unsafe.Add(ref v0, j * 3), nx, ny, nz);
        }

        return laneEnd;
    }

    /// <summary>
    /// The vertex nearest to <paramref name="local"/> (the first of equals), as <see cref="NearestOf"/>
    /// finds it. The lanes write every squared distance down and narrow the field to the vertices
    /// within a hair of the smallest; those few are then compared with the one-vertex arithmetic in
    /// index order, so the answer never rests on the lanes rounding like the one-vertex code.
    /// </summary>
    /// <remarks>
    /// A caller that only needs to know whether the nearest vertex is near enough passes the
    /// rounded squared distance that settles it: the search stops at the first vertex at most
    /// that far (the nearest is then no farther) and returns true without a nearest vertex. The
    /// vertex found last time is tried first, through <paramref name="witness"/>.
    /// </remarks>
    private static bool NearestVertexOf(ReadOnlySpan<Vector3> verts, Vector3 local, float acceptSquared, ref int witness, out Vector3 nearest)
    {
        nearest = default;
        if ((uint)witness < (uint)verts.Length && Vector3.DistanceSquared(verts[witness], local) <= acceptSquared)
        {
            return true;
        }

        if (!Avx2.IsSupported || verts.Length < laneMinimum || !IsFinite(local))
        {
            nearest = NearestOf(verts, local, CancellationToken.None);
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
            Load8(ref Unsafe.Add(ref v0, j * 3), out var x, out var y, out var z);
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
            nearest = NearestOf(verts, local, CancellationToken.None);
            return false;
        }

        // Any vertex whose exact distance equals the smallest is within a few roundings of it;
        // the margin is thousands of times that, and the absolute part covers subnormal squares.
        var field = Vector256.Create((least * 1.0001f) + 1e-37f);
        Vector3 best = verts[0];
        float bestDistance = Vector3.DistanceSquared(best, local);
        for (int j = 0; j < laneEnd; j += 8)
        {
            uint near = laneToVertexBits[(int)Vector256.LessThanOrEqual(Vector256.LoadUnsafe(ref d0, (nuint)j), field).ExtractMostSignificantBits()];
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

    // Eight interleaved vertices (x0 y0 z0 x1 ... z7, three registers) to one register per axis.
    // Each axis sits at fixed, disjoint places of the three registers, so two blends gather it;
    // the x blend leaves the vertices in the order 0 3 6 1 4 7 2 5, the y and z blends leave that
    // order turned by one and two places, so only y and z need a permute. Nothing here needs the
    // vertices in index order except the nearest-vertex search, which maps its lane bits back.
    // Storing runs the same steps backwards.
    private static readonly Vector256<int> turnYIn = Vector256.Create(1, 2, 3, 4, 5, 6, 7, 0);
    private static readonly Vector256<int> turnZIn = Vector256.Create(2, 3, 4, 5, 6, 7, 0, 1);
    private static readonly Vector256<int> turnYOut = Vector256.Create(7, 0, 1, 2, 3, 4, 5, 6);
    private static readonly Vector256<int> turnZOut = Vector256.Create(6, 7, 0, 1, 2, 3, 4, 5);

    // For each lane mask, the same bits at the vertices' places within the block.
    private static readonly byte[] laneToVertexBits = LaneToVertexBits();

    private static byte[] LaneToVertexBits()
    {
        ReadOnlySpan<int> vertexOfLane = [0, 3, 6, 1, 4, 7, 2, 5];
        var table = new byte[256];
        for (int mask = 0; mask < 256; mask++)
        {
            int bits = 0;
            for (int lane = 0; lane < 8; lane++)
            {
                if ((mask & (1 << lane)) != 0)
                {
                    bits |= 1 << vertexOfLane[lane];
                }
            }

            table[mask] = (byte)bits;
        }

        return table;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Load8(ref float p, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z)
    {
        var r0 = Vector256.LoadUnsafe(ref p);
        var r1 = Vector256.LoadUnsafe(ref p, 8);
        var r2 = Vector256.LoadUnsafe(ref p, 16);
        x = Avx.Blend(Avx.Blend(r0, r1, 0x92), r2, 0x24);
        y = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(r0, r1, 0x24), r2, 0x49), turnYIn);
        z = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(r0, r1, 0x49), r2, 0x92), turnZIn);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Store8(ref float p, Vector256<float> x, Vector256<float> y, Vector256<float> z)
    {
        var by = Avx2.PermuteVar8x32(y, turnYOut);
        var bz = Avx2.PermuteVar8x32(z, turnZOut);
        Avx.Blend(Avx.Blend(x, by, 0x92), bz, 0x24).StoreUnsafe(ref p);
        Avx.Blend(Avx.Blend(x, by, 0x24), bz, 0x49).StoreUnsafe(ref p, 8);
        Avx.Blend(Avx.Blend(x, by, 0x49), bz, 0x92).StoreUnsafe(ref p, 16);
    }
}
