using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

/// <summary>
/// The damage model as a vehicle hands it out, <c>car.Damage</c>: the kit's controller finds its
/// sub-components without knowing this type, so the damage side adds the look-up.
/// </summary>
public static class VehicleDamage
{
    extension(Zelvo_CarController carController)
    {
        /// <summary>The vehicle's damage component, on a direct child of the vehicle or of its add-ons object; none without one.</summary>
        public Zelvo_Damage? Damage => carController.GetSubComponent<Zelvo_Damage>();
    }
}
