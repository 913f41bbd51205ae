namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// The loose-fitting parts of a car and its small fittings: bumpers, lamps, light bars, and
/// panels (bonnet, doors, boot lid, tailgate) cut from the body surface itself and given a
/// thickness, so a panel sits flush on the shell and is solid from both sides once it is torn off.
/// Every model is centred on its own origin;
/// <see cref="Panel(BodyShape, float, float, float, float, float, float, string, Vector2, out Vector3)"/>
/// hands back where that origin sits on the car.
/// </summary>
public static class PartMeshes
{
    /// <summary>
    /// A panel over the skin between two places along the length and two section angles,
    /// standing <paramref name="offset"/> proud of the shell. The model's origin is the skin point
    /// at <paramref name="pivot"/> (shares of the two ranges), which is where its hinge goes;
    /// <paramref name="origin"/> is that point on the car.
    /// </summary>
    public static Mesh Panel(BodyShape shape, float f0, float f1, float angle0, float angle1, float offset, float thickness, string name, Vector2 pivot, out Vector3 origin) =>
        Panel(shape, f0, f1, (_, t) => angle0 + ((angle1 - angle0) * t), offset, thickness, name, pivot, out origin);

    /// <summary>
    /// A panel on the side of the body between two heights, which it keeps along its whole length
    /// however the section changes: a door whose top edge follows the window line. The right side
    /// unless <paramref name="left"/>.
    /// </summary>
    public static Mesh SidePanel(BodyShape shape, float f0, float f1, float bottom, float top, bool left, float offset, float thickness, string name, Vector2 pivot, out Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(shape);
        return Panel(
            shape,
            f0,
            f1,
            (f, t) =>
            {
                float a = shape.AngleAtHeight(f, bottom + ((top - bottom) * t));
                return left ? MathF.PI - a : a;
            },
            offset,
            thickness,
            name,
            pivot,
            out origin);
    }

    private static Mesh Panel(BodyShape shape, float f0, float f1, Func<float, float, float> angleAt, float offset, float thickness, string name, Vector2 pivot, out Vector3 origin)
    {
        ArgumentNullException.ThrowIfNull(shape);
        const int along = 24, round = 20;
        var outer = new Vector3[along + 1, round + 1];
        var inner = new Vector3[along + 1, round + 1];
        for (int i = 0; i <= along; i++)
        {
            float f = f0 + ((f1 - f0) * i / along);
            for (int j = 0; j <= round; j++)
            {
                float a = angleAt(f, j / (float)round);
                Vector3 p = shape.Point(f, a);
                Vector3 n = shape.Normal(f, a);
                outer[i, j] = p + (n * offset);
                inner[i, j] = p + (n * (offset - thickness));
            }
        }

        float pf = f0 + ((f1 - f0) * pivot.X), pa = angleAt(pf, pivot.Y);
        origin = shape.Point(pf, pa) + (shape.Normal(pf, pa) * offset);
        Vector3 centre = origin;
        var b = new MeshBuilder();
        var o = new int[along + 1, round + 1];
        var n2 = new int[along + 1, round + 1];

        // The skin's own coordinates, unwrapped along the panel so a panel across v's wrap does not
        // smear the whole texture over one row: the paint's shut lines then fall on its edges.
        float v0 = BodyMeshGenerator.SkinUv(f0, angleAt(f0, 0f)).Y;
        for (int i = 0; i <= along; i++)
        {
            float f = f0 + ((f1 - f0) * i / along);
            for (int j = 0; j <= round; j++)
            {
                float v = (angleAt(f, j / (float)round) + (MathF.PI * 0.5f)) / (2f * MathF.PI);
                var uv = new Vector2(f, v - MathF.Round(v - v0));
                o[i, j] = b.AddVertex(outer[i, j] - centre, uv, ColorRgba.White);
                n2[i, j] = b.AddVertex(inner[i, j] - centre, uv, ColorRgba.White);
            }
        }

        for (int i = 0; i < along; i++)
        {
            for (int j = 0; j < round; j++)
            {
                Vector3 inside = (inner[i, j] + inner[i + 1, j + 1]) * 0.5f - centre;
                Vector3 outside = (outer[i, j] + outer[i + 1, j + 1]) * 0.5f - centre;
                b.AddQuadFacing(0, o[i, j], o[i + 1, j], o[i + 1, j + 1], o[i, j + 1], inside);
                b.AddQuadFacing(0, n2[i, j], n2[i + 1, j], n2[i + 1, j + 1], n2[i, j + 1], outside);
            }
        }

        // Edges: a strip round the rim joins the outer face to the inner one.
        for (int i = 0; i < along; i++)
        {
            Edge(b, o[i, 0], o[i + 1, 0], n2[i + 1, 0], n2[i, 0], (outer[i, 1] - centre));
            Edge(b, o[i, round], o[i + 1, round], n2[i + 1, round], n2[i, round], (outer[i, round - 1] - centre));
        }

        for (int j = 0; j < round; j++)
        {
            Edge(b, o[0, j], o[0, j + 1], n2[0, j + 1], n2[0, j], (outer[1, j] - centre));
            Edge(b, o[along, j], o[along, j + 1], n2[along, j + 1], n2[along, j], (outer[along - 1, j] - centre));
        }

        return b.ToMesh(name);
    }

    /// <summary>A bumper bar: rounded section, its ends rounded off, bowed back by <paramref name="bow"/> at nine tenths of its half width.</summary>
    public static Mesh Bumper(float width, float height, float depth, float bow, string name)
    {
        var b = new MeshBuilder();
        const int along = 48, round = 24;
        var idx = new int[along + 1, round];
        for (int i = 0; i <= along; i++)
        {
            float t = (i / (float)along * 2f) - 1f;
            float x = t * width * 0.5f;

            // The ends pinch to a vertical line, rounding the bar off like the body's nose and tail.
            float ends = MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(MathF.Abs(t), 8f)), 1f / 8f);
            float zBow = -bow * MathF.Pow(MathF.Abs(t) / 0.9f, 4f);
            for (int j = 0; j < round; j++)
            {
                float a = 2f * MathF.PI * j / round;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                float z = zBow + (0.5f * depth * ends * MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.5f));
                float y = 0.5f * height * MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.5f);
                idx[i, j] = b.AddVertex(new Vector3(x, y, z), new Vector2(i / (float)along, j / (float)round), ColorRgba.White);
            }
        }

        for (int i = 0; i < along; i++)
        {
            for (int j = 0; j < round; j++)
            {
                int j1 = (j + 1) % round;
                float t = ((i + 0.5f) / along * 2f) - 1f;
                Vector3 axis = new(t * width * 0.5f, 0f, -bow * MathF.Pow(MathF.Abs(t) / 0.9f, 4f));
                b.AddQuadFacing(0, idx[i, j], idx[i + 1, j], idx[i + 1, j1], idx[i, j1], axis);
            }
        }

        return b.ToMesh(name);
    }

    /// <summary>A lamp lens: a small box, the simplest shape that reads as a lamp from every side.</summary>
    public static Mesh Lamp(Vector3 size, string name)
    {
        var b = new MeshBuilder();
        b.AddBox(0, Vector3.Zero, size, Quaternion.Identity);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A lamp lens laid flush on the nose (or the tail) of the body: a rounded-rectangle outline
    /// <paramref name="width"/> by <paramref name="height"/> centred <paramref name="x"/> across and
    /// <paramref name="y"/> up, its face following the skin a few millimetres proud, closed by a thin
    /// back. Built in the lamp object's own frame: origin on the car at (x, y, <paramref name="originZ"/>),
    /// and for a rear lamp turned half a turn about the vertical, as the assembler places it. UVs run
    /// 0 to 1 across the lens, so the renderer can make its middle glow brightest.
    /// </summary>
    public static Mesh FlushLens(BodyShape shape, float x, float y, float width, float height, bool front, float originZ, string name)
    {
        ArgumentNullException.ThrowIfNull(shape);
        const int across = 10, up = 6;
        const float proud = 0.004f, depth = 0.012f;
        float outward = front ? 1f : -1f;
        Vector3 origin = new(x, y, originZ);
        Vector3 Local(Vector3 car)
        {
            Vector3 d = car - origin;
            return front ? d : new Vector3(-d.X, d.Y, -d.Z);
        }

        var b = new MeshBuilder();
        var face = new int[across + 1, up + 1];
        var back = new int[across + 1, up + 1];
        for (int i = 0; i <= across; i++)
        {
            for (int j = 0; j <= up; j++)
            {
                float s = (i / (float)across * 2f) - 1f, t = (j / (float)up * 2f) - 1f;

                // Square to a rounded square: points on the square's rim move in onto a squircle.
                float rim = MathF.Max(MathF.Abs(s), MathF.Abs(t));
                float reach = MathF.Pow(MathF.Pow(MathF.Abs(s), 4f) + MathF.Pow(MathF.Abs(t), 4f), 0.25f);
                float k = reach > 1e-6f ? rim / reach : 1f;
                float px = x + (s * k * width * 0.5f), py = y + (t * k * height * 0.5f);
                float pz = shape.EndZ(px, py, front) + (outward * proud);
                var uv = new Vector2((s * k * 0.5f) + 0.5f, (t * k * 0.5f) + 0.5f);
                face[i, j] = b.AddVertex(Local(new Vector3(px, py, pz)), uv, ColorRgba.White);
                back[i, j] = b.AddVertex(Local(new Vector3(px, py, pz - (outward * depth))), uv, ColorRgba.White);
            }
        }

        Vector3 middle = Local(new Vector3(x, y, shape.EndZ(x, y, front)));
        Vector3 behind = middle - new Vector3(0f, 0f, 0.2f);
        Vector3 ahead = middle + new Vector3(0f, 0f, 0.2f);
        for (int i = 0; i < across; i++)
        {
            for (int j = 0; j < up; j++)
            {
                b.AddQuadFacing(0, face[i, j], face[i + 1, j], face[i + 1, j + 1], face[i, j + 1], behind);
                b.AddQuadFacing(0, back[i, j], back[i + 1, j], back[i + 1, j + 1], back[i, j + 1], ahead);
            }
        }

        for (int i = 0; i < across; i++)
        {
            b.AddQuadFacing(0, face[i, 0], face[i + 1, 0], back[i + 1, 0], back[i, 0], middle);
            b.AddQuadFacing(0, face[i, up], face[i + 1, up], back[i + 1, up], back[i, up], middle);
        }

        for (int j = 0; j < up; j++)
        {
            b.AddQuadFacing(0, face[0, j], face[0, j + 1], back[0, j + 1], back[0, j], middle);
            b.AddQuadFacing(0, face[across, j], face[across, j + 1], back[across, j + 1], back[across, j], middle);
        }

        return b.ToMesh(name);
    }

    /// <summary>A round lamp lens facing along z.</summary>
    public static Mesh RoundLamp(float radius, float depth, string name)
    {
        var b = new MeshBuilder();
        Span<Vector2> disc =
        [
            new(-depth * 0.5f, 0.002f),
            new(depth * 0.5f, 0.002f),
            new(depth * 0.5f, radius),
            new(-depth * 0.5f, radius),
        ];
        b.AddRevolvedX(0, Vector3.Zero, disc, 20, ColorRgba.White);
        var mesh = b.ToMesh(name);

        // Built round the x axis; turned a quarter so the lens faces forward.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = Vector3.Transform(v[i], turn);
        }

        mesh.Vertices = v;
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The base of a roof light bar: a long low box the coloured lamps sit on.</summary>
    public static Mesh LightBarBase(float width, float height, float depth, string name) =>
        Lamp(new Vector3(width, height, depth), name);

    private static void Edge(MeshBuilder b, int a, int c, int d, int e, Vector3 inside) =>
        b.AddQuadFacing(0, a, c, d, e, inside);
}
