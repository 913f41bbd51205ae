using CrumpleZone.Game.AI;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.Scenes.Components;
using static CrumpleZone.Game.Scenes.DrivingSceneKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The proving ground (build index 1): a fenced field with hills beyond, its road loop in the
/// middle carrying traffic both ways. Inside the loop: ramps, a crash wall, barriers, loose props,
/// a gas station, police cruisers with their lights going and parked cars of every design to crash
/// into. Roads leave the loop at four junctions: west to the airfield (the runway is the long
/// straight for top speed, with hangars and a tower beside it), east to the customisation
/// workshop, north to the jump road with its two ramps, south to the warehouses. The player's car
/// starts in the infield with the gas station just behind it, facing a row of cones and a parked
/// saloon with the crash wall beyond.
/// </summary>
public static class ProvingGroundScene
{
    /// <summary>The proving ground's build index.</summary>
    public const int BuildIndex = 1;

    /// <summary>The scene's one-word name; the garage shows it split at its capitals.</summary>
    public const string Name = "ProvingGround";

    /// <summary>The help panel's text: the driving scenes' keys.</summary>
    public const string HelpLine =
        "W/S/A/D or arrows drive   Space handbrake   L/K lights   I engine   H hazards   G day/night\n"
        + "C camera: chase, bumper, orbit (drag, wheel), top, free (W/S/A/D/E/Q), touch (drag, wheel)\n"
        + "R repair all   F5/F9 save/load damage   F1 help   Esc options";

    /// <summary>Side of the square terrain, metres.</summary>
    public const float TerrainSize = 480f;

    /// <summary>Height of the terrain's highest hill, metres.</summary>
    public const float TerrainHeight = 45f;

    /// <summary>Half the width (X) of the fenced ground, metres; the fence is a rectangle with rounded corners.</summary>
    public const float EdgeHalfX = 175f;

    /// <summary>Half the length (Z) of the fenced ground, metres.</summary>
    public const float EdgeHalfZ = 205f;

    /// <summary>Radius of the fence's rounded corners, metres.</summary>
    public const float EdgeCorner = 80f;

    /// <summary>Length of each of the road loop's two straights, metres.</summary>
    public const float LoopStraight = 120f;

    /// <summary>Distance between the loop's straights, middle to middle (twice its bends' radius), metres.</summary>
    public const float LoopSpacing = 90f;

    /// <summary>Width of the loop and of the roads that leave it, metres: a lane each way.</summary>
    public const float RoadWidth = 10f;

    /// <summary>The middle of each lane from the middle of the road, metres.</summary>
    public const float LaneOffset = 2.5f;

    /// <summary>Where the runway's middle line runs, along Z.</summary>
    public const float RunwayX = -110f;

    /// <summary>Width of the runway, metres.</summary>
    public const float RunwayWidth = 20f;

    /// <summary>Length of the runway, metres: the long straight for top speed.</summary>
    public const float RunwayLength = 380f;

    /// <summary>Where the jump road runs east from the loop's far bend, along X.</summary>
    public const float JumpRoadZ = 150f;

    /// <summary>Where the jump road ends at its tyre wall.</summary>
    public const float JumpRoadEnd = 160f;

    /// <summary>Where the service road runs past the warehouses, along X.</summary>
    public const float ServiceRoadZ = -150f;

    /// <summary>Cars on each of the loop's two lanes.</summary>
    public const int TrafficPerLane = 3;

    /// <summary>Where the player's car starts, in the infield.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0.05f, -40f);

    /// <summary>Where the gas station stands, just behind the start.</summary>
    public static readonly Vector3 GasStationPosition = new(0f, 0f, -56f);

    /// <summary>Where the customisation workshop stands, at the end of the workshop road; its open front faces the loop.</summary>
    public static readonly Vector3 WorkshopPosition = new(80f, 0f, 0f);

    /// <summary>Builds the proving ground into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        Basics(HelpLine);
        var m = new Materials();
        BuildTerrain();
        BuildScenery();
        BuildRoad(m);
        ProvingGroundLayout.Roads(m);
        BuildObstacles(m);
        ProvingGroundLayout.Jumps(m);
        BuildProps(m);
        GasStation(GasStationPosition, 0f, m);
        CustomizationStation(WorkshopPosition, 90f, m);
        ProvingGroundLayout.Airfield(m);
        var lights = Scenery.Lights("Night Lights");
        ProvingGroundLayout.Buildings(m, lights);
        Scenery.StreetLamps(lights, LampSpots(), m.Dark);
        Scenery.Kerbs(PropMeshes.RoadLoopCentre(LoopStraight, LoopSpacing), RoadWidth, 0.03f);
        BuildRoadside(m);
        ProvingGroundLayout.Edge();
        BuildWindmills(m);
        ProvingGroundEvents.Build(m);

        new SceneObject("Parked Cars").AddComponent<ParkedCars>()
            .Add(Saloon.DesignName, new Vector3(0f, 0.05f, 28f), 90f)
            .Add(PoliceCruiser.DesignName, new Vector3(-13f, 0.05f, -50f), 10f, siren: true)
            .Add(PoliceCruiser.DesignName, new Vector3(13f, 0.05f, -50f), -10f, siren: true)
            .Add(MuscleCar.DesignName, new Vector3(-30f, 0.05f, 70f), 150f)
            .Add(PickupTruck.DesignName, new Vector3(66f, 0.05f, 14f), -80f)
            .Add(CompactHatchback.DesignName, new Vector3(26f, 0.05f, 32f), -30f);

        var lanes = Lanes();
        var traffic = new SceneObject("Traffic").AddComponent<RoadTraffic>();
        traffic.designs = [CompactHatchback.DesignName, Saloon.DesignName, PickupTruck.DesignName, MuscleCar.DesignName];
        traffic.Add(lanes[0], TrafficPerLane, start: 20f).Add(lanes[1], TrafficPerLane, start: 100f);

        var spawn = new SceneObject("Player Spawn");
        spawn.Transform.Position = SpawnPosition;
        spawn.AddComponent<Brint_Spawner>();
        spawn.AddComponent<PlayerArrival>();
    }

    /// <summary>
    /// The loop's two lanes as traffic drives them: the outer one counter-clockwise seen from above
    /// (up the east straight), the inner one clockwise, so cars keep to the right.
    /// </summary>
    public static LanePath[] Lanes()
    {
        var centre = PropMeshes.RoadLoopCentre(LoopStraight, LoopSpacing);
        var outer = new List<Vector3>(centre.Count);
        var inner = new List<Vector3>(centre.Count);
        foreach (var (point, outward) in centre)
        {
            outer.Add(point + (outward * LaneOffset));
            inner.Add(point - (outward * LaneOffset));
        }

        inner.Reverse();
        const float topSpeed = 25f;
        return [new LanePath(outer, closed: true, topSpeed), new LanePath(inner, closed: true, topSpeed)];
    }

    /// <summary>
    /// How far (x, z) lies outside the fence, metres: negative inside, 0 on the fence line. The fence is
    /// a rectangle of <see cref="EdgeHalfX"/> by <see cref="EdgeHalfZ"/> with corners rounded to <see cref="EdgeCorner"/>.
    /// </summary>
    public static float EdgeDistance(float x, float z)
    {
        float qx = MathF.Abs(x) - (EdgeHalfX - EdgeCorner);
        float qz = MathF.Abs(z) - (EdgeHalfZ - EdgeCorner);
        float outside = new Vector2(MathF.Max(qx, 0f), MathF.Max(qz, 0f)).Length();
        return outside + MathF.Min(MathF.Max(qx, qz), 0f) - EdgeCorner;
    }

    /// <summary>
    /// The height (0 to 1 of <see cref="TerrainHeight"/>) at a world point: flat inside the fence, hills
    /// rising steeply beyond it to the terrain's edge, a higher one in the north-east corner.
    /// </summary>
    public static float GroundHeight(float x, float z)
    {
        float outside = EdgeDistance(x, z);
        float rise = SmoothStep(6f, 40f, outside);
        float ripple = 0.1f * MathF.Sin(x / 23f) * MathF.Cos(z / 31f);
        float dx = x - 185f, dz = z - 185f;
        float hill = 0.45f * MathF.Exp(-((dx * dx) + (dz * dz)) / (2f * 40f * 40f));
        return Math.Clamp(rise * (0.4f + ripple + (0.2f * SmoothStep(-1f, 1f, MathF.Sin((x + z) / 57f)))) + (hill * SmoothStep(0f, 40f, outside)), 0f, 1f);
    }

    private static void BuildTerrain()
    {
        const int res = 129;
        const int paintRes = 128;
        var data = new TerrainData { HeightmapResolution = res, Size = new Vector3(TerrainSize, TerrainHeight, TerrainSize) };
        float corner = -TerrainSize * 0.5f;
        var heights = new float[res, res];
        for (int y = 0; y < res; y++)
        {
            for (int x = 0; x < res; x++)
            {
                heights[y, x] = GroundHeight(corner + (x * TerrainSize / (res - 1)), corner + (y * TerrainSize / (res - 1)));
            }
        }

        data.SetHeights(0, 0, heights);

        // Grass, dirt, rock and sand: dirt wears through the infield in patches, rock shows on the
        // steep slopes, and sand lies round the gas station.
        data.AlphamapResolution = paintRes;
        data.SetAlphamapLayerCount(4);
        var paint = new float[paintRes, paintRes, 4];
        float step = TerrainSize / paintRes;
        for (int y = 0; y < paintRes; y++)
        {
            for (int x = 0; x < paintRes; x++)
            {
                float wx = corner + ((x + 0.5f) * step), wz = corner + ((y + 0.5f) * step);
                float slope = MathF.Abs(GroundHeight(wx + 2f, wz) - GroundHeight(wx - 2f, wz)) + MathF.Abs(GroundHeight(wx, wz + 2f) - GroundHeight(wx, wz - 2f));
                float rock = Math.Clamp((slope * TerrainHeight / 4f) - 0.35f, 0f, 1f);
                float dirt = Math.Clamp((MathF.Sin(wx / 13f) * MathF.Cos(wz / 17f) * 1.4f) - 0.5f, 0f, 0.8f) * (1f - rock);
                float sand = Math.Clamp(1f - (Vector2.Distance(new Vector2(wx, wz), new Vector2(GasStationPosition.X, GasStationPosition.Z)) / 16f), 0f, 1f);
                float grass = MathF.Max(0f, 1f - rock - dirt - sand);
                float sum = grass + dirt + rock + sand;
                paint[y, x, 0] = grass / sum;
                paint[y, x, 1] = dirt / sum;
                paint[y, x, 2] = rock / sum;
                paint[y, x, 3] = sand / sum;
            }
        }

        data.SetAlphamaps(0, 0, paint);

        var ground = new SceneObject("Terrain");
        ground.Transform.Position = new Vector3(corner, 0f, corner);
        ground.AddComponent<Terrain>().TerrainData = data;
        ground.AddComponent<TerrainCollider>().TerrainData = data;
    }

    // Woods on the hills outside the fence, and far hills beyond the ground's edge into the haze.
    private static void BuildScenery()
    {
        float half = TerrainSize * 0.5f;
        Func<float, float, float> ground = (x, z) => GroundHeight(x, z) * TerrainHeight;
        Scenery.FarHills(half, ground);
        Scenery.Woods("Woods", 320, (x, z) => EdgeDistance(x, z) > 9f, ground, new Vector2(-half + 6f, -half + 6f), new Vector2(half - 6f, half - 6f), 90f, 30);
    }

    // Mended patches on the loop's straights, and chevron boards beyond the gravel outside each bend.
    private static void BuildRoadside(Materials m)
    {
        float side = LoopSpacing * 0.5f;
        Scenery.RoadPatches(
        [
            (new Vector3(side + 2.4f, 0.034f, -38f), Vector3.UnitZ, new Vector2(3.2f, 6f)),
            (new Vector3(side - 2.2f, 0.034f, 12f), Vector3.UnitZ, new Vector2(4f, 3f)),
            (new Vector3(side + 1.5f, 0.034f, 47f), Vector3.UnitZ, new Vector2(6.5f, 4.5f)),
            (new Vector3(-side - 2.5f, 0.034f, 30f), Vector3.UnitZ, new Vector2(3f, 9f)),
            (new Vector3(-side + 1.8f, 0.034f, -20f), Vector3.UnitZ, new Vector2(4.2f, 3.5f)),
            (new Vector3(-side, 0.034f, -52f), Vector3.UnitZ, new Vector2(9.4f, 2.5f)),
        ]);

        float end = (LoopStraight * 0.5f) + side + (RoadWidth * 0.5f) + 14f;
        foreach (float z in new[] { -1f, 1f })
        {
            foreach (float a in new[] { -40f, 0f, 40f })
            {
                float r = a * Mathx.Deg2Rad;
                var outward = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r) * z);
                var at = new Vector3(0f, 0f, z * LoopStraight * 0.5f) + (outward * (end - (LoopStraight * 0.5f)));
                if (MathF.Abs(at.X) < RoadWidth)
                {
                    // The spur roads leave the bends' apexes; the middle board stands aside of them.
                    at.X += RoadWidth;
                }

                Sign(at, MathF.Atan2(outward.X, outward.Z) * Mathx.Rad2Deg, m.Dark, m.SignFace);
            }
        }
    }

    // Street lamps along the outside of the road loop, about every 32 m, their arms over the road.
    private static List<(Vector3 Foot, Vector3 Towards)> LampSpots()
    {
        var spots = new List<(Vector3 Foot, Vector3 Towards)>();
        var centre = PropMeshes.RoadLoopCentre(LoopStraight, LoopSpacing);
        float run = 32f;
        for (int i = 0; i < centre.Count; i++)
        {
            var (point, outward) = centre[i];
            run += Vector3.Distance(point, centre[(i + 1) % centre.Count].Point);
            if (run >= 32f)
            {
                run = 0f;
                spots.Add((point + (outward * ((RoadWidth * 0.5f) + 1.6f)), -outward));
            }
        }

        return spots;
    }

    private static void BuildRoad(Materials m)
    {
        var road = CrashLabScene.Solid("Road Loop", PropMeshes.RoadLoop(LoopStraight, LoopSpacing, RoadWidth, 0f, "Road Loop"), new Vector3(0f, 0.03f, 0f), Quaternion.Identity, m.Asphalt);
        CrashLabScene.Solid("Road Edge Inner", PropMeshes.RoadLoop(LoopStraight, LoopSpacing, 0.25f, -4.5f, "Road Edge Inner"), new Vector3(0f, 0.04f, 0f), Quaternion.Identity, m.Line).Transform.SetParent(road.Transform, true);
        CrashLabScene.Solid("Road Edge Outer", PropMeshes.RoadLoop(LoopStraight, LoopSpacing, 0.25f, 4.5f, "Road Edge Outer"), new Vector3(0f, 0.04f, 0f), Quaternion.Identity, m.Line).Transform.SetParent(road.Transform, true);
        CrashLabScene.Solid("Road Centre Line", PropMeshes.RoadLoop(LoopStraight, LoopSpacing, 0.15f, 0f, "Road Centre Line"), new Vector3(0f, 0.04f, 0f), Quaternion.Identity, m.SignFace).Transform.SetParent(road.Transform, true);
    }

    private static void BuildObstacles(Materials m)
    {
        var stripes = new Material("Ramp Paint", new ColorRgba(0.9f, 0.7f, 0.1f));
        CrashLabScene.Wall("Crash Wall", new Vector3(0f, 1.75f, 46f), new Vector3(22f, 3.5f, 2.5f), m.Concrete);
        CrashLabScene.Ramp("Jump Ramp", new Vector3(-14f, 0f, 12f), new Vector3(6f, 0.5f, 12f), -9f, 0f, stripes);

        // Concrete barriers in short runs with gaps, along the west side of the infield and round the wall.
        var barrier = new Material("Barrier", new ColorRgba(0.78f, 0.77f, 0.74f));
        for (int i = 0; i < 12; i++)
        {
            float z = -45f + (i * 7.5f);
            CrashLabScene.Wall("Barrier", new Vector3(-28f, 0.45f, z), new Vector3(0.7f, 0.9f, 3f), barrier);
        }

        for (int i = 0; i < 5; i++)
        {
            CrashLabScene.Wall("Barrier", new Vector3(-16f + (i * 8f), 0.45f, 40f), new Vector3(3f, 0.9f, 0.7f), i % 2 == 0 ? barrier : m.Red);
        }
    }

    private static void BuildProps(Materials m)
    {
        // A line of cones across the start run, then a slalom down the east side of the infield.
        for (int i = 0; i < 5; i++)
        {
            Cone(new Vector3(-2.4f + (i * 1.2f), 0f, -22f), m.Orange);
        }

        for (int i = 0; i < 12; i++)
        {
            Cone(new Vector3(14f + (i % 2 == 0 ? -1.5f : 1.5f), 0f, -50f + (i * 8f)), m.Orange);
        }

        // Barrels and a crate stack in front of the crash wall.
        for (int i = 0; i < 6; i++)
        {
            Barrel(new Vector3(-9f + (i * 0.8f), 0f, 42.5f), i % 2 == 0 ? m.Blue : m.Rust);
        }

        for (int row = 0; row < 3; row++)
        {
            for (int i = 0; i < 3 - row; i++)
            {
                Crate(new Vector3(5f + (i * 1.05f) + (row * 0.52f), row * 1f, 42.5f), 0f, m.Wood);
            }
        }

        // A fence run along the far bend, beside the jump road, and signs at the corners of the infield.
        for (int i = 0; i < 8; i++)
        {
            Fence(new Vector3(14f + (i * 3.1f), 0f, 118f), 0f, m.Wood);
        }

        Sign(new Vector3(20f, 0f, -58f), 180f, m.Dark, m.SignFace);
        Sign(new Vector3(-20f, 0f, -58f), 180f, m.Dark, m.Red);
        Sign(new Vector3(54f, 0f, 8f), -90f, m.Dark, m.SignFace);
        Sign(new Vector3(-54f, 0f, 8f), 90f, m.Dark, m.Glow);
    }

    private static void BuildWindmills(Materials m)
    {
        Vector3[] places = [new(172f, 0f, 190f), new(196f, 0f, 166f), new(150f, 0f, 214f), new(214f, 0f, 206f)];
        for (int i = 0; i < places.Length; i++)
        {
            var p = places[i];
            float ground = GroundHeight(p.X, p.Z) * TerrainHeight;
            Windmill(new Vector3(p.X, ground - 0.3f, p.Z), 45f, 24f + (i * 5f), m);
        }
    }

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
