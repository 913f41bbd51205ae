namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// What a player sees through a car's windows: the cabin's lining (floor, door cards and
/// bulkheads facing inwards, so the far side of the cabin is solid while the near side of the
/// body stays in the way, and the headlining under the roof), the dashboard, the front seats with their headrests, a rear bench,
/// and the steering wheel on its column on the left. Sub-mesh 0 is the dark plastic, sub-mesh 1
/// the cloth of the seats and the headlining. Built in the car's frame.
/// </summary>
public static class InteriorMeshes
{
    /// <summary>Sub-mesh of the lining, dashboard and steering wheel.</summary>
    public const int PlasticSubMesh = 0;

    /// <summary>Sub-mesh of the seats.</summary>
    public const int ClothSubMesh = 1;

    /// <summary>
    /// The cabin of <paramref name="shape"/> from its windscreen back to <paramref name="rear"/>
    /// (a share of the length): with a rear bench when <paramref name="rearSeats"/>.
    /// </summary>
    public static Mesh Cabin(BodyShape shape, float rear, bool rearSeats, string name)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var p = shape.Profile;
        var b = new MeshBuilder(2);
        float front = p.windscreenBase + 0.02f;
        float zFront = shape.Z(front), zRear = shape.Z(rear);
        float mid = (front + rear) * 0.5f;
        float half = MathF.Min(shape.HalfWidthAt(front, p.beltHeight), MathF.Min(shape.HalfWidthAt(mid, p.beltHeight), shape.HalfWidthAt(rear, p.beltHeight))) - 0.06f;
        float floor = MathF.Max(shape.Bottom(mid), p.groundClearance) + 0.1f;
        float lining = p.beltHeight + 0.02f;

        // The lining: an open box seen from inside, up to the window line, where the glass leans
        // in; above it the headlining under the roof.
        InsideBox(b, new Vector3(0f, (floor + lining) * 0.5f, (zFront + zRear) * 0.5f), new Vector3(half * 2f, lining - floor, zFront - zRear));
        float roofHalf = (shape.HalfWidthAt((p.roofFront + p.roofRear) * 0.5f, p.roofHeight - 0.08f) * 0.9f) - 0.03f;
        if (roofHalf > 0.1f)
        {
            float roof = p.roofHeight - 0.06f, zr0 = shape.Z(p.roofFront + 0.01f), zr1 = shape.Z(p.roofRear - 0.01f);
            int h0 = b.AddVertex(new Vector3(-roofHalf, roof, zr0), Vector2.Zero, ColorRgba.White);
            int h1 = b.AddVertex(new Vector3(roofHalf, roof, zr0), Vector2.Zero, ColorRgba.White);
            int h2 = b.AddVertex(new Vector3(roofHalf, roof, zr1), Vector2.Zero, ColorRgba.White);
            int h3 = b.AddVertex(new Vector3(-roofHalf, roof, zr1), Vector2.Zero, ColorRgba.White);
            b.AddQuadFacing(ClothSubMesh, h0, h1, h2, h3, new Vector3(0f, roof + 1f, (zr0 + zr1) * 0.5f));
        }

        // The dashboard under the windscreen, and the binnacle on the driver's side.
        float belt = p.beltHeight;
        float dashDepth = MathF.Min(0.42f, (zFront - zRear) * 0.3f);
        float dashZ = zFront - (dashDepth * 0.5f);
        b.AddBox(PlasticSubMesh, new Vector3(0f, belt - 0.09f, dashZ), new Vector3(half * 2f, 0.26f, dashDepth), Quaternion.Identity);
        float driver = -half * 0.48f;
        b.AddBox(PlasticSubMesh, new Vector3(driver, belt + 0.06f, dashZ - (dashDepth * 0.3f)), new Vector3(0.32f, 0.06f, 0.14f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f));

        // Seats: the fronts a little behind the dashboard, a bench behind them.
        float seatZ = zFront - dashDepth - MathF.Min(0.75f, (zFront - zRear) * 0.4f);
        float cushion = floor + MathF.Max(0.18f, (belt - floor) * 0.45f);
        foreach (float x in (ReadOnlySpan<float>)[driver, -driver])
        {
            Seat(b, new Vector3(x, cushion, seatZ), 0.48f, belt, Headroom(shape, shape.F(seatZ - 0.3f), MathF.Abs(x) + 0.18f));
        }

        if (rearSeats)
        {
            float benchZ = seatZ - 0.8f;
            if (benchZ - 0.3f > zRear)
            {
                Seat(b, new Vector3(0f, cushion, benchZ), (half * 2f) - 0.12f, belt, Headroom(shape, shape.F(benchZ - 0.3f), half * 0.8f));
            }
        }

        SteeringWheel(b, new Vector3(driver, belt + 0.03f, dashZ - (dashDepth * 0.5f) - 0.18f));
        return b.ToMesh(name);
    }

    // The height under the glass and roof at f, x out from the middle: the top of a seat stays below it.
    private static float Headroom(BodyShape shape, float f, float x)
    {
        float y = shape.Top(f) - 0.05f;
        while (y > shape.Profile.beltHeight && shape.HalfWidthAt(f, y) < x + 0.04f)
        {
            y -= 0.01f;
        }

        return y - 0.04f;
    }

    private static void Seat(MeshBuilder b, Vector3 at, float width, float belt, float headroom)
    {
        var recline = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.22f);
        bool headrest = width < 0.7f;
        float top = headroom - (headrest ? 0.15f : 0f);
        float back = Math.Clamp(MathF.Min(belt - at.Y + 0.12f, top - at.Y), 0.3f, 0.58f);
        b.AddBox(ClothSubMesh, at, new Vector3(width, 0.12f, 0.5f), Quaternion.Identity);
        b.AddBox(ClothSubMesh, at + new Vector3(0f, back * 0.5f, -0.25f - (back * 0.1f)), new Vector3(width, back, 0.12f), recline);
        if (headrest)
        {
            b.AddBox(ClothSubMesh, at + new Vector3(0f, back + 0.07f, -0.25f - (back * 0.22f)), new Vector3(width * 0.55f, 0.15f, 0.1f), recline);
        }
    }

    private static void SteeringWheel(MeshBuilder b, Vector3 centre)
    {
        const int around = 24, tube = 6;
        const float radius = 0.18f, thickness = 0.018f;

        // The rim faces the driver, its top leaning towards the windscreen.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f);
        var idx = new int[around, tube];
        for (int i = 0; i < around; i++)
        {
            float a = 2f * MathF.PI * i / around;
            var ring = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            for (int j = 0; j < tube; j++)
            {
                float t = 2f * MathF.PI * j / tube;
                Vector3 local = (ring * (radius + (thickness * MathF.Cos(t)))) + new Vector3(0f, 0f, thickness * MathF.Sin(t));
                idx[i, j] = b.AddVertex(centre + Vector3.Transform(local, turn), Vector2.Zero, ColorRgba.White);
            }
        }

        for (int i = 0; i < around; i++)
        {
            int i1 = (i + 1) % around;
            for (int j = 0; j < tube; j++)
            {
                int j1 = (j + 1) % tube;
                float a = 2f * MathF.PI * (i + 0.5f) / around;
                Vector3 core = centre + Vector3.Transform(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * radius, turn);
                b.AddQuadFacing(PlasticSubMesh, idx[i, j], idx[i1, j], idx[i1, j1], idx[i, j1], core);
            }
        }

        // The hub and the column into the dashboard.
        b.AddBox(PlasticSubMesh, centre, new Vector3(0.09f, 0.07f, 0.05f), turn);
        b.AddBox(PlasticSubMesh, centre + Vector3.Transform(new Vector3(0f, 0f, 0.14f), turn), new Vector3(0.05f, 0.05f, 0.26f), turn);
        b.AddBox(PlasticSubMesh, centre + Vector3.Transform(new Vector3(0f, -radius * 0.5f, 0f), turn), new Vector3(0.03f, radius, 0.02f), turn);
    }

    // A box without a lid whose faces look inwards: each face wound to face away from a point beyond it.
    private static void InsideBox(MeshBuilder b, Vector3 centre, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int a = 0; a < 3; a++)
        {
            Vector3 n = axes[a], u = axes[(a + 1) % 3], v = axes[(a + 2) % 3];
            float hn = Vector3.Dot(h, n), hu = Vector3.Dot(h, u), hv = Vector3.Dot(h, v);
            for (int sign = -1; sign <= 1; sign += 2)
            {
                if (a == 1 && sign > 0)
                {
                    continue;
                }

                Vector3 c = centre + (n * (sign * hn));
                int p0 = b.AddVertex(c - (u * hu) - (v * hv), Vector2.Zero, ColorRgba.White);
                int p1 = b.AddVertex(c + (u * hu) - (v * hv), Vector2.Zero, ColorRgba.White);
                int p2 = b.AddVertex(c + (u * hu) + (v * hv), Vector2.Zero, ColorRgba.White);
                int p3 = b.AddVertex(c - (u * hu) + (v * hv), Vector2.Zero, ColorRgba.White);
                b.AddQuadFacing(PlasticSubMesh, p0, p1, p2, p3, c + (n * (sign * 10f)));
            }
        }
    }
}
