namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// The small fittings a player looks for on a car: wing mirrors, number plates, the grille with
/// its slats and frame, and badges. The grille and badges are laid on the nose or tail of the body
/// like the lamps (<see cref="PartMeshes.FlushLens"/>), in the same frame: origin on the car at
/// (x, y, originZ), a rear fitting turned half a turn about the vertical.
/// </summary>
public static class DetailMeshes
{
    /// <summary>Sub-mesh of a mirror's housing (paint) and of a grille's dark mesh.</summary>
    public const int BodySubMesh = 0;

    /// <summary>Sub-mesh of a mirror's glass and of a grille's slats and frame (bright metal).</summary>
    public const int BrightSubMesh = 1;

    /// <summary>Sub-mesh of a mirror's arm (dark trim).</summary>
    public const int ArmSubMesh = 2;

    /// <summary>
    /// A wing mirror sticking out from its root on the door: a rounded housing, the glass on its
    /// back face, the arm that holds it. Out along +x for the right side, -x for the left.
    /// </summary>
    public static Mesh Mirror(bool left, string name)
    {
        float side = left ? -1f : 1f;
        var b = new MeshBuilder(3);
        var housing = new Vector3(0.17f, 0.105f, 0.085f);
        var centre = new Vector3(side * 0.13f, 0.075f, 0f);
        RoundedBox(b, BodySubMesh, centre, housing, 0.35f);
        b.AddBox(BrightSubMesh, centre + new Vector3(0f, 0f, -(housing.Z * 0.5f) + 0.006f), new Vector3(housing.X * 0.84f, housing.Y * 0.8f, 0.004f), Quaternion.Identity);
        b.AddBox(ArmSubMesh, new Vector3(side * 0.035f, 0.03f, 0.01f), new Vector3(0.08f, 0.035f, 0.05f), Quaternion.Identity);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A number plate facing +z: the printed face (its UVs 0 to 1, read left to right by someone
    /// looking at it) on sub-mesh 0 and a thin dark back on sub-mesh 1.
    /// </summary>
    public static Mesh Plate(float width, float height, string name)
    {
        var b = new MeshBuilder(2);
        const float thickness = 0.006f;
        float hx = width * 0.5f, hy = height * 0.5f;
        int p0 = b.AddVertex(new Vector3(hx, -hy, thickness), new Vector2(0f, 0f), ColorRgba.White);
        int p1 = b.AddVertex(new Vector3(-hx, -hy, thickness), new Vector2(1f, 0f), ColorRgba.White);
        int p2 = b.AddVertex(new Vector3(-hx, hy, thickness), new Vector2(1f, 1f), ColorRgba.White);
        int p3 = b.AddVertex(new Vector3(hx, hy, thickness), new Vector2(0f, 1f), ColorRgba.White);
        b.AddQuadFacing(0, p0, p1, p2, p3, Vector3.Zero);
        b.AddBox(1, new Vector3(0f, 0f, thickness * 0.4f), new Vector3(width + 0.01f, height + 0.01f, thickness * 0.8f), Quaternion.Identity);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A grille on the nose centred at (0, <paramref name="y"/>): a dark mesh just proud of the
    /// skin, <paramref name="slats"/> bright bars across it and a bright frame round it, every
    /// piece following the curve of the nose.
    /// </summary>
    public static Mesh Grille(BodyShape shape, float y, float width, float height, int slats, float originZ, string name)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var b = new MeshBuilder(2);
        var origin = new Vector3(0f, y, originZ);
        float hx = width * 0.5f, hy = height * 0.5f;
        const float frame = 0.018f;
        Patch(b, shape, BodySubMesh, origin, true, -hx, hx, y - hy, y + hy, 0.003f);
        for (int i = 0; i < slats; i++)
        {
            float sy = y - hy + (height * (i + 1f) / (slats + 1f));
            Patch(b, shape, BrightSubMesh, origin, true, -hx, hx, sy - 0.005f, sy + 0.005f, 0.009f);
        }

        Patch(b, shape, BrightSubMesh, origin, true, -hx - frame, hx + frame, y + hy, y + hy + frame, 0.011f);
        Patch(b, shape, BrightSubMesh, origin, true, -hx - frame, hx + frame, y - hy - frame, y - hy, 0.011f);
        Patch(b, shape, BrightSubMesh, origin, true, -hx - frame, -hx, y - hy, y + hy, 0.011f);
        Patch(b, shape, BrightSubMesh, origin, true, hx, hx + frame, y - hy, y + hy, 0.011f);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A bright rubbing strip across the middle of a bumper bar from <see cref="PartMeshes.Bumper"/>
    /// of the same <paramref name="width"/>, <paramref name="depth"/> and <paramref name="bow"/>,
    /// along its face a little above its middle line, in the bumper's own frame.
    /// </summary>
    public static Mesh BumperStrip(float width, float height, float depth, float bow, string name)
    {
        var b = new MeshBuilder();
        const int along = 16;
        const float proud = 0.004f, thickness = 0.006f, share = 0.62f;
        float y0 = height * 0.1f, y1 = y0 + MathF.Max(0.014f, height * 0.09f);
        var rows = new int[along + 1, 4];
        for (int i = 0; i <= along; i++)
        {
            float t = ((i / (float)along * 2f) - 1f) * share;
            float x = t * width * 0.5f;
            float z = (-bow * MathF.Pow(MathF.Abs(t) / 0.9f, 4f)) + (0.5f * depth * 0.97f) + proud;
            rows[i, 0] = b.AddVertex(new Vector3(x, y0, z - thickness), Vector2.Zero, ColorRgba.White);
            rows[i, 1] = b.AddVertex(new Vector3(x, y0, z), Vector2.Zero, ColorRgba.White);
            rows[i, 2] = b.AddVertex(new Vector3(x, y1, z), Vector2.Zero, ColorRgba.White);
            rows[i, 3] = b.AddVertex(new Vector3(x, y1, z - thickness), Vector2.Zero, ColorRgba.White);
        }

        for (int i = 0; i < along; i++)
        {
            var inside = new Vector3(((i + 0.5f) / along * 2f - 1f) * share * width * 0.5f, (y0 + y1) * 0.5f, 0f);
            for (int k = 0; k < 3; k++)
            {
                b.AddQuadFacing(0, rows[i, k], rows[i + 1, k], rows[i + 1, k + 1], rows[i, k + 1], inside);
            }
        }

        return b.ToMesh(name);
    }

    /// <summary>A small bright badge on the nose or tail centred at (0, <paramref name="y"/>).</summary>
    public static Mesh Badge(BodyShape shape, float y, float width, float height, bool front, float originZ, string name)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var b = new MeshBuilder();
        Patch(b, shape, 0, new Vector3(0f, y, originZ), front, -width * 0.5f, width * 0.5f, y - (height * 0.5f), y + (height * 0.5f), 0.014f);
        return b.ToMesh(name);
    }

    // A thin slab on the nose (or tail) between two widths and two heights, its face standing
    // `proud` off the skin and its back on it, in the fitting's frame.
    private static void Patch(MeshBuilder b, BodyShape shape, int sub, Vector3 origin, bool front, float x0, float x1, float y0, float y1, float proud)
    {
        const int across = 8, up = 2;
        float outward = front ? 1f : -1f;
        Vector3 Local(Vector3 car)
        {
            Vector3 d = car - origin;
            return front ? d : new Vector3(-d.X, d.Y, -d.Z);
        }

        var face = new int[across + 1, up + 1];
        var back = new int[across + 1, up + 1];
        for (int i = 0; i <= across; i++)
        {
            for (int j = 0; j <= up; j++)
            {
                float x = x0 + ((x1 - x0) * i / across), y = y0 + ((y1 - y0) * j / up);
                float z = shape.EndZ(x, y, front);
                var uv = new Vector2(i / (float)across, j / (float)up);
                face[i, j] = b.AddVertex(Local(new Vector3(x, y, z + (outward * proud))), uv, ColorRgba.White);
                back[i, j] = b.AddVertex(Local(new Vector3(x, y, z - (outward * 0.004f))), uv, ColorRgba.White);
            }
        }

        Vector3 middle = Local(new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, shape.EndZ((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, front)));
        Vector3 behind = middle - new Vector3(0f, 0f, 0.3f);
        Vector3 ahead = middle + new Vector3(0f, 0f, 0.3f);
        for (int i = 0; i < across; i++)
        {
            for (int j = 0; j < up; j++)
            {
                b.AddQuadFacing(sub, face[i, j], face[i + 1, j], face[i + 1, j + 1], face[i, j + 1], behind);
                b.AddQuadFacing(sub, back[i, j], back[i + 1, j], back[i + 1, j + 1], back[i, j + 1], ahead);
            }
        }

        for (int i = 0; i < across; i++)
        {
            b.AddQuadFacing(sub, face[i, 0], face[i + 1, 0], back[i + 1, 0], back[i, 0], middle);
            b.AddQuadFacing(sub, face[i, up], face[i + 1, up], back[i + 1, up], back[i, up], middle);
        }

        for (int j = 0; j < up; j++)
        {
            b.AddQuadFacing(sub, face[0, j], face[0, j + 1], back[0, j + 1], back[0, j], middle);
            b.AddQuadFacing(sub, face[across, j], face[across, j + 1], back[across, j + 1], back[across, j], middle);
        }
    }

    // A box with rounded edges and corners: a superellipsoid, squarer as `round` falls.
    private static void RoundedBox(MeshBuilder b, int sub, Vector3 centre, Vector3 size, float round)
    {
        const int rings = 10, segments = 16;
        var idx = new int[rings + 1, segments];
        for (int i = 0; i <= rings; i++)
        {
            float lat = (MathF.PI * i / rings) - (MathF.PI * 0.5f);
            float cl = MathF.Cos(lat), sl = MathF.Sin(lat);
            for (int j = 0; j < segments; j++)
            {
                float lon = 2f * MathF.PI * j / segments;
                float co = MathF.Cos(lon), so = MathF.Sin(lon);
                float x = Signed(cl, round) * Signed(co, round);
                float y = Signed(sl, round);
                float z = Signed(cl, round) * Signed(so, round);
                idx[i, j] = b.AddVertex(centre + (new Vector3(x, y, z) * size * 0.5f), new Vector2(j / (float)segments, i / (float)rings), ColorRgba.White);
            }
        }

        for (int i = 0; i < rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int j1 = (j + 1) % segments;
                b.AddQuadFacing(sub, idx[i, j], idx[i + 1, j], idx[i + 1, j1], idx[i, j1], centre);
            }
        }
    }

    private static float Signed(float v, float power) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), power);
}
