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

    /// <summary>
    /// Takes one collision with the share of its impulse that got past the vehicle's bumpers, the
    /// part of the impact that can crush the body (see <see cref="Zelvo_CarController.bumperElasticSpeed"/>).
    /// The effects react to the whole impact, so by default the share is not looked at.
    /// </summary>
    void OnCollision(Collision collision, Vector3 impulsePastBumpers) => OnCollision(collision);
}
