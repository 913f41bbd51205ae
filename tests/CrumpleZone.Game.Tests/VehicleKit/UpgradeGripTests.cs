using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

/// <summary>
/// The upgrades' share of the tyres' grip on the front-driven hatchback: the brakes' and the
/// engine's grip along the road add up on the driven wheels instead of one undoing the other, the
/// handling's goes sideways, and stock puts every tyre back as it was built.
/// </summary>
public sealed class UpgradeGripTests
{
    [Fact]
    public void Brake_and_engine_grip_multiply_on_the_driven_wheels_and_the_handling_grip_goes_sideways()
    {
        using var rig = new DrivingRig(CompactHatchback.Create);
        var upgrades = rig.Car.GetComponentInChildren<Zelvo_VehicleUpgrade_UpgradeManager>(true)!;
        var wheels = rig.Car.AllWheelColliders.Select(w => w.WheelCollider!).ToArray();
        var stock = wheels.Select(w => (Along: w.ForwardFriction.ExtremumValue, Side: w.SidewaysFriction.ExtremumValue)).ToArray();

        CarPerformance.Full(Zelvo_UpgradeClass.Brake)(upgrades);
        CarPerformance.Full(Zelvo_UpgradeClass.Engine)(upgrades);
        CarPerformance.Full(Zelvo_UpgradeClass.Handling)(upgrades);

        float brake = 1f + ((upgrades.Brake.efficiency - 1f) * upgrades.Brake.gripResponse);
        float engine = 1f + ((upgrades.Engine.efficiency - 1f) * upgrades.Engine.tractionResponse);
        float handling = 1f + ((upgrades.Handling.efficiency - 1f) * upgrades.Handling.gripResponse);
        for (int i = 0; i < wheels.Length; i++)
        {
            bool driven = i < 2;
            Assert.Equal(stock[i].Along * brake * (driven ? engine : 1f), wheels[i].ForwardFriction.ExtremumValue, 4);
            Assert.Equal(stock[i].Side * handling, wheels[i].SidewaysFriction.ExtremumValue, 4);
        }

        // Applied again (a loadout loaded twice), nothing compounds; back to stock, every tyre is as built.
        upgrades.Initialize();
        Assert.Equal(stock[0].Along * brake * engine, wheels[0].ForwardFriction.ExtremumValue, 4);
        upgrades.Restore();
        for (int i = 0; i < wheels.Length; i++)
        {
            Assert.Equal(stock[i], (wheels[i].ForwardFriction.ExtremumValue, wheels[i].SidewaysFriction.ExtremumValue));
        }
    }

    [Fact]
    public void The_tall_pickups_handling_upgrade_brings_its_weight_down_and_stock_puts_it_back()
    {
        using var rig = new DrivingRig(PickupTruck.Create);
        var upgrades = rig.Car.GetComponentInChildren<Zelvo_VehicleUpgrade_UpgradeManager>(true)!;
        var body = rig.Car.Rigid!;
        var stock = body.CenterOfMass;

        CarPerformance.Full(Zelvo_UpgradeClass.Handling)(upgrades);
        Assert.Equal(stock.Y - upgrades.Handling.lowering, body.CenterOfMass.Y, 4);
        Assert.True(upgrades.Handling.lowering > 0f);

        upgrades.Restore();
        Assert.Equal(stock, body.CenterOfMass);
    }
}
