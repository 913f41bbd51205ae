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
        float screen = p.windscreenBase + 0.02f;
        float mid = (screen + rear) * 0.5f;
        float lining = p.beltHeight + 0.02f;
        float half = MathF.Min(shape.HalfWidthAt(mid, lining + 0.01f), shape.HalfWidthAt(rear, lining + 0.01f)) - 0.06f;
        float floor = MathF.Max(shape.Bottom(mid), p.groundClearance) + 0.1f;
        float belt = p.beltHeight;
        float dashTop = belt + 0.04f;

        // The cabin starts where the shell under the windscreen has room for the lining and the
        // dashboard; a sloping cover (the scuttle) closes the gap to the glass in front of it.
        float front = screen;
        while ((shape.HalfWidthAt(front, lining + 0.01f) < half + 0.03f || shape.Top(front) < dashTop + 0.04f) && front < mid)
        {
            front += 0.002f;
        }

        float zFront = shape.Z(front), zRear = shape.Z(rear);

        // The lining: an open box seen from inside, up to the window line, where the glass leans
        // in; above it the headlining under the roof. Over the rear wheels the floor steps up:
        // the shell's underside rises over the arches all across the car.
        float arch = p.rearAxle - (p.archRadius / p.length) - 0.01f;
        float zStep = shape.Z(MathF.Min(arch, rear));
        float raised = MathF.Max(floor, p.axleHeight + p.archRadius + 0.03f);
        bool step = arch < rear && raised > floor;
        // The section rounds in towards the floor, so the tub narrows with it.
        float lowHalf = MathF.Min(half, NarrowestAt(shape, front, MathF.Min(arch, rear), floor + 0.02f) - 0.04f);
        InsideTub(b, zFront, zStep, floor, lining, lowHalf, half, step ? Face.Back : Face.None);
        if (step)
        {
            float raisedHalf = MathF.Min(half, NarrowestAt(shape, arch, rear, raised + 0.02f) - 0.04f);
            InsideTub(b, zStep, zRear, raised, lining, raisedHalf, half, Face.Front);
            float stepHalf = lowHalf + ((half - lowHalf) * Math.Clamp((raised - floor) / (lining - floor), 0f, 1f));
            int r0 = b.AddVertex(new Vector3(-lowHalf, floor, zStep), Vector2.Zero, ColorRgba.White);
            int r1 = b.AddVertex(new Vector3(lowHalf, floor, zStep), Vector2.Zero, ColorRgba.White);
            int r2 = b.AddVertex(new Vector3(MathF.Min(stepHalf, raisedHalf), raised, zStep), Vector2.Zero, ColorRgba.White);
            int r3 = b.AddVertex(new Vector3(-MathF.Min(stepHalf, raisedHalf), raised, zStep), Vector2.Zero, ColorRgba.White);
            b.AddQuadFacing(PlasticSubMesh, r0, r1, r2, r3, new Vector3(0f, (floor + raised) * 0.5f, zStep - 1f));
        }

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
        float zDash = zFront;
        float dashDepth = MathF.Min(0.42f, (zDash - zRear) * 0.3f);
        float dashZ = zDash - (dashDepth * 0.5f);
        b.AddBox(PlasticSubMesh, new Vector3(0f, dashTop - 0.13f, dashZ), new Vector3(half * 2f, 0.26f, dashDepth), Quaternion.Identity);
        if (front > screen + 0.004f)
        {
            float low = shape.Top(screen) - 0.06f;
            float screenHalf = MathF.Max(0.05f, shape.HalfWidthAt(screen, low + 0.03f) * 0.8f);
            float zScreen = shape.Z(screen);
            int s0 = b.AddVertex(new Vector3(-half, dashTop, zDash), Vector2.Zero, ColorRgba.White);
            int s1 = b.AddVertex(new Vector3(half, dashTop, zDash), Vector2.Zero, ColorRgba.White);
            int s2 = b.AddVertex(new Vector3(screenHalf, low, zScreen), Vector2.Zero, ColorRgba.White);
            int s3 = b.AddVertex(new Vector3(-screenHalf, low, zScreen), Vector2.Zero, ColorRgba.White);
            b.AddQuadFacing(PlasticSubMesh, s0, s1, s2, s3, new Vector3(0f, low - 1f, (zDash + zScreen) * 0.5f));
        }
        float driver = -half * 0.48f;
        b.AddBox(PlasticSubMesh, new Vector3(driver, belt + 0.06f, dashZ - (dashDepth * 0.3f)), new Vector3(0.32f, 0.06f, 0.14f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f));

        // Seats: the fronts a little behind the dashboard, a bench behind them.
        float seatZ = zDash - dashDepth - MathF.Min(0.75f, (zDash - zRear) * 0.4f);
        if (step)
        {
            // A front seat's back stays ahead of the step over the rear wheels.
            seatZ = MathF.Max(seatZ, zStep + 0.45f);
        }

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
                float seat = step && benchZ - 0.25f < zStep ? MathF.Max(cushion, raised + 0.08f) : cushion;
                Seat(b, new Vector3(0f, seat, benchZ), (half * 2f) - 0.12f, belt, Headroom(shape, shape.F(benchZ - 0.3f), half * 0.8f));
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

    // The narrowest half width of the shell at height y between two places along it.
    private static float NarrowestAt(BodyShape shape, float f0, float f1, float y)
    {
        float narrowest = float.MaxValue;
        for (int i = 0; i <= 8; i++)
        {
            narrowest = MathF.Min(narrowest, shape.HalfWidthAt(f0 + ((f1 - f0) * i / 8f), y));
        }

        return narrowest;
    }

    // An open tub seen from inside, its floor `lowHalf` and its top `topHalf` either side of the
    // middle, less the ends left out: each face wound to face away from a point beyond it.
    private static void InsideTub(MeshBuilder b, float zFront, float zBack, float floor, float top, float lowHalf, float topHalf, Face leftOut)
    {
        Vector3 Corner(float side, bool up, bool front) =>
            new(side * (up ? topHalf : lowHalf), up ? top : floor, front ? zFront : zBack);

        void Quad(Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector3 beyond)
        {
            int i0 = b.AddVertex(a, Vector2.Zero, ColorRgba.White);
            int i1 = b.AddVertex(bb, Vector2.Zero, ColorRgba.White);
            int i2 = b.AddVertex(c, Vector2.Zero, ColorRgba.White);
            int i3 = b.AddVertex(d, Vector2.Zero, ColorRgba.White);
            b.AddQuadFacing(PlasticSubMesh, i0, i1, i2, i3, beyond);
        }

        float zMid = (zFront + zBack) * 0.5f, yMid = (floor + top) * 0.5f;
        Quad(Corner(-1f, false, true), Corner(1f, false, true), Corner(1f, false, false), Corner(-1f, false, false), new Vector3(0f, floor - 10f, zMid));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Quad(Corner(side, false, true), Corner(side, true, true), Corner(side, true, false), Corner(side, false, false), new Vector3(side * 10f, yMid, zMid));
        }

        if ((leftOut & Face.Front) == 0)
        {
            Quad(Corner(-1f, false, true), Corner(1f, false, true), Corner(1f, true, true), Corner(-1f, true, true), new Vector3(0f, yMid, zFront + 10f));
        }

        if ((leftOut & Face.Back) == 0)
        {
            Quad(Corner(-1f, false, false), Corner(1f, false, false), Corner(1f, true, false), Corner(-1f, true, false), new Vector3(0f, yMid, zBack - 10f));
        }
    }

    [Flags]
    private enum Face
    {
        None = 0,
        Front = 1,
        Back = 2,
    }
}
