using CrumpleZone.Game.Content.Vehicles;

namespace CrumpleZone.Game.Content;

/// <summary>
/// Models of the driving scenes' props and road: round things stood on end (cones, barrels,
/// posts, towers) and the road loop, a racetrack-shaped band lying on the ground.
/// </summary>
public static class PropMeshes
{
    /// <summary>
    /// A closed round column about the Y axis from y = 0 up to <paramref name="height"/>, radius
    /// <paramref name="bottomRadius"/> at its foot and <paramref name="topRadius"/> at its top
    /// (a cone when that is 0), with flat caps.
    /// </summary>
    public static Mesh Column(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        var b = new MeshBuilder();
        AddColumn(b, Vector3.Zero, bottomRadius, topRadius, height, segments);
        return b.ToMesh(name);
    }

    /// <summary>A traffic cone: a square foot plate and a tapering body.</summary>
    public static Mesh Cone(float height, string name)
    {
        var b = new MeshBuilder();
        float foot = height * 0.62f;
        b.AddBox(0, new Vector3(0f, height * 0.03f, 0f), new Vector3(foot, height * 0.06f, foot), Quaternion.Identity);
        AddColumn(b, new Vector3(0f, height * 0.06f, 0f), height * 0.24f, height * 0.03f, height * 0.94f, 16);
        return b.ToMesh(name);
    }

    /// <summary>
    /// The road loop: two straights of <paramref name="straight"/> along Z, <paramref name="spacing"/>
    /// apart centre to centre, joined by half circles; a band <paramref name="width"/> wide lying
    /// at y = 0 and centred on the origin. A band with a <paramref name="offset"/> runs beside the
    /// centre line (for the painted lines).
    /// </summary>
    public static Mesh RoadLoop(float straight, float spacing, float width, float offset, string name)
    {
        var b = new MeshBuilder();
        var centre = RoadLoopCentre(straight, spacing);
        int n = centre.Count;
        int start = b.VertexCount;
        float half = width * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var (p, o) = centre[i];
            Vector3 mid = p + (o * offset);
            b.AddVertex(mid - (o * half), new Vector2(0f, i), ColorRgba.White);
            b.AddVertex(mid + (o * half), new Vector2(1f, i), ColorRgba.White);
        }

        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            int a0 = start + (2 * i), a1 = a0 + 1, b0 = start + (2 * j), b1 = b0 + 1;
            b.AddQuadFacing(0, a0, a1, b1, b0, b.PositionOf(a0) - Vector3.UnitY);
        }

        return b.ToMesh(name);
    }

    /// <summary>
    /// The middle of the road loop of <see cref="RoadLoop"/>, point by point counter-clockwise seen from
    /// above (up the +X straight, round the far bend, down the -X straight, round the near bend), each
    /// point with the level unit direction away from the loop's inside.
    /// </summary>
    public static List<(Vector3 Point, Vector3 Out)> RoadLoopCentre(float straight, float spacing)
    {
        float radius = spacing * 0.5f;
        const int arcSteps = 40;
        const int straightSteps = 8;
        var centre = new List<(Vector3 Point, Vector3 Out)>();
        for (int side = 0; side < 2; side++)
        {
            float sign = side == 0 ? 1f : -1f;
            for (int i = 0; i < straightSteps; i++)
            {
                float z = sign * (-straight * 0.5f + (straight * i / straightSteps));
                centre.Add((new Vector3(sign * radius, 0f, z), new Vector3(sign, 0f, 0f)));
            }

            for (int i = 0; i < arcSteps; i++)
            {
                float a = MathF.PI * i / arcSteps;
                var outward = new Vector3(sign * MathF.Cos(a), 0f, sign * MathF.Sin(a));
                centre.Add((new Vector3(0f, 0f, sign * straight * 0.5f) + (outward * radius), outward));
            }
        }

        return centre;
    }

    private static void AddColumn(MeshBuilder b, Vector3 foot, float bottomRadius, float topRadius, float height, int segments)
    {
        Vector3 top = foot + new Vector3(0f, height, 0f);
        Vector3 middle = foot + new Vector3(0f, height * 0.5f, 0f);
        int side = b.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            b.AddVertex(foot + (dir * bottomRadius), new Vector2(s / (float)segments, 0f), ColorRgba.White);
            b.AddVertex(top + (dir * topRadius), new Vector2(s / (float)segments, 1f), ColorRgba.White);
        }

        for (int s = 0; s < segments; s++)
        {
            int s1 = (s + 1) % segments;
            b.AddQuadFacing(0, side + (2 * s), side + (2 * s) + 1, side + (2 * s1) + 1, side + (2 * s1), middle);
        }

        // The caps have vertices of their own, so the rim stays a hard edge.
        for (int cap = 0; cap < 2; cap++)
        {
            Vector3 centre = cap == 0 ? foot : top;
            float r = cap == 0 ? bottomRadius : topRadius;
            if (r <= 0f)
            {
                continue;
            }

            int hub = b.AddVertex(centre);
            int rim = b.VertexCount;
            for (int s = 0; s < segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                b.AddVertex(centre + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r));
            }

            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                b.AddQuadFacing(0, hub, rim + s, rim + s1, rim + s1, middle);
            }
        }
    }
}
