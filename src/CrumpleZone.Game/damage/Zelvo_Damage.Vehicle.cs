using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// How the damage component meets the rest of the vehicle: the controller's wheel list, its
/// lights component and the wheels' physics colliders and models on one side, and on the other
/// the read-only view the kit's HUD and particles read.
/// </summary>
public sealed partial class Zelvo_Damage
{
    /// <summary>The vehicle's damage component, or none.</summary>
    internal static Zelvo_Damage? Of(Zelvo_CarController carController)
    {
        var damage = carController.Damage;
        return EngineObject.IsLive(damage) ? damage : null;
    }

    /// <summary>First among the vehicle's receivers: a collision is recorded before the effects react to it.</summary>
    public int CollisionOrder => 0;

    bool IZelvo_DamageView.Repaired => repaired;

    object? IZelvo_DamageView.Records => originalMeshData;

    ReadOnlySpan<MeshFilter?> IZelvo_DamageView.BodyMeshes => meshFilters;

    ReadOnlySpan<Zelvo_WheelCollider?> IZelvo_DamageView.Wheels => wheels;

    ReadOnlySpan<Vector3> IZelvo_DamageView.UndamagedVertices(int body) => VerticesOf(originalMeshData, body);

    ReadOnlySpan<Vector3> IZelvo_DamageView.DamagedVertices(int body) => VerticesOf(damagedMeshData, body);

    bool IZelvo_DamageView.TryGetWheelPlaces(int wheel, out Vector3 undamaged, out Vector3 damaged)
    {
        var from = PlaceOf(originalWheelData, wheel);
        var to = PlaceOf(damagedWheelData, wheel);
        undamaged = from?.wheelPosition ?? default;
        damaged = to?.wheelPosition ?? default;
        return from is not null && to is not null;
    }

    private static ReadOnlySpan<Vector3> VerticesOf(OriginalMeshVerts[]? records, int body) =>
        records is not null && (uint)body < (uint)records.Length ? records[body]?.meshVerts : default;

    private static OriginalWheelPos? PlaceOf(OriginalWheelPos[]? records, int wheel) =>
        records is not null && (uint)wheel < (uint)records.Length ? records[wheel] : null;

    /// <summary>
    /// Keeps the stored damage and any pending pass when level of detail turns the component back on.
    /// </summary>
    // Level of detail switches the component off and on again for distant vehicles; the stored
    // damage and any pending pass must survive that, so the base's reset on enable and disable is
    // not taken over here.
    protected override void OnEnabled()
    {
    }

    /// <summary>
    /// Keeps the stored damage and any pending pass when level of detail turns the component off.
    /// </summary>
    protected override void OnDisabled()
    {
    }

    /// <summary>Jumps to the undamaged flags without touching meshes or wheels.</summary>
    public override void Reload() => SetFlags(false, true, false, false);

    /// <summary>The controller's wheel list, whose order keys the wheel records.</summary>
    private Zelvo_WheelCollider?[] VehicleWheels()
    {
        var vehicle = CarController;
        return EngineObject.IsLive(vehicle) ? vehicle.AllWheelColliders : [];
    }

    private Zelvo_Lights? VehicleLights()
    {
        var vehicle = CarController;
        var vehicleLights = EngineObject.IsLive(vehicle) ? vehicle.Lights : null;
        return EngineObject.IsLive(vehicleLights) ? vehicleLights : null;
    }

    private static WheelCollider? PhysicsWheelOf(Zelvo_WheelCollider wheel)
    {
        var physicsWheel = wheel.WheelCollider;
        return EngineObject.IsLive(physicsWheel) ? physicsWheel : null;
    }

    private static Transform? WheelModelOf(Zelvo_WheelCollider? wheel) =>
        EngineObject.IsLive(wheel) && EngineObject.IsLive(wheel.wheelModel) ? wheel.wheelModel : null;

    private static void InflateWheel(Zelvo_WheelCollider wheel) => wheel.Inflate();
}
