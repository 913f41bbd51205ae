using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// The game's own add-ons as a vehicle hands them out, <c>car.Lod</c> and
/// <c>car.OtherAddonsManager.FuelTank</c>: the kit finds its sub-components and add-ons without
/// knowing these types, so this side adds the look-ups.
/// </summary>
public static class VehicleAddons
{
    extension(Zelvo_CarController carController)
    {
        /// <summary>The vehicle's level-of-detail add-on, on a direct child of the vehicle or of its add-ons object; none without one.</summary>
        public Zelvo_Lod? Lod => carController.GetSubComponent<Zelvo_Lod>();
    }

    extension(Zelvo_OtherAddonsManager addons)
    {
        /// <summary>The fuel tank on a direct child of the add-ons object, or none; gas stations refuel through it.</summary>
        public Zelvo_FuelTank? FuelTank => addons.Addon<Zelvo_FuelTank>();
    }
}
