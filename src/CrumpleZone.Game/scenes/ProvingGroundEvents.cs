using CrumpleZone.Game.Career;
using CrumpleZone.Game.Content;
using static CrumpleZone.Game.Scenes.EventCourseKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The proving ground's events and their courses, on the open ground west of the road loop and on
/// the loop itself: the crash test's lane and barrier, the jump's ramp and landing zone with distance
/// posts, and the time trial's start gantry and gates round the loop; a glowing pad for each, the
/// options list, the career screen and the wreck bonus.
/// </summary>
internal static class ProvingGroundEvents
{
    /// <summary>The crash test's start, facing its barrier down the lane (+Z).</summary>
    public static readonly Vector3 CrashTestStart = new(-78f, 0.05f, -45f);

    /// <summary>The middle of the crash test barrier's face.</summary>
    public static readonly Vector3 CrashTestBarrierFace = new(-78f, 1.25f, 40f);

    /// <summary>The jump's start, facing the ramp (+Z).</summary>
    public static readonly Vector3 JumpStart = new(-108f, 0.05f, -95f);

    /// <summary>The time trial's start on the loop's west straight, facing south (-Z), just behind the finish line.</summary>
    public static readonly Vector3 LapStart = new(-45f, 0.05f, 30f);

    /// <summary>The road loop: straights of this length (metres) ...</summary>
    public const float LoopStraight = 120f;

    /// <summary>... this far apart (the bends' diameter, metres) ...</summary>
    public const float LoopSpacing = 90f;

    /// <summary>... and this wide.</summary>
    public const float LoopWidth = 10f;

    private const float JumpRampPitch = 11f;
    private const float JumpRampLength = 14f;
    private const float JumpRampZ = -40f;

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
        var runner = Runner<CrashTestEvent>("Crash Test", screen, CrashTestStart, 0f);
        var barrier = CrashLabScene.Wall("Crash Test Barrier", CrashTestBarrierFace + new Vector3(0f, 0f, 1.5f), new Vector3(9f, 2.5f, 3f), m.Concrete);
        var black = new Material("Barrier Stripe", new ColorRgba(0.08f, 0.08f, 0.08f));
        for (int i = 0; i < 5; i++)
        {
            Piece(barrier, "Stripe", PrimitiveMeshes.Box(new Vector3(0.9f, 2.5f, 0.04f), "Barrier Stripe"), new Vector3(-3.6f + (i * 1.8f), 0f, -1.52f), i % 2 == 0 ? m.SignFace : black);
        }

        runner.barrier = barrier;
        float length = CrashTestBarrierFace.Z - CrashTestStart.Z;
        Paint("Crash Test Lane", new Vector3(CrashTestStart.X, 0f, CrashTestStart.Z + (length * 0.5f)), new Vector3(7f, 0.02f, length + 6f), 0f, m.Asphalt);
        for (float z = CrashTestStart.Z + 10f; z < CrashTestBarrierFace.Z; z += 10f)
        {
            Paint("Crash Test Mark", new Vector3(CrashTestStart.X, 0.02f, z), new Vector3(6f, 0.02f, 0.25f), 0f, m.Line);
        }

        Marker(runner, screen, CrashTestStart + new Vector3(8f, 0f, -9f), new ColorRgba(0.95f, 0.75f, 0.1f));
        return runner;
    }

    private static JumpEvent Jump(EventScreen screen, DrivingSceneKit.Materials m)
    {
        var runner = Runner<JumpEvent>("Ramp Jump", screen, JumpStart, 0f);
        float half = JumpRampLength * 0.5f;
        float sin = MathF.Sin(JumpRampPitch * MathF.PI / 180f), cos = MathF.Cos(JumpRampPitch * MathF.PI / 180f);
        const float thickness = 0.5f;
        // The ramp's low edge meets the ground; its top edge is the lip the distance is measured from.
        float centreY = (half * sin) - (thickness * 0.5f * cos);
        var stripes = new Material("Jump Ramp Paint", new ColorRgba(0.15f, 0.45f, 0.95f)) { Metallic = 0.3f };
        var ramp = CrashLabScene.Wall("Event Jump Ramp", new Vector3(JumpStart.X, centreY, JumpRampZ), new Vector3(7f, thickness, JumpRampLength), stripes);
        ramp.Transform.Rotation = Mathx.Euler(-JumpRampPitch, 0f, 0f);
        runner.lip = new Vector3(JumpStart.X, centreY + (half * sin) + (thickness * 0.5f * cos), JumpRampZ + (half * cos));

        Paint("Jump Run-up", new Vector3(JumpStart.X, 0f, (JumpStart.Z + JumpRampZ - half) * 0.5f), new Vector3(7f, 0.02f, JumpRampZ - half - JumpStart.Z + 4f), 0f, m.Asphalt);
        Paint("Jump Landing", new Vector3(JumpStart.X, 0f, runner.lip.Z + 37f), new Vector3(12f, 0.02f, 66f), 0f, m.Concrete);
        for (int metres = 10; metres <= 60; metres += 10)
        {
            float z = runner.lip.Z + metres;
            Paint("Jump Distance Line", new Vector3(JumpStart.X, 0.02f, z), new Vector3(12f, 0.02f, 0.3f), 0f, metres % 20 == 0 ? m.SignFace : m.Line);
            Pole("Jump Distance Post", new Vector3(JumpStart.X - 7f, 0f, z), 1.2f + (metres * 0.02f), m.SignFace);
            Pole("Jump Distance Post", new Vector3(JumpStart.X + 7f, 0f, z), 1.2f + (metres * 0.02f), m.SignFace);
        }

        Marker(runner, screen, JumpStart + new Vector3(12f, 0f, 7f), new ColorRgba(0.2f, 0.5f, 1f));
        return runner;
    }

    private static LapEvent Lap(EventScreen screen, DrivingSceneKit.Materials m)
    {
        var runner = Runner<LapEvent>("Time Trial", screen, LapStart, 180f);
        // Down the west straight over the kicker, round the south bend, up the east straight over
        // the road ramp, round the north bend and back to the line: the way the loop's ramps face.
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
        gates.Add((new Vector3(r, 0f, 45f), Vector3.UnitZ));
        foreach (float degrees in new[] { 45f, 90f, 135f })
        {
            gates.Add(Bend(new Vector3(0f, 0f, end), r, degrees));
        }

        var finish = (new Vector3(LapStart.X, 0f, LapStart.Z - 4f), -Vector3.UnitZ);
        gates.Add(finish);
        runner.gates = gates.Select(static g => g.Centre).ToArray();
        runner.gateForward = gates.Select(static g => g.Forward).ToArray();
        runner.gateHalfWidth = (LoopWidth * 0.5f) + 4f;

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
        Marker(runner, screen, LapStart + new Vector3(-14f, 0f, 8f), new ColorRgba(0.2f, 0.85f, 0.35f));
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
