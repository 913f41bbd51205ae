using CrumpleZone.Game.Content;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The crash lab (build index 9): flat ground with walls, a ramp and loose boxes for driving and
/// crashing every vehicle design. The car starts facing a solid wall 40 m straight ahead.
/// </summary>
public static class CrashLabScene
{
    /// <summary>The crash lab's build index (<c>--scene 9</c>).</summary>
    public const int BuildIndex = 9;

    /// <summary>The scene's one-word name; the garage shows it split at its capitals.</summary>
    public const string Name = "CrashLab";

    /// <summary>Half the side of the walled lab, metres: its outer walls stand this far from the middle.</summary>
    public const float EdgeHalf = 150f;

    /// <summary>Metres from the spawn point to the solid crash wall straight ahead.</summary>
    public const float WallDistance = 40f;

    /// <summary>The help panel's text: the lab's keys.</summary>
    public const string HelpLine =
        "W/S/A/D or arrows drive   Space handbrake   L/K lights   G day/night\n"
        + "C camera: chase, bumper, orbit (drag, wheel), top, free (W/S/A/D/E/Q)\n"
        + "N next car   R repair   F5/F9 save/load damage   F1 help   Esc options\n"
        + "B crash test: towed into the wall at 56 km/h, its report on screen";

    /// <summary>Where the player's car starts, facing the wall.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0.05f, 0f);

    /// <summary>
    /// Builds the crash lab into <paramref name="scene"/>: registry, camera, HUD, ground, walls, ramp and
    /// the lab's keys.
    /// </summary>
    public static void Build(Scene scene)
    {
        new SceneObject("Zelvo_SceneManager").AddComponent<Zelvo_SceneManager>();
        _ = Zelvo_InputManager.Instance;
        BuildCamera();
        var hud = BuildHud(HelpLine);
        BuildWorld();
        new SceneObject("Tyre Marks").AddComponent<TyreMarks>();
        var controls = new SceneObject("CrashLab").AddComponent<CrashLabControls>();
        controls.spawnPosition = SpawnPosition;
        CrashTools.Attach(controls.SceneObject);
        DrivingSceneKit.Recovery(hud.SceneObject, controls.SceneObject);
        FuelWatch.Attach(controls.SceneObject, hud.SceneObject);
        controls.SceneObject.AddComponent<DamageSaveNotice>();
        OptionsScreenBuilder.Build();
    }

    internal static Zelvo_Camera BuildCamera()
    {
        var rig = new SceneObject("Zelvo_Camera");
        var vehicleCamera = rig.AddComponent<Zelvo_Camera>();
        var view = new SceneObject("Main Camera") { Tag = "MainCamera" };
        view.Transform.SetParent(rig.Transform, false);
        view.Transform.Position = new Vector3(0f, 3f, -7f);
        var camera = view.AddComponent<Camera>();
        camera.ClearColor = new ColorRgba(0.45f, 0.6f, 0.8f);
        camera.FarClip = 800f;
        view.AddComponent<AdditionalCameraData>();
        vehicleCamera.actualCamera = camera;

        // CrashLabControls finds this object by the name "Sun" to dim it at night, so renaming it
        // would leave the light at full strength.
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new ColorRgba(1f, 0.96f, 0.9f);
        light.Intensity = 1.1f;
        return vehicleCamera;
    }

    private static void BuildWorld()
    {
        var asphalt = new Material("Lab Ground", new ColorRgba(0.3f, 0.32f, 0.33f)) { Surface = SurfaceKind.Asphalt };
        var concrete = new Material("Lab Wall", new ColorRgba(0.72f, 0.7f, 0.66f)) { Surface = SurfaceKind.Concrete };
        var stripes = new Material("Lab Ramp", new ColorRgba(0.9f, 0.7f, 0.1f)) { Surface = SurfaceKind.Concrete };
        var crate = new Material("Lab Crate", new ColorRgba(0.6f, 0.4f, 0.2f));

        // The ground runs on past the walls, so the view over them never ends in nothing.
        var ground = Solid("Ground", PrimitiveMeshes.Plane(4f * EdgeHalf, 4f * EdgeHalf), Vector3.Zero, Quaternion.Identity, asphalt);
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Center = new Vector3(0f, -0.5f, 0f);
        groundCollider.Size = new Vector3(4f * EdgeHalf, 1f, 4f * EdgeHalf);

        // Thick, so that no car and no camera ends up on its far side.
        Wall("Crash Wall", new Vector3(0f, 2f, WallDistance + 1.5f), new Vector3(24f, 4f, 3f), concrete);
        float span = 2f * EdgeHalf;
        Wall("North Wall", new Vector3(0f, 1.5f, EdgeHalf), new Vector3(span, 3f, 1f), concrete);
        Wall("South Wall", new Vector3(0f, 1.5f, -EdgeHalf), new Vector3(span, 3f, 1f), concrete);
        Wall("East Wall", new Vector3(EdgeHalf, 1.5f, 0f), new Vector3(1f, 3f, span), concrete);
        Wall("West Wall", new Vector3(-EdgeHalf, 1.5f, 0f), new Vector3(1f, 3f, span), concrete);

        // A catch fence on the walls stops a car that comes flying off the ramp.
        var posts = new Material("Catch Fence", new ColorRgba(0.25f, 0.26f, 0.28f)) { Metallic = 0.4f };
        WorldEdges.Fence("Catch Fence", WorldEdges.Square(EdgeHalf - 0.5f, 3f), closed: true, height: 3f, inside: Vector3.Zero, posts, posts);

        Ramp("Ramp", new Vector3(-25f, 0f, 30f), new Vector3(7f, 0.6f, 14f), -10f, 0f, stripes);

        // Round the lab: its buildings, woods and far hills; lamps along the walls for the night (G).
        Scenery.Surroundings(2f * EdgeHalf, 0f, EdgeHalf, 220, 9);
        var lights = Scenery.Lights("Night Lights");
        var dark = new Material("Lab Roof", new ColorRgba(0.18f, 0.19f, 0.21f)) { Metallic = 0.4f };
        Scenery.Shed(lights, "Test Hall", new Vector3(0f, 0f, EdgeHalf + 30f), new Vector3(60f, 14f, 24f), 0f, concrete, dark);
        Scenery.Shed(lights, "Lab Offices", new Vector3(-EdgeHalf - 26f, 0f, -40f), new Vector3(30f, 10f, 14f), 90f, concrete, dark);
        var spots = Scenery.WallLamps(EdgeHalf, 40f, 2f, 0f);

        // Two rows flank the run-up to the crash wall, so a crash at night happens under lamps.
        for (float z = -12f; z <= WallDistance; z += 17f)
        {
            spots.Add((new Vector3(-14f, 0f, z), Vector3.UnitX));
            spots.Add((new Vector3(14f, 0f, z), -Vector3.UnitX));
        }

        Scenery.StreetLamps(lights, spots, dark);

        for (int i = 0; i < 6; i++)
        {
            var position = new Vector3(14f + ((i % 3) * 1.3f), 0.6f + ((i / 3) * 1.2f), 25f);
            var box = Solid("Crate " + (i + 1), PrimitiveMeshes.Box(new Vector3(1.2f, 1.2f, 1.2f)), position, Quaternion.Identity, crate);
            box.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
            box.AddComponent<PhysicsBody>().Mass = 60f;
        }
    }

    /// <summary>
    /// The size goes into the mesh and the collider rather than the transform's scale, so both must
    /// get the same value. Without a physics body the wall stays put when hit.
    /// </summary>
    internal static SceneObject Wall(string name, Vector3 position, Vector3 size, Material material)
    {
        var wall = Solid(name, PrimitiveMeshes.Box(size), position, Quaternion.Identity, material);
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    /// <summary>
    /// A ramp: a slab of <paramref name="size"/> tilted by <paramref name="pitch"/> degrees (negative rises
    /// towards its local +Z) and turned by <paramref name="yaw"/>, standing on the ground at
    /// <paramref name="foot"/> with its low end flush with the ground, so a car drives onto it rather than
    /// into its edge.
    /// </summary>
    internal static SceneObject Ramp(string name, Vector3 foot, Vector3 size, float pitch, float yaw, Material material)
    {
        float tilt = MathF.Abs(pitch) * Mathx.Deg2Rad;
        float lift = (size.Z * 0.5f * MathF.Sin(tilt)) - (size.Y * 0.5f * MathF.Cos(tilt)) + 0.02f;
        var ramp = Wall(name, foot + new Vector3(0f, lift, 0f), size, material);
        ramp.Transform.Rotation = Mathx.Euler(pitch, yaw, 0f);
        return ramp;
    }

    internal static SceneObject Solid(string name, Mesh mesh, Vector3 position, Quaternion rotation, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    internal static Zelvo_UIManager BuildHud(string helpLine)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        return Zelvo_UIManager.CreateHud(helpLine);
    }
}
