using CrumpleZone.Game.Career;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Scenes.Components;
using static CrumpleZone.Game.Scenes.EventCourseKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The proving ground's events and their courses: the crash test's lane and barrier north-east of
/// the loop, the jump's run-up, ramp and landing zone with distance posts north-west of it, and the
/// time trial's start gantry and gates round the loop itself; a glowing pad behind each start, the
/// options list, the career screen and the wreck bonus.
/// </summary>
internal static class ProvingGroundEvents
{
    /// <summary>The crash test's start, north-east of the loop between the grandstand and the jump road.</summary>
    public static readonly Vector3 CrashTestStart = new(72f, 0.05f, 100f);

    /// <summary>The crash test's heading, degrees: east, down its lane to the barrier.</summary>
    public const float CrashTestYaw = 90f;

    /// <summary>Metres from the crash test's start to the barrier's face.</summary>
    public const float CrashTestRunUp = 85f;

    /// <summary>The jump's start, north-west of the loop between the offices and the runway.</summary>
    public static readonly Vector3 JumpStart = new(-58f, 0.05f, 36f);

    /// <summary>The jump's heading, degrees: north, up its run-up to the ramp.</summary>
    public const float JumpYaw = 0f;

    /// <summary>Metres from the jump's start to the ramp's foot.</summary>
    public const float JumpRunUp = 66f;

    /// <summary>Length of the landing zone beyond the lip, metres (the fence stands a little beyond).</summary>
    public const float JumpLanding = 66f;

    /// <summary>The time trial's start on the loop's west straight, in its outer lane facing south (-Z), just behind the finish line.</summary>
    public static readonly Vector3 LapStart = new(-(LoopSpacing * 0.5f) - ProvingGroundScene.LaneOffset, 0.05f, 30f);

    private const float LoopStraight = ProvingGroundScene.LoopStraight;
    private const float LoopSpacing = ProvingGroundScene.LoopSpacing;
    private const float LoopWidth = ProvingGroundScene.RoadWidth;

    // Steeper, every car of the showroom leaves the lip pitching over and comes down nose first
    // whatever its speed (at 11 degrees the hatchback never landed clean); at 8 a car let off just
    // before the lip lands on its wheels, one flat out mostly lands rough.
    private const float JumpRampPitch = 8f;
    private const float JumpRampLength = 14f;

    /// <summary>Builds the events into the proving ground; <paramref name="m"/> are the scene's colours.</summary>
    public static void Build(DrivingSceneKit.Materials m)
    {
        ArgumentNullException.ThrowIfNull(m);
        var screen = Screen();
        var crash = CrashTest(screen, m);
        var jump = Jump(screen, m);
        var lap = Lap(screen, m);
        OptionsEventsPage.Build([crash, jump, lap]);
    }

    private static CrashTestEvent CrashTest(EventScreen screen, DrivingSceneKit.Materials m)
    {
        var runner = Runner<CrashTestEvent>("Crash Test", screen, CrashTestStart, CrashTestYaw);
        // Laid out along the lane's own +Z, from the start to the barrier.
        var lane = Frame("Crash Test Course", CrashTestStart, CrashTestYaw);
        var barrier = CrashLabScene.Wall("Crash Test Barrier", Vector3.Zero, new Vector3(9f, 2.5f, 3f), m.Concrete);
        Place(barrier, lane, new Vector3(0f, 1.25f, CrashTestRunUp + 1.5f));
        var black = new Material("Barrier Stripe", new ColorRgba(0.08f, 0.08f, 0.08f));
        for (int i = 0; i < 5; i++)
        {
            Piece(barrier, "Stripe", PrimitiveMeshes.Box(new Vector3(0.9f, 2.5f, 0.04f), "Barrier Stripe"), new Vector3(-3.6f + (i * 1.8f), 0f, -1.52f), i % 2 == 0 ? m.SignFace : black);
        }

        runner.barrier = barrier;
        Piece(lane, "Crash Test Lane", PrimitiveMeshes.Box(new Vector3(7f, 0.02f, CrashTestRunUp + 8f), "Crash Test Lane"), new Vector3(0f, 0.03f, (CrashTestRunUp * 0.5f) - 1f), m.Asphalt);
        for (float z = 10f; z < CrashTestRunUp; z += 10f)
        {
            Piece(lane, "Crash Test Mark", PrimitiveMeshes.Box(new Vector3(6f, 0.02f, 0.25f), "Crash Test Mark"), new Vector3(0f, 0.05f, z), m.Line);
        }

        Marker(runner, screen, lane.Transform.TransformPoint(new Vector3(0f, 0f, -12f)), new ColorRgba(0.95f, 0.75f, 0.1f));
        return runner;
    }

    private static JumpEvent Jump(EventScreen screen, DrivingSceneKit.Materials m)
    {
        var runner = Runner<JumpEvent>("Ramp Jump", screen, JumpStart, JumpYaw);
        // Laid out along the lane's own +Z: the run-up, the ramp, the landing zone and its posts.
        var lane = Frame("Jump Course", JumpStart, JumpYaw);
        float half = JumpRampLength * 0.5f;
        float sin = MathF.Sin(JumpRampPitch * MathF.PI / 180f), cos = MathF.Cos(JumpRampPitch * MathF.PI / 180f);
        const float thickness = 0.5f;
        // The ramp's low edge meets the ground; its top edge is the lip the distance is measured from.
        float centreY = (half * sin) - (thickness * 0.5f * cos);
        var stripes = new Material("Jump Ramp Paint", new ColorRgba(0.15f, 0.45f, 0.95f)) { Metallic = 0.3f };
        var ramp = CrashLabScene.Wall("Event Jump Ramp", Vector3.Zero, new Vector3(7f, thickness, JumpRampLength), stripes);
        Place(ramp, lane, new Vector3(0f, centreY, JumpRunUp + half));
        ramp.Transform.LocalRotation = Mathx.Euler(-JumpRampPitch, 0f, 0f);
        float lipZ = JumpRunUp + half + (half * cos);
        runner.lip = lane.Transform.TransformPoint(new Vector3(0f, centreY + (half * sin) + (thickness * 0.5f * cos), lipZ));

        Piece(lane, "Jump Run-up", PrimitiveMeshes.Box(new Vector3(7f, 0.02f, JumpRunUp + 6f), "Jump Run-up"), new Vector3(0f, 0.03f, (JumpRunUp * 0.5f) - 2f), m.Asphalt);
        Piece(lane, "Jump Landing", PrimitiveMeshes.Box(new Vector3(12f, 0.02f, JumpLanding), "Jump Landing"), new Vector3(0f, 0.03f, lipZ + (JumpLanding * 0.5f) + 2f), m.Concrete);
        for (int metres = 10; metres < JumpLanding; metres += 10)
        {
            float z = lipZ + metres;
            Piece(lane, "Jump Distance Line", PrimitiveMeshes.Box(new Vector3(12f, 0.02f, 0.3f), "Jump Distance Line"), new Vector3(0f, 0.05f, z), metres % 20 == 0 ? m.SignFace : m.Line);
            float height = 1.2f + (metres * 0.02f);
            Piece(lane, "Jump Distance Post", PropMeshes.Column(0.12f, 0.1f, height, 8, "Event Pole"), new Vector3(-7f, 0f, z), m.SignFace);
            Piece(lane, "Jump Distance Post", PropMeshes.Column(0.12f, 0.1f, height, 8, "Event Pole"), new Vector3(7f, 0f, z), m.SignFace);
        }

        Marker(runner, screen, lane.Transform.TransformPoint(new Vector3(0f, 0f, -12f)), new ColorRgba(0.2f, 0.5f, 1f));
        return runner;
    }

    // An empty object at a course's start, turned to its heading: the course's pieces hang from it.
    private static SceneObject Frame(string name, Vector3 start, float yaw)
    {
        var frame = new SceneObject(name);
        frame.Transform.SetPositionAndRotation(start with { Y = 0f }, Mathx.Euler(0f, yaw, 0f));
        return frame;
    }

    private static void Place(SceneObject piece, SceneObject frame, Vector3 local)
    {
        piece.Transform.SetParent(frame.Transform, false);
        piece.Transform.LocalPosition = local;
    }

    private static LapEvent Lap(EventScreen screen, DrivingSceneKit.Materials m)
    {
        var runner = Runner<LapEvent>("Time Trial", screen, LapStart, 180f);
        // Down the west straight, round the south bend, up the east straight, round the north bend
        // and back to the line: counter-clockwise seen from above, in the outer lane's way.
        float r = LoopSpacing * 0.5f, end = LoopStraight * 0.5f;
        var gates = new List<(Vector3 Centre, Vector3 Forward)>
        {
            (new Vector3(-r, 0f, -40f), -Vector3.UnitZ),
        };
        foreach (float degrees in new[] { 225f, 270f, 315f })
        {
            gates.Add(Bend(new Vector3(0f, 0f, -end), r, degrees));
        }

        gates.Add((new Vector3(r, 0f, -20f), Vector3.UnitZ));
        gates.Add((new Vector3(r, 0f, 40f), Vector3.UnitZ));
        foreach (float degrees in new[] { 45f, 90f, 135f })
        {
            gates.Add(Bend(new Vector3(0f, 0f, end), r, degrees));
        }

        var finish = (new Vector3(-r, 0f, LapStart.Z - 4f), -Vector3.UnitZ);
        gates.Add(finish);
        runner.gates = gates.Select(static g => g.Centre).ToArray();
        runner.gateForward = gates.Select(static g => g.Forward).ToArray();
        runner.gateHalfWidth = (LoopWidth * 0.5f) + 9f;

        var gatePaint = new Material("Gate Post", new ColorRgba(1f, 0.45f, 0.08f)) { EmissiveColor = new ColorRgba(0.4f, 0.15f, 0f) };
        for (int i = 0; i < gates.Count - 1; i++)
        {
            var (centre, forward) = gates[i];
            var side = new Vector3(forward.Z, 0f, -forward.X);
            Pole("Lap Gate", centre + (side * ((LoopWidth * 0.5f) + 1f)), 3f, gatePaint);
            Pole("Lap Gate", centre - (side * ((LoopWidth * 0.5f) + 1f)), 3f, gatePaint);
        }

        Gantry(finish.Item1, m);
        var ghostLook = new Material("Lap Ghost", new ColorRgba(0.55f, 0.85f, 1f, 0.35f)) { Smoothness = 0.8f };
        runner.ghost = runner.SceneObject.AddComponent<LapGhost>();
        runner.ghost.material = ghostLook;
        runner.roadUsers = static () => GameLoop.Current?.FindFirst<RoadTraffic>() is { } traffic
            ? traffic.cars.Where(static c => EngineObject.IsLive(c)).Select(static c => c.SceneObject)
            : [];
        // In the infield beside the line, clear of the barriers along the west side.
        Marker(runner, screen, new Vector3(-33f, 0f, 47f), new ColorRgba(0.2f, 0.85f, 0.35f));
        return runner;
    }

    // A gate on a bend of radius r round centre, at an angle (degrees, 0 along +X, 90 along +Z),
    // crossed the way the time trial drives round (the angle growing).
    private static (Vector3 Centre, Vector3 Forward) Bend(Vector3 centre, float r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var at = centre + new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
        return (at, new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)));
    }

    // The start and finish line: a chequered strip across the road under a banner on two posts.
    private static void Gantry(Vector3 line, DrivingSceneKit.Materials m)
    {
        var black = new Material("Chequer Black", new ColorRgba(0.06f, 0.06f, 0.06f));
        float half = LoopWidth * 0.5f;
        for (int i = 0; i < 10; i++)
        {
            for (int row = 0; row < 2; row++)
            {
                Paint("Finish Line", new Vector3(line.X - half + 0.5f + i, 0.02f, line.Z + (row * 1f) - 0.5f), new Vector3(1f, 0.02f, 1f), 0f, (i + row) % 2 == 0 ? m.White : black);
            }
        }

        var gantry = CrashLabScene.Wall("Finish Post", new Vector3(line.X - half - 1f, 2.75f, line.Z), new Vector3(0.5f, 5.5f, 0.5f), m.Dark);
        CrashLabScene.Wall("Finish Post", new Vector3(line.X + half + 1f, 2.75f, line.Z), new Vector3(0.5f, 5.5f, 0.5f), m.Dark);
        var banner = CrashLabScene.Solid("Finish Banner", PrimitiveMeshes.Box(new Vector3(LoopWidth + 2.5f, 1.1f, 0.2f), "Finish Banner"), new Vector3(line.X, 5.6f, line.Z), Quaternion.Identity, m.Red);
        banner.Transform.SetParent(gantry.Transform, true);
    }
}
