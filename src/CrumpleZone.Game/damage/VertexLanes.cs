using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// Eight vertices of an interleaved x/y/z array at a time in three AVX2 registers, one per axis,
/// for the dent and the nearest-vertex search. Only call the loads and stores where
/// <see cref="Avx2.IsSupported"/>.
/// </summary>
/// <remarks>
/// Each axis sits at fixed, disjoint places of the three registers, so two blends gather it; the
/// x blend leaves the vertices in the order 0 3 6 1 4 7 2 5, the y and z blends leave that order
/// turned by one and two places, so only y and z need a permute. Nothing needs the vertices in
/// index order except the nearest-vertex search, which maps its lane bits back through
/// <see cref="LaneToVertexBits"/>. Storing runs the same steps backwards.
/// </remarks>
internal static class VertexLanes
{
    /// <summary>Below this many vertices the lanes' set-up costs more than it saves.</summary>
    public const int Minimum = 16;

    private static readonly Vector256<int> turnYIn = Vector256.Create(1, 2, 3, 4, 5, 6, 7, 0);
    private static readonly Vector256<int> turnZIn = Vector256.Create(2, 3, 4, 5, 6, 7, 0, 1);
    private static readonly Vector256<int> turnYOut = Vector256.Create(7, 0, 1, 2, 3, 4, 5, 6);
    private static readonly Vector256<int> turnZOut = Vector256.Create(6, 7, 0, 1, 2, 3, 4, 5);

    /// <summary>For each lane mask of a loaded block, the same bits at the vertices' places within the block.</summary>
    public static readonly byte[] LaneToVertexBits = MakeLaneToVertexBits();

    private static byte[] MakeLaneToVertexBits()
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

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Eight vertices starting at <paramref name="p"/> (x0 y0 z0 x1 ... z7) to one register per axis.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Load8(ref float p, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z)
    {
        var r0 = Vector256.LoadUnsafe(ref p);
        var r1 = Vector256.LoadUnsafe(ref p, 8);
        var r2 = Vector256.LoadUnsafe(ref p, 16);
        x = Avx.Blend(Avx.Blend(r0, r1, 0x92), r2, 0x24);
        y = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(r0, r1, 0x24), r2, 0x49), turnYIn);
        z = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(r0, r1, 0x49), r2, 0x92), turnZIn);
    }

    /// <summary>Puts what <see cref="Load8"/> gave back, in the same lane order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Store8(ref float p, Vector256<float> x, Vector256<float> y, Vector256<float> z)
    {
        var by = Avx2.PermuteVar8x32(y, turnYOut);
        var bz = Avx2.PermuteVar8x32(z, turnZOut);
        Avx.Blend(Avx.Blend(x, by, 0x92), bz, 0x24).StoreUnsafe(ref p);
        Avx.Blend(Avx.Blend(x, by, 0x24), bz, 0x49).StoreUnsafe(ref p, 8);
        Avx.Blend(Avx.Blend(x, by, 0x49), bz, 0x92).StoreUnsafe(ref p, 16);
    }
}
