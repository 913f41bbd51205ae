using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.Scenes.Components;
using static CrumpleZone.Game.Scenes.DrivingSceneKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The demolition yard (build index 2), at night: a concrete arena under floodlights, walled with
/// a catch fence on top, with ramps, stacks of crates and barrels, parked cars to wreck (a police
/// cruiser among them, its lights going) and a gas station by the south wall. The player's car starts just in front of
/// the station with its headlights on, facing a stack of crates and a pickup parked across its path.
/// </summary>
public static class DemolitionYardScene
{
    /// <summary>The demolition yard's build index.</summary>
    public const int BuildIndex = 2;

    /// <summary>The scene's one-word name; the garage shows it split at its capitals.</summary>
    public const string Name = "DemolitionYard";

    /// <summary>Half the side of the walled arena, metres.</summary>
    public const float ArenaHalf = 50f;

    /// <summary>Where the player's car starts, in front of the gas station.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0.05f, -30f);

    /// <summary>Where the gas station stands, by the south wall.</summary>
    public static readonly Vector3 GasStationPosition = new(0f, 0f, -42f);

    /// <summary>Builds the demolition yard into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        Basics(ProvingGroundScene.HelpLine);
        SceneObject.Find("Sun")!.AddComponent<SceneNight>();
        var m = new Materials();
        BuildArena(m);
        BuildStacks(m);
        GasStation(GasStationPosition, 0f, m);
        var lights = BuildSurroundings(m);
        // Four floodlights only: every floor tile can take them all beside the lamps of a car on it.
        SceneObject[] floodlights =
        [
            Floodlight(new Vector3(-ArenaHalf + 2f, 0f, -ArenaHalf + 2f), new Vector3(-12f, 0f, -12f), m),
            Floodlight(new Vector3(ArenaHalf - 2f, 0f, -ArenaHalf + 2f), new Vector3(12f, 0f, -12f), m),
            Floodlight(new Vector3(-ArenaHalf + 2f, 0f, ArenaHalf - 2f), new Vector3(-12f, 0f, 12f), m),
            Floodlight(new Vector3(ArenaHalf - 2f, 0f, ArenaHalf - 2f), new Vector3(12f, 0f, 12f), m),
        ];

        // By day (G) the floodlights go out with the lamps.
        foreach (var pole in floodlights)
        {
            if (pole.GetComponentInChildren<Light>() is { } flood)
            {
                lights.lamps.Add(flood);
            }
        }

        DemolitionYardEvents.Build(m);

        new SceneObject("Parked Cars").AddComponent<ParkedCars>()
            .Add(PickupTruck.DesignName, new Vector3(0f, 0.05f, -2f), 90f)
            .Add(PoliceCruiser.DesignName, new Vector3(9f, 0.05f, -17f), -55f, siren: true)
            .Add(Saloon.DesignName, new Vector3(-22f, 0.05f, 8f), 20f)
            .Add(MuscleCar.DesignName, new Vector3(16f, 0.05f, 18f), 200f)
            .Add(CompactHatchback.DesignName, new Vector3(-10f, 0.05f, 32f), 100f);

        var spawn = new SceneObject("Player Spawn");
        spawn.Transform.Position = SpawnPosition;
        spawn.AddComponent<Brint_Spawner>().isNight = true;
        spawn.AddComponent<PlayerArrival>();
    }

    private static void BuildArena(Materials m)
    {
        var floor = new Material("Yard Floor", new ColorRgba(0.34f, 0.33f, 0.31f)) { Smoothness = 0.2f };
        // The arena floor is drawn in tiles so that each picks the lamps nearest to it: one big
        // plane would light itself by the car lamps standing on it and lose the floodlights. Each
        // tile stands on its own, not under the ground: the renderer merges still pieces under one
        // object into one mesh, which would pick its lamps as the one big plane does.
        // Outside the walls one plane, a little lower, is enough.
        var ground = CrashLabScene.Solid("Ground", Content.PrimitiveMeshes.Plane(400f, 400f), new Vector3(0f, -0.02f, 0f), Quaternion.Identity, floor);
        const float tileSize = 20f;
        var tile = Content.PrimitiveMeshes.Plane(tileSize, tileSize, "Yard Tile");
        for (int x = 0; x < 5; x++)
        {
            for (int z = 0; z < 5; z++)
            {
                var at = new Vector3(-ArenaHalf + ((x + 0.5f) * tileSize), 0.02f, -ArenaHalf + ((z + 0.5f) * tileSize));
                CrashLabScene.Solid("Floor Tile", tile, at, Quaternion.Identity, floor);
            }
        }

        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Center = new Vector3(0f, -0.48f, 0f);
        groundCollider.Size = new Vector3(400f, 1f, 400f);

        var wall = new Material("Yard Wall", new ColorRgba(0.5f, 0.48f, 0.44f));
        float span = (ArenaHalf * 2f) + 2f;
        CrashLabScene.Wall("North Wall", new Vector3(0f, 2f, ArenaHalf + 0.5f), new Vector3(span, 4f, 1f), wall);
        CrashLabScene.Wall("South Wall", new Vector3(0f, 2f, -ArenaHalf - 0.5f), new Vector3(span, 4f, 1f), wall);
        CrashLabScene.Wall("East Wall", new Vector3(ArenaHalf + 0.5f, 2f, 0f), new Vector3(1f, 4f, span), wall);
        CrashLabScene.Wall("West Wall", new Vector3(-ArenaHalf - 0.5f, 2f, 0f), new Vector3(1f, 4f, span), wall);

        // A catch fence on the walls stops a car that comes flying off a ramp.
        var net = new Material("Catch Fence", new ColorRgba(0.3f, 0.3f, 0.32f)) { Metallic = 0.4f };
        WorldEdges.Fence("Catch Fence", WorldEdges.Square(ArenaHalf, 4f), closed: true, height: 4f, inside: Vector3.Zero, net, net);

        // Hazard stripes along the foot of the walls.
        var stripe = new Material("Wall Stripe", new ColorRgba(0.95f, 0.7f, 0.05f)) { EmissiveColor = new ColorRgba(0.08f, 0.05f, 0f) };
        CrashLabScene.Solid("North Stripe", Content.PrimitiveMeshes.Box(new Vector3(span, 0.5f, 0.05f)), new Vector3(0f, 0.6f, ArenaHalf - 0.02f), Quaternion.Identity, stripe);
        CrashLabScene.Solid("South Stripe", Content.PrimitiveMeshes.Box(new Vector3(span, 0.5f, 0.05f)), new Vector3(0f, 0.6f, -ArenaHalf + 0.02f), Quaternion.Identity, stripe);
        CrashLabScene.Solid("East Stripe", Content.PrimitiveMeshes.Box(new Vector3(0.05f, 0.5f, span)), new Vector3(ArenaHalf - 0.02f, 0.6f, 0f), Quaternion.Identity, stripe);
        CrashLabScene.Solid("West Stripe", Content.PrimitiveMeshes.Box(new Vector3(0.05f, 0.5f, span)), new Vector3(-ArenaHalf + 0.02f, 0.6f, 0f), Quaternion.Identity, stripe);

        var ramp = new Material("Yard Ramp", new ColorRgba(0.55f, 0.3f, 0.12f)) { Metallic = 0.5f };
        CrashLabScene.Wall("Jump Up", new Vector3(-20f, 0.9f, -20f), new Vector3(6f, 0.4f, 10f), ramp).Transform.Rotation = Mathx.Euler(-11f, 0f, 0f);
        CrashLabScene.Wall("Jump Down", new Vector3(-20f, 0.9f, -4f), new Vector3(6f, 0.4f, 10f), ramp).Transform.Rotation = Mathx.Euler(11f, 0f, 0f);
        CrashLabScene.Wall("Side Ramp", new Vector3(30f, 0.8f, 0f), new Vector3(10f, 0.4f, 7f), ramp).Transform.Rotation = Mathx.Euler(0f, 0f, 9f);
    }

    // Beyond the walls: scrap sheds with lit windows, woods and the far hills; inside, lamps along the walls.
    private static NightLights BuildSurroundings(Materials m)
    {
        Scenery.Surroundings(180f, -0.02f, ArenaHalf, 160, 12);
        var lights = Scenery.Lights("Night Lights");
        var siding = new Material("Shed Siding", new ColorRgba(0.42f, 0.4f, 0.36f)) { Metallic = 0.3f, Smoothness = 0.3f };
        Scenery.Shed(lights, "Scrap Shed", new Vector3(-78f, 0f, 20f), new Vector3(36f, 9f, 16f), 90f, siding, m.Dark);
        Scenery.Shed(lights, "Office Block", new Vector3(30f, 0f, 80f), new Vector3(28f, 12f, 12f), 0f, m.Brick, m.Dark);
        Scenery.Shed(lights, "Crusher Hall", new Vector3(84f, 0f, -30f), new Vector3(40f, 14f, 20f), 90f, siding, m.Dark);
        Scenery.StreetLamps(lights, Scenery.WallLamps(ArenaHalf, 25f, 1.5f, 0f), m.Dark);
        return lights;
    }

    private static void BuildStacks(Materials m)
    {
        // The crate pyramid in front of the pickup, on the start run.
        for (int row = 0; row < 3; row++)
        {
            for (int i = 0; i < 3 - row; i++)
            {
                Crate(new Vector3(-1.05f + (i * 1.05f) + (row * 0.52f), row * 1f, -16f), 0f, m.Wood);
            }
        }

        // Barrel stacks two high against the walls.
        for (int s = 0; s < 4; s++)
        {
            var at = new Vector3(-40f + (s * 26f), 0f, 46f);
            for (int i = 0; i < 4; i++)
            {
                Barrel(at + new Vector3(i * 0.62f, 0f, 0f), i % 2 == 0 ? m.Rust : m.Blue);
                if (i < 3)
                {
                    Barrel(at + new Vector3((i * 0.62f) + 0.31f, 0.9f, 0f), m.Rust);
                }
            }
        }

        for (int s = 0; s < 3; s++)
        {
            for (int row = 0; row < 2; row++)
            {
                for (int i = 0; i < 2 - row; i++)
                {
                    Crate(new Vector3(-46f, row * 1f, -30f + (s * 22f) + (i * 1.05f) + (row * 0.52f)), 0f, m.Wood);
                }
            }
        }

        // A cone gate in the middle and cones round the ramps.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Cone(new Vector3(6f * MathF.Cos(a), 0f, 6f + (6f * MathF.Sin(a))), m.Orange);
        }

        for (int i = 0; i < 4; i++)
        {
            Cone(new Vector3(-24f + (i * 2.7f), 0f, -27f), m.Orange);
        }

        Sign(new Vector3(30f, 0f, 28f), 180f, m.Dark, m.SignFace);
        Fence(new Vector3(28f, 0f, 28f), 90f, m.Wood);
        Fence(new Vector3(28f, 0f, 24.8f), 90f, m.Wood);
    }
}
