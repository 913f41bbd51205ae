/*
 * Prepares what a vehicle-kit test needs: a loop over freshly reset state, new settings and the
 * input actions, the last two registered as resources. Vehicle takes no loop as an argument, so
 * create the fixture before calling it.
 */
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>A <see cref="TestLoop"/> with fresh kit settings and driving actions registered.</summary>
internal sealed class KitTestLoop : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// A field initialiser runs before the constructor body, so the state is reset first and the
    /// registrations below survive it.
    /// </summary>
    private readonly TestLoop _test = new();

    public KitTestLoop()
    {
        Settings = DataAsset.Create<Zelvo_Settings>();
        Resources.Register(Zelvo_Settings.ResourceName, Settings);
        Resources.Register(nameof(Zelvo_InputActions), KitInputActions.CreateAsset());
    }

    public GameLoop Loop => _test.Loop;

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
        // The controller is added last, when the body, collider and wheel are already in place.
        return root.AddComponent<Zelvo_CarController>();
    }

    public void Dispose() => _test.Dispose();
}
