using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// How the damage component reaches the rest of the vehicle: the controller's wheel list, its
/// lights component and the wheels' physics colliders and models.
/// </summary>
public sealed partial class Zelvo_Damage
{
    /// <summary>The vehicle's damage component, or none.</summary>
    internal static Zelvo_Damage? Of(Zelvo_CarController carController)
    {
        var damage = carController.Damage;
        return EngineObject.IsLive(damage) ? damage : null;
    }

    // Level of detail switches the component off and on again for distant vehicles; the stored
    // damage and any pending pass must survive that, so the base's reset on enable and disable is
    // not taken over here.
    protected override void OnEnabled()
    {
    }

    protected override void OnDisabled()
    {
    }

    /// <summary>Jumps to the undamaged flags without touching meshes or wheels.</summary>
    public override void Reload() => SetFlags(false, true, false, false);

    /// <summary>The controller's wheel list, whose order keys the wheel records.</summary>
    private Zelvo_WheelCollider?[] VehicleWheels()
    {
        var vehicle = CarController;
        return EngineObject.IsLive(vehicle) ? vehicle!.AllWheelColliders : [];
    }

    private Zelvo_Lights? VehicleLights()
    {
        var vehicle = CarController;
        var vehicleLights = EngineObject.IsLive(vehicle) ? vehicle!.Lights : null;
        return EngineObject.IsLive(vehicleLights) ? vehicleLights : null;
    }

    private static WheelCollider? PhysicsWheelOf(Zelvo_WheelCollider wheel)
    {
        var physicsWheel = wheel.WheelCollider;
        return EngineObject.IsLive(physicsWheel) ? physicsWheel : null;
    }

    private static Transform? WheelModelOf(Zelvo_WheelCollider? wheel) =>
        EngineObject.IsLive(wheel) && EngineObject.IsLive(wheel!.wheelModel) ? wheel.wheelModel : null;

    private static void InflateWheel(Zelvo_WheelCollider wheel) => wheel.Inflate();
}
