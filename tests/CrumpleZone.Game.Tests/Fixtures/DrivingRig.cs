using CrumpleZone.Game.Content;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>A <see cref="KitTestLoop"/> with flat ground and one kit car on it, driven by inputs the test hands in.</summary>
internal sealed class DrivingRig : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly KitTestLoop _kit = new();

    public DrivingRig(Action<SceneObject>? adjustTemplate = null)
        : this(() => KitCarTemplate.Create(), adjustTemplate)
    {
    }

    /// <summary>
    /// A rig with a car made by <paramref name="create"/>; with <paramref name="wallAhead"/> a
    /// solid wall stands across the road that many metres in front of it.
    /// </summary>
    public DrivingRig(Func<SceneObject> create, Action<SceneObject>? adjustTemplate = null, float wallAhead = 0f)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(6000f, 1f, 6000f);

        if (wallAhead > 0f)
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0f, 2f, wallAhead + 1.5f);
            Wall = wall.AddComponent<BoxCollider>();
            Wall.Size = new Vector3(24f, 4f, 3f);
        }

        Template = create();
        adjustTemplate?.Invoke(Template);
        Car = Zelvo_CarSpawner.SpawnVehicle(Template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, true, true, true)!;
        Car.Inputs!.OverrideInputs(Pedals);
        Loop.RunSeconds(1f, Dt);
    }

    public GameLoop Loop => _kit.Loop;

    public SceneObject Template { get; }

    /// <summary>The wall across the road, when the rig has one.</summary>
    public BoxCollider? Wall { get; }

    public Zelvo_CarController Car { get; }

    public Zelvo_Inputs Pedals { get; } = new();

    public Zelvo_Gearbox Gearbox => Car.Gearbox!;

    /// <summary>Speed along the car's heading, m/s.</summary>
    public float ForwardSpeed => Vector3.Dot(Car.Rigid!.Velocity, Car.Transform.Forward);

    public Vector3 Position => Car.Transform.Position;

    /// <summary>Heading angle about the vertical in degrees, positive to the right of +Z.</summary>
    public float Yaw
    {
        get
        {
            var f = Car.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        }
    }

    public void Drive(float seconds, float throttle = 0f, float brake = 0f, float steer = 0f, float handbrake = 0f)
    {
        Pedals.throttleInput = throttle;
        Pedals.brakeInput = brake;
        Pedals.steerInput = steer;
        Pedals.handbrakeInput = handbrake;
        Car.Inputs!.OverrideInputs(Pedals);
        Loop.RunSeconds(seconds, Dt);
    }

    public void Dispose() => _kit.Dispose();
}
