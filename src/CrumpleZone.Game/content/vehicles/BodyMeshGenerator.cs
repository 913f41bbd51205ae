namespace CrumpleZone.Game.Content.Vehicles;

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
    /// <summary>Sub-mesh of the body's painted skin.</summary>
    public const int PaintSubMesh = 0;

    /// <summary>Sub-mesh of the body's windows.</summary>
    public const int GlassSubMesh = 1;

    /// <summary>Colour of the windows.</summary>
    public static readonly ColorRgba GlassTint = new(0.08f, 0.1f, 0.13f, 1f);

    /// <summary>
    /// Builds the body shell of <paramref name="profile"/> as a readable mesh named
    /// <paramref name="name"/>.
    /// </summary>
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
        var grid = new Grid(n, m);
        for (int i = 0; i <= n; i++)
        {
            for (int j = 0; j < m; j++)
            {
                grid.F[i, j] = StationF(i, n);
                grid.Angle[i, j] = AngleOf(j, m);
                grid.Kind[i, j] = GlassAt(shape, grid.F[i, j], grid.Angle[i, j]) ? Skin.Glass : Skin.Paint;
            }
        }

        SnapOntoWindowEdges(shape, grid);

        var builder = new MeshBuilder(2);
        var index = new int[n + 1, m];
        for (int i = 0; i <= n; i++)
        {
            bool end = i == 0 || i == n;
            for (int j = 0; j < m; j++)
            {
                if (end && !OnRightHalf(j, m))
                {
                    continue;
                }

                float f = grid.F[i, j], angle = grid.Angle[i, j];

                // A vertex on a window edge is shared by glass and paint; tinting it would smear
                // the dark of the glass over the paint next to it.
                var colour = grid.Kind[i, j] == Skin.Glass ? GlassTint : ColorRgba.White;
                index[i, j] = builder.AddVertex(shape.Point(f, angle), SkinUv(f, angle), colour);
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
                var ka = grid.Kind[i, j];
                var kb = grid.Kind[i, j1];
                var kc = grid.Kind[i + 1, j1];
                var kd = grid.Kind[i + 1, j];

                // f grows towards the tail (-z), so these orders wind the faces outwards. The
                // quad is split along b-d unless only a-c joins two edge vertices: then a-c is
                // the window edge itself and splitting across it would leave a notch.
                if (ka == Skin.Edge && kc == Skin.Edge && !(kb == Skin.Edge && kd == Skin.Edge))
                {
                    AddFace(builder, shape, grid, a, d, c, (i, j), (i + 1, j), (i + 1, j1));
                    AddFace(builder, shape, grid, a, c, b, (i, j), (i + 1, j1), (i, j1));
                }
                else
                {
                    AddFace(builder, shape, grid, a, d, b, (i, j), (i + 1, j), (i, j1));
                    AddFace(builder, shape, grid, b, d, c, (i, j1), (i + 1, j), (i + 1, j1));
                }
            }
        }

        return builder.ToMesh(name);
    }

    /// <summary>
    /// Texture coordinates of the skin at f along and an angle round the section: u is f, v a
    /// turn starting at the middle of the floor, so the one place where v wraps from 1 back to 0
    /// lies under the car where no line of the paint texture is ever drawn.
    /// </summary>
    public static Vector2 SkinUv(float f, float angle)
    {
        // Within a hair of a whole turn counts as the turn, so the ring's floor sample lands on 0.
        float v = (angle + (MathF.PI * 0.5f)) / (2f * MathF.PI);
        v -= MathF.Floor(v);
        return new Vector2(f, v < 1e-5f || v > 1f - 1e-5f ? 0f : v);
    }

    /// <summary>Place along the length of station i: cosine spacing, dense at both ends.</summary>
    public static float StationF(int i, int stations) => (1f - MathF.Cos(MathF.PI * i / stations)) * 0.5f;

    private static void AddFace(MeshBuilder builder, BodyShape shape, Grid grid, int a, int b, int c, (int I, int J) pa, (int I, int J) pb, (int I, int J) pc)
    {
        if (a == b || b == c || a == c)
        {
            return;
        }

        // After snapping no triangle holds both glass and paint corners, so any corner that is
        // not on an edge decides; a triangle lying wholly on edge vertices asks the surface.
        bool glass;
        var kinds = (grid.Kind[pa.I, pa.J], grid.Kind[pb.I, pb.J], grid.Kind[pc.I, pc.J]);
        if (kinds.Item1 != Skin.Edge || kinds.Item2 != Skin.Edge || kinds.Item3 != Skin.Edge)
        {
            glass = kinds.Item1 == Skin.Glass || kinds.Item2 == Skin.Glass || kinds.Item3 == Skin.Glass;
        }
        else
        {
            float f = (grid.F[pa.I, pa.J] + grid.F[pb.I, pb.J] + grid.F[pc.I, pc.J]) / 3f;
            float angle = (Unwrapped(grid.Angle[pa.I, pa.J], grid.Angle[pa.I, pa.J]) + Unwrapped(grid.Angle[pb.I, pb.J], grid.Angle[pa.I, pa.J])
                + Unwrapped(grid.Angle[pc.I, pc.J], grid.Angle[pa.I, pa.J])) / 3f;
            glass = GlassAt(shape, f, angle);
        }

        builder.AddTriangle(glass ? GlassSubMesh : PaintSubMesh, a, b, c);
    }

    /// <summary>
    /// Moves the vertex nearest each place where a grid line crosses out of the glass onto the
    /// crossing itself, so the window outline runs along mesh edges instead of stepping from
    /// cell to cell. A vertex moves at most half a cell, along a grid line, and stays on the
    /// skin, so the grid stays even enough for dents to bend smoothly.
    /// </summary>
    private static void SnapOntoWindowEdges(BodyShape shape, Grid grid)
    {
        int n = grid.Stations, m = grid.Samples;
        var nearest = new float[n + 1, m];
        var targetF = new float[n + 1, m];
        var targetAngle = new float[n + 1, m];
        for (int i = 0; i <= n; i++)
        {
            for (int j = 0; j < m; j++)
            {
                nearest[i, j] = float.MaxValue;
            }
        }

        void Offer(int i, int j, float share, float f, float angle)
        {
            // The end rings are welded left to right and must stay where they are.
            if (i == 0 || i == n || share >= nearest[i, j])
            {
                return;
            }

            nearest[i, j] = share;
            targetF[i, j] = f;
            targetAngle[i, j] = angle;
        }

        void Cross(int i0, int j0, int i1, int j1)
        {
            if (grid.Kind[i0, j0] == grid.Kind[i1, j1])
            {
                return;
            }

            float f0 = grid.F[i0, j0], a0 = grid.Angle[i0, j0];
            float f1 = grid.F[i1, j1], a1 = Unwrapped(grid.Angle[i1, j1], a0);
            bool glass0 = grid.Kind[i0, j0] == Skin.Glass;
            float low = 0f, high = 1f;
            for (int k = 0; k < 24; k++)
            {
                float mid = (low + high) * 0.5f;
                if (GlassAt(shape, f0 + ((f1 - f0) * mid), a0 + ((a1 - a0) * mid)) == glass0)
                {
                    low = mid;
                }
                else
                {
                    high = mid;
                }
            }

            float t = (low + high) * 0.5f;
            float f = f0 + ((f1 - f0) * t), angle = Wrapped(a0 + ((a1 - a0) * t));
            if (t <= 0.5f)
            {
                Offer(i0, j0, t, f, angle);
            }
            else
            {
                Offer(i1, j1, 1f - t, f, angle);
            }
        }

        for (int i = 0; i <= n; i++)
        {
            for (int j = 0; j < m; j++)
            {
                if (i < n)
                {
                    Cross(i, j, i + 1, j);
                }

                Cross(i, j, i, (j + 1) % m);
            }
        }

        for (int i = 0; i <= n; i++)
        {
            for (int j = 0; j < m; j++)
            {
                if (nearest[i, j] != float.MaxValue)
                {
                    grid.F[i, j] = targetF[i, j];
                    grid.Angle[i, j] = targetAngle[i, j];
                    grid.Kind[i, j] = Skin.Edge;
                }
            }
        }
    }

    private static bool GlassAt(BodyShape shape, float f, float angle) => shape.IsGlass(f, angle, shape.Point(f, angle));

    private static float AngleOf(int j, int m) => 2f * MathF.PI * j / m;

    // The ring closes at a full turn: an angle taken near another is moved by whole turns to lie beside it.
    private static float Unwrapped(float angle, float near)
    {
        while (angle - near > MathF.PI)
        {
            angle -= 2f * MathF.PI;
        }

        while (near - angle > MathF.PI)
        {
            angle += 2f * MathF.PI;
        }

        return angle;
    }

    private static float Wrapped(float angle)
    {
        float turn = 2f * MathF.PI;
        angle %= turn;
        return angle < 0f ? angle + turn : angle;
    }

    // The right half of a ring: from the floor centre round the right side to the roof centre.
    private static bool OnRightHalf(int j, int m) => j <= m / 4 || j >= 3 * m / 4;

    private static int Mirror(int j, int m) => (((m / 2) - j) % m + m) % m;

    private enum Skin : byte
    {
        Paint,
        Glass,

        /// <summary>Moved onto a window outline: shared by the glass and the paint beside it.</summary>
        Edge,
    }

    private sealed class Grid(int stations, int samples)
    {
        public int Stations { get; } = stations;

        public int Samples { get; } = samples;

        public float[,] F { get; } = new float[stations + 1, samples];

        public float[,] Angle { get; } = new float[stations + 1, samples];

        public Skin[,] Kind { get; } = new Skin[stations + 1, samples];
    }
}
