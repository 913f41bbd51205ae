using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// The dent of one collision over a range of a mesh's stored vertices, eight vertices at a time
/// where the processor has AVX2.
/// </summary>
/// <remarks>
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
/// </remarks>
internal static class DentKernel
{
    /// <summary>A vector this short or shorter has no direction and normalises to zero.</summary>
    public const float ZeroLength = 0.00001f;

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length > ZeroLength ? v / length : Vector3.Zero;
    }

    /// <summary>
    /// Dents vertices <paramref name="from"/> up to <paramref name="to"/> of <paramref name="verts"/>
    /// in place; <paramref name="undamaged"/> holds the places the limit is measured from, and a
    /// vertex past its end is not limited.
    /// </summary>
    public static void Apply(Span<Vector3> verts, ReadOnlySpan<Vector3> undamaged, int from, int to, in Dent dent)
    {
        if (!Avx2.IsSupported || to - from < VertexLanes.Minimum || !dent.LanesExact)
        {
            ApplyOneByOne(verts, undamaged, from, to, dent);
            return;
        }

        // The limit applies only to vertices that have an undamaged place.
        bool limited = dent.Limit > 0f;
        int laneTo = limited ? Math.Min(to, Math.Max(from, undamaged.Length)) : to;
        int laneEnd = from + ((laneTo - from) & ~7);

        // The lane loop stops at a block it cannot do exactly instead of calling out: a call inside
        // it made the JIT spill and reload its constant registers on every block (a third slower).
        int j = from;
        while ((j = ApplyLanes(verts, undamaged, j, laneEnd, dent)) < laneEnd)
        {
            ApplyOneByOne(verts, undamaged, j, j + 8, dent);
            j += 8;
        }

        ApplyOneByOne(verts, undamaged, laneEnd, to, dent);
    }

    /// <summary>The same dent as <see cref="Apply"/>, one vertex at a time: what the lanes must match.</summary>
    public static void ApplyOneByOne(Span<Vector3> verts, ReadOnlySpan<Vector3> undamaged, int from, int to, in Dent dent)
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
    private static int ApplyLanes(Span<Vector3> verts, ReadOnlySpan<Vector3> undamaged, int start, int laneEnd, in Dent dent)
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
        var tiny = Vector256.Create(ZeroLength);

        for (int j = start; j < laneEnd; j += 8)
        {
            VertexLanes.Load8(ref Unsafe.Add(ref v0, j * 3), out var vx, out var vy, out var vz);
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
                VertexLanes.Load8(ref Unsafe.Add(ref h0, j * 3), out var hx, out var hy, out var hz);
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

            VertexLanes.Store8(ref Unsafe.Add(ref v0, j * 3), nx, ny, nz);
        }

        return laneEnd;
    }
}
