namespace CrumpleZone.Game.Content;

/// <summary>
/// Models of the scenery that stands still and far off: stands of trees built into one mesh each
/// (trunks in part 0, leaves in part 1, each tree's green a little its own), so a whole wood is two
/// draw calls.
/// </summary>
public static class SceneryMeshes
{
    /// <summary>One tree of a stand: where its foot stands, how tall it is, and a pine or a round tree.</summary>
    public readonly record struct Tree(Vector3 Foot, float Height, bool Pine, float Shade);

    /// <summary>A stand of trees as one mesh of two parts: trunks (0) and leaves (1).</summary>
    public static Mesh Stand(IReadOnlyList<Tree> trees, string name)
    {
        var b = new MeshBuilder(2);
        foreach (var t in trees)
        {
            float h = t.Height;
            var bark = new ColorRgba(0.9f, 0.9f, 0.9f);
            Spindle(b, 0, t.Foot - new Vector3(0f, 0.3f, 0f), [(0f, h * 0.035f), (h * 0.45f, h * 0.025f)], 5, bark);
            var leaf = new ColorRgba(t.Shade, 0.8f + (0.2f * t.Shade), t.Shade * 0.9f);
            if (t.Pine)
            {
                // Two tiers of needles, the lower one wider, on a trunk that shows below them.
                Spindle(b, 1, t.Foot, [(h * 0.18f, 0f), (h * 0.2f, h * 0.3f), (h * 0.62f, 0f)], 7, leaf);
                Spindle(b, 1, t.Foot, [(h * 0.5f, 0f), (h * 0.52f, h * 0.21f), (h, 0f)], 7, leaf);
            }
            else
            {
                Spindle(b, 1, t.Foot, [(h * 0.3f, 0f), (h * 0.38f, h * 0.3f), (h * 0.62f, h * 0.36f), (h * 0.85f, h * 0.26f), (h, 0f)], 8, leaf);
            }
        }

        return b.ToMesh(name);
    }

    /// <summary>
    /// Trees scattered over a ring of ground between two distances from the middle, standing on
    /// <paramref name="ground"/>, the same for the same seed.
    /// </summary>
    public static List<Tree> Scatter(int count, Func<float, float, bool> allowed, Func<float, float, float> ground, Vector2 min, Vector2 max, int seed)
    {
        var random = new Random(seed);
        var trees = new List<Tree>(count);
        for (int tries = 0; trees.Count < count && tries < count * 20; tries++)
        {
            float x = min.X + ((float)random.NextDouble() * (max.X - min.X));
            float z = min.Y + ((float)random.NextDouble() * (max.Y - min.Y));
            if (!allowed(x, z))
            {
                continue;
            }

            float height = 6f + ((float)random.NextDouble() * 7f);
            bool pine = random.NextDouble() < 0.6;
            float shade = 0.55f + ((float)random.NextDouble() * 0.45f);
            trees.Add(new Tree(new Vector3(x, ground(x, z), z), height, pine, shade));
        }

        return trees;
    }

    // A closed shape of revolution about the upright axis through foot: rings of (height, radius)
    // from the bottom up, each ring at its height; the bottom and top close on the axis.
    private static void Spindle(MeshBuilder b, int part, Vector3 foot, ReadOnlySpan<(float Up, float Radius)> rings, int segments, ColorRgba color)
    {
        int first = b.VertexCount;
        float turn = foot.X * 0.37f;
        foreach (var (up, radius) in rings)
        {
            for (int s = 0; s < segments; s++)
            {
                float a = turn + (2f * MathF.PI * s / segments);
                b.AddVertex(foot + new Vector3(MathF.Cos(a) * radius, up, MathF.Sin(a) * radius), new Vector2(s / (float)segments, up), color);
            }
        }

        int bottom = b.AddVertex(foot + new Vector3(0f, rings[0].Up, 0f), Vector2.Zero, color);
        int top = b.AddVertex(foot + new Vector3(0f, rings[^1].Up, 0f), Vector2.One, color);
        Vector3 middle = foot + new Vector3(0f, (rings[0].Up + rings[^1].Up) * 0.5f, 0f);
        for (int r = 0; r + 1 < rings.Length; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                int a = first + (r * segments) + s, c = first + ((r + 1) * segments) + s;
                int a1 = first + (r * segments) + s1, c1 = first + ((r + 1) * segments) + s1;
                b.AddQuadFacing(part, a, c, c1, a1, middle);
            }
        }

        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            int last = first + ((rings.Length - 1) * segments);
            FacingTriangle(b, part, bottom, first + s1, first + s, middle);
            FacingTriangle(b, part, top, last + s, last + s1, middle);
        }
    }

    private static void FacingTriangle(MeshBuilder b, int part, int a, int c, int d, Vector3 inside)
    {
        Vector3 pa = b.PositionOf(a), pc = b.PositionOf(c), pd = b.PositionOf(d);
        Vector3 n = Vector3.Cross(pc - pa, pd - pa);
        if (Vector3.Dot(n, ((pa + pc + pd) / 3f) - inside) >= 0f)
        {
            b.AddTriangle(part, a, c, d);
        }
        else
        {
            b.AddTriangle(part, a, d, c);
        }
    }
}
