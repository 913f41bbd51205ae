/*
 * Compares a stock car with an upgraded one by driving both, for acceleration and top speed and
 * for stopping distance. Each measurement builds its own rig through Rig, applies the upgrade
 * callback before the first step and drives in short slices, reading speed and position between
 * them. Stock cars pass null but still carry the upgrade manager, so the two cars differ only in
 * the upgrades applied.
 */
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

/// <summary>The kit car driven stock and with full upgrades: the upgrades change how it drives, not only its figures.</summary>
public sealed class UpgradeDrivingTests
{
    /// <summary>
    /// 100 km/h in m/s, about 27.8, to match ForwardSpeed.
    /// </summary>
    private const float HundredKmh = 100f / 3.6f;

    [Fact]
    public void Full_engine_and_speed_upgrades_reach_100_kmh_sooner_and_a_higher_top_speed()
    {
        var (stockTime, stockTop) = Sprint(upgrade: null);
        var (upgradedTime, upgradedTop) = Sprint(upgrades =>
        {
            for (int i = 0; i < 5; i++)
            {
                upgrades.UpgradeEngine();
                upgrades.UpgradeSpeed();
            }
        });

        Assert.True(upgradedTime < stockTime, $"0-100 km/h: stock {stockTime:F2} s, upgraded {upgradedTime:F2} s");
        Assert.True(upgradedTop > stockTop + 0.5f, $"top speed: stock {stockTop * 3.6f:F1} km/h, upgraded {upgradedTop * 3.6f:F1} km/h");
    }

    [Fact]
    public void Full_brakes_stop_the_car_in_a_shorter_distance()
    {
        float stock = StoppingShare(upgrade: null);
        float upgraded = StoppingShare(upgrades =>
        {
            for (int i = 0; i < 5; i++)
            {
                upgrades.UpgradeBrake();
            }
        });

        // The upgraded car has to stop in at least 3% less distance, so a tiny difference does not
        // pass.
        Assert.True(upgraded < stock * 0.97f, $"stopping distance per (m/s)²: stock {stock:F4}, upgraded {upgraded:F4}");
    }

    // Seconds to 100 km/h (or the time limit) and the top speed in m/s over 40 s of full throttle.
    private static (float Time, float Top) Sprint(Action<Zelvo_VehicleUpgrade_UpgradeManager>? upgrade)
    {
        using var rig = Rig(upgrade);
        // Infinity means 100 km/h has not been reached, and it stays if the car never gets there.
        // A finite upgraded time then still beats a stock car that failed, while two failures do
        // not pass.
        float time = float.PositiveInfinity, top = 0f;
        for (float t = 0f; t < 40f; t += 0.1f)
        {
            rig.Drive(0.1f, throttle: 1f);
            top = MathF.Max(top, rig.ForwardSpeed);
            if (rig.ForwardSpeed >= HundredKmh && float.IsPositiveInfinity(time))
            {
                // Speed is read after the slice, so the time is that of the slice's end, exact to
                // 0.1 s. The infinity check keeps the first crossing only.
                time = t + 0.1f;
            }
        }

        return (time, top);
    }

    // Distance to a stop from about 20 m/s over the starting speed squared (the same for any start speed on one car).
    private static float StoppingShare(Action<Zelvo_VehicleUpgrade_UpgradeManager>? upgrade)
    {
        using var rig = Rig(upgrade);
        for (float t = 0f; t < 20f && rig.ForwardSpeed < 20f; t += 0.05f)
        {
            rig.Drive(0.05f, throttle: 1f);
        }

        // Run-up ends at the first slice at or above 20 m/s, or after 20 s, so the two cars may
        // start braking at slightly different speeds. The real speed is therefore kept.
        float speed = rig.ForwardSpeed;
        float startZ = rig.Position.Z;
        for (float t = 0f; t < 8f && rig.ForwardSpeed > 0.3f; t += 0.05f)
        {
            rig.Drive(0.05f, brake: 1f);
        }

        // The braking loop also ends after 8 s. Without this check, a car still rolling would
        // report too short a distance.
        Assert.True(rig.ForwardSpeed <= 0.3f, $"still at {rig.ForwardSpeed} m/s");
        // Stopping distance grows with the square of speed, so dividing it out makes the runs
        // comparable: 25 m from 20 m/s and 30.25 m from 22 m/s both give 0.0625.
        return (rig.Position.Z - startZ) / (speed * speed);
    }

    private static DrivingRig Rig(Action<Zelvo_VehicleUpgrade_UpgradeManager>? upgrade)
    {
        var rig = new DrivingRig(t => VehicleAssembler.Child<Zelvo_VehicleUpgrade_UpgradeManager>(t, "Upgrades"));
        var upgrades = rig.Car.GetComponentInChildren<Zelvo_VehicleUpgrade_UpgradeManager>(true)!;
        upgrade?.Invoke(upgrades);
        return rig;
    }
}
