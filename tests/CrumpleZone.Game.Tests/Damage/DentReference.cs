namespace CrumpleZone.Game.Tests.Damage;

/// <summary>
/// The collision dent and the nearest-vertex search written one vertex at a time for clarity
/// only, as the damage rules state them; the fast code must match these to the bit.
/// </summary>
public static class DentReference
{
    /// <summary>
    /// Every vertex from <paramref name="from"/> up to <paramref name="to"/> within the radius of
    /// the local contact moves by step × (impulse − t × impulse), t being its distance over the
    /// radius, and is then held within the limit of its undamaged place when it has one.
    /// </summary>
    public static void Dent(Vector3[] verts, Vector3[] undamaged, int from, int to, Vector3 contact, Vector3 step, float radius, float impulse, float limit)
    {
        for (int j = from; j < to; j++)
        {
            float squared = Vector3.DistanceSquared(contact, verts[j]);
            if (squared > radius * radius)
            {
                continue;
            }

            float t = Math.Clamp(MathF.Sqrt(squared) / radius, 0f, 1f);
            Vector3 moved = verts[j] + (step * (impulse - (t * impulse)));
            if (limit > 0f && j < undamaged.Length)
            {
                Vector3 offset = moved - undamaged[j];
                if (offset.LengthSquared() > limit * limit)
                {
                    Vector3 unit = offset.Length() > 0.00001f ? offset / offset.Length() : Vector3.Zero;
                    moved = undamaged[j] + (unit * limit);
                }
            }

            verts[j] = moved;
        }
    }

    /// <summary>The vertex with the smallest squared distance, the first of equally near ones; zero for none.</summary>
    public static Vector3 Nearest(ReadOnlySpan<Vector3> verts, Vector3 local)
    {
        if (verts.Length == 0)
        {
            return Vector3.Zero;
        }

        Vector3 nearest = verts[0];
        for (int j = 1; j < verts.Length; j++)
        {
            if (Vector3.DistanceSquared(verts[j], local) < Vector3.DistanceSquared(nearest, local))
            {
                nearest = verts[j];
            }
        }

        return nearest;
    }

    public static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public static void AssertSameBits(ReadOnlySpan<Vector3> expected, ReadOnlySpan<Vector3> actual, string where)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int j = 0; j < expected.Length; j++)
        {
            Assert.True(SameBits(expected[j], actual[j]), $"{where}, vertex {j}: expected {expected[j]}, got {actual[j]}");
        }
    }

    public static Vector3 RandomVector(Random random) =>
        new((2f * random.NextSingle()) - 1f, (2f * random.NextSingle()) - 1f, (2f * random.NextSingle()) - 1f);
}
