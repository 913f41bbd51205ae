using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// A trigger zone that refuels the fuel tank of a vehicle standing in it, at <see cref="refillSpeed"/>
/// per second of game time, for each of the vehicle's colliders inside.
/// </summary>
public sealed class Zelvo_GasStation : Zelvo_GenericComponent
{
    /// <summary>Fuel added per second of game time.</summary>
    public float refillSpeed = 1f;

    /// <summary>
    /// Each physics step a vehicle's collider stays inside: refills its fuel tank by
    /// <see cref="refillSpeed"/>.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        var vehicle = other.GetComponentInParent<Zelvo_CarController>();
        if (vehicle is null)
        {
            return;
        }

        var addons = vehicle.OtherAddonsManager;
        var tank = addons is not null ? addons.FuelTank : null;
        if (tank is null || vehicle.Damage is null)
        {
            return;
        }

        tank.Refill(refillSpeed);
    }
}
