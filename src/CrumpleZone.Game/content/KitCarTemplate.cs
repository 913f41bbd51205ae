using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Content;

/// <summary>
/// The kit's plain car: a rear-driven hatch with a box chassis and cabin, four sprung wheels with
/// tyre models, and the full drivetrain. It is a template outside every scene; the spawn service
/// makes copies of it.
/// </summary>
public static class KitCarTemplate
{
    /// <summary>Radius of the kit car's wheels, metres.</summary>
    public const float WheelRadius = 0.34f;

    /// <summary>Distance between the kit car's axles, metres.</summary>
    public const float Wheelbase = 2.7f;

    /// <summary>Distance between the kit car's left and right wheels, metres.</summary>
    public const float Track = 1.6f;

    // The suspension mounts sit this high so that, at rest under the car's weight, the root
    // stands at ground level: the spawn pose is where the tyres touch the ground.
    private const float MountHeight = 0.49f;

    // Grid cells along each edge of a body box: vertices about 0.15 m apart along the chassis
    // sides, close enough that a knock has some within its reach.
    private const int BodyCells = 12;

    /// <summary>
    /// Builds the kit car as a template named <paramref name="name"/>, in <paramref name="paint"/> or its
    /// stock colour.
    /// </summary>
    public static SceneObject Create(string name = "KitCar", ColorRgba? paint = null)
    {
        var root = SceneObject.CreateTemplate(name);
        var controller = root.AddComponent<Zelvo_CarController>();
        var body = root.AddComponent<PhysicsBody>();
        body.Mass = 1350f;
        body.CenterOfMass = new Vector3(0f, 0.42f, 0.05f);
        // A car at full speed covers more than a wall's thickness in a step.
        body.ContinuousCollision = true;
        var chassis = root.AddComponent<BoxCollider>();
        chassis.Center = new Vector3(0f, 0.7f, 0f);
        chassis.Size = new Vector3(1.8f, 0.7f, 4.2f);

        var bodyPaint = new Material("KitCar Paint", paint ?? new ColorRgba(0.8f, 0.12f, 0.1f, 1f)) { Metallic = 0.4f, Smoothness = 0.7f, Surface = SurfaceKind.Paint };
        var glass = new Material("KitCar Glass", new ColorRgba(0.15f, 0.2f, 0.25f, 1f)) { Smoothness = 0.9f, Surface = SurfaceKind.Glass };
        var rubber = new Material("KitCar Tyre", new ColorRgba(0.08f, 0.08f, 0.08f, 1f)) { Smoothness = 0.2f, Surface = SurfaceKind.Rubber };

        AddMesh(root, "Body", KitMeshes.Box(new Vector3(1.8f, 0.7f, 4.2f), "KitCar Body", BodyCells), new Vector3(0f, 0.7f, 0f), bodyPaint);
        AddMesh(root, "Cabin", KitMeshes.Box(new Vector3(1.5f, 0.55f, 2.1f), "KitCar Cabin", BodyCells), new Vector3(0f, 1.32f, -0.25f), glass);

        Child<Zelvo_Engine>(root, "Engine");
        Child<Zelvo_Clutch>(root, "Clutch");
        Child<Zelvo_Gearbox>(root, "Gearbox");
        Child<Zelvo_Differential>(root, "Differential");
        var axles = Child<Zelvo_Axles>(root, "Axles");
        Child<Zelvo_Stability>(root, "Stability");
        Child<Zelvo_AeroDynamics>(root, "AeroDynamics");
        Child<Zelvo_Input>(root, "Input");
        Child<Zelvo_Lights>(root, "Lights");
        VehicleAssembler.TuneCrashFigures(Child<Zelvo_Damage>(root, "Damage"));

        var wheels = new SceneObject[4];
        var models = Child(root, "Models");
        var wheelRoot = Child(root, "Wheels");
        var tyre = KitMeshes.Tyre(WheelRadius, 0.24f, 20, "KitCar Tyre");
        string[] names = ["FL", "FR", "RL", "RR"];
        var kitWheels = new Zelvo_WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * Track * 0.5f;
            float z = (i < 2 ? 1f : -1f) * Wheelbase * 0.5f;
            wheels[i] = Child(wheelRoot, "Wheel_" + names[i]);
            wheels[i].Transform.LocalPosition = new Vector3(x, MountHeight, z);
            var physicsWheel = wheels[i].AddComponent<WheelCollider>();
            physicsWheel.Radius = WheelRadius;
            physicsWheel.SuspensionDistance = 0.3f;

            var model = Child(models, "Tyre_" + names[i]);
            model.Transform.LocalPosition = new Vector3(x, WheelRadius, z);
            model.AddComponent<MeshFilter>().SharedMesh = tyre;
            model.AddComponent<MeshRenderer>().SharedMaterial = rubber;

            kitWheels[i] = wheels[i].AddComponent<Zelvo_WheelCollider>();
            kitWheels[i].wheelModel = model.Transform;
        }

        axles.axles =
        [
            new Zelvo_Axle
            {
                axleName = "Front",
                leftWheelCollider = kitWheels[0],
                rightWheelCollider = kitWheels[1],
                isSteer = true,
                maxBrakeTorque = 2600f,
            },
            new Zelvo_Axle
            {
                axleName = "Rear",
                leftWheelCollider = kitWheels[2],
                rightWheelCollider = kitWheels[3],
                isPower = true,
                isHandbrake = true,
                maxBrakeTorque = 1800f,
            },
        ];

        root.GetComponentInChildren<Zelvo_Damage>(true)?.AuthoringValidate();
        _ = controller;
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = SceneObject.CreateTemplate(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    private static T Child<T>(SceneObject parent, string name)
        where T : Component, new() => Child(parent, name).AddComponent<T>();

    private static void AddMesh(SceneObject parent, string name, Mesh mesh, Vector3 position, Material material)
    {
        var part = Child(parent, name);
        part.Transform.LocalPosition = position;
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
