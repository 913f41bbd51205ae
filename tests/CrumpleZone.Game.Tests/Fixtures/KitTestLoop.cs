using CrumpleZone.Game.Content;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>The process-wide state reset, fresh kit settings and driving actions, and a fresh loop.</summary>
internal sealed class KitTestLoop : IDisposable
{
    public const float Dt = 1f / 60f;

    public KitTestLoop()
    {
        GameStatics.Reset();
        Settings = DataAsset.Create<Zelvo_Settings>();
        Resources.Register(Zelvo_Settings.ResourceName, Settings);
        Resources.Register(nameof(Zelvo_InputActions), KitInputActions.CreateAsset());
        Loop = new GameLoop();
    }

    public GameLoop Loop { get; }

    public Zelvo_Settings Settings { get; }

    /// <summary>A bare vehicle: a controller with a physics body and one wheel.</summary>
    public static Zelvo_CarController Vehicle(string name, Vector3 position = default)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        var body = root.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        root.AddComponent<BoxCollider>();
        var wheel = new SceneObject(name + " Wheel");
        wheel.Transform.SetParent(root.Transform, false);
        wheel.AddComponent<WheelCollider>();
        wheel.AddComponent<Zelvo_WheelCollider>();
        return root.AddComponent<Zelvo_CarController>();
    }

    public void Dispose()
    {
        Loop.Dispose();
        GameStatics.Reset();
    }
}
