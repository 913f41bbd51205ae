namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// A part of a vehicle that answers the collisions its body begins: the damage model, the sparks,
/// the crash sound. The vehicle controller finds its receivers among its sub-components and hands
/// each collision to them, lowest <see cref="CollisionOrder"/> first.
/// </summary>
public interface IZelvo_CollisionReceiver
{
    /// <summary>
    /// When this receiver gets a collision among the vehicle's receivers: the damage model takes
    /// it first (0), so the effects (10 and up) always follow a dent already recorded.
    /// </summary>
    int CollisionOrder { get; }

    /// <summary>Takes one collision of the vehicle's body, on the main thread, in the physics step that reported it.</summary>
    void OnCollision(Collision collision);
}
