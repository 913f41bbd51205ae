/// <summary>
/// Builds the readable body shell of a car from its <see cref="BodyProfile"/>: rings of the
/// cross-section sampled along the length, spaced closer at the nose and tail where the
/// outline turns fastest, so that every part of the skin has vertices a few centimetres apart
/// and a dent anywhere bends smoothly. The two end rings collapse onto a vertical line and are
/// welded left to right, which leaves a closed shell without a seam or a cap of long triangles.
/// Sub-mesh 0 is paint, sub-mesh 1 glass.
/// </summary>
public static class BodyMeshGenerator
{
    public const int PaintSubMesh = 0;
    public const int GlassSubMesh = 1;

    public static readonly ColorRgba GlassTint = new(0.08f, 0.1f, 0.13f, 1f);

    public static Mesh Build(BodyProfile profile, string name)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.ringSamples % 4 != 0 || profile.ringSamples < 8)
        {
            throw new ArgumentException("Ring samples must be a multiple of four, at least eight.", nameof(profile));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(profile.stations, 4);

        var shape = new BodyShape(profile);
        int n = profile.stations, m = profile.ringSamples;
        var builder = new MeshBuilder(2);
        var index = new int[n + 1, m];
        var glass = new List<bool>();

        for (int i = 0; i <= n; i++)
        {
            float f = StationF(i, n);
            bool end = i == 0 || i == n;
            for (int j = 0; j < m; j++)
            {
                if (end && !OnRightHalf(j, m))
                {
                    continue;
                }

                float angle = 2f * MathF.PI * j / m;
                Vector3 p = shape.Point(f, angle);
                bool isGlass = shape.IsGlass(f, angle, p);
                index[i, j] = builder.AddVertex(p, new Vector2(f, j / (float)m), isGlass ? GlassTint : ColorRgba.White);
                glass.Add(isGlass);
            }

            if (end)
            {
                for (int j = 0; j < m; j++)
                {
                    if (!OnRightHalf(j, m))
                    {
                        index[i, j] = index[i, Mirror(j, m)];
                    }
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < m; j++)
            {
                int j1 = (j + 1) % m;
                int a = index[i, j], b = index[i, j1], c = index[i + 1, j1], d = index[i + 1, j];

                // f grows towards the tail (-z), so this order winds the faces outwards.
                AddFace(builder, glass, a, d, b);
                AddFace(builder, glass, b, d, c);
            }
        }

        return builder.ToMesh(name);
    }

    /// <summary>Place along the length of station i: cosine spacing, dense at both ends.</summary>
    public static float StationF(int i, int stations) => (1f - MathF.Cos(MathF.PI * i / stations)) * 0.5f;

    private static void AddFace(MeshBuilder builder, List<bool> glass, int a, int b, int c)
    {
        if (a == b || b == c || a == c)
        {
            return;
        }

        int votes = (glass[a] ? 1 : 0) + (glass[b] ? 1 : 0) + (glass[c] ? 1 : 0);
        builder.AddTriangle(votes >= 2 ? GlassSubMesh : PaintSubMesh, a, b, c);
    }

    // The right half of a ring: from the floor centre round the right side to the roof centre.
    private static bool OnRightHalf(int j, int m) => j <= m / 4 || j >= 3 * m / 4;

    private static int Mirror(int j, int m) => (((m / 2) - j) % m + m) % m;
}
