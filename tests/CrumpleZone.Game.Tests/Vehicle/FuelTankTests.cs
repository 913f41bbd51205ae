/*
 * Checks how a vehicle's fuel tank burns, empties, refills and reports its fill level. The tests
 * that need a tank get their car from Car, step the kit's loop in steps of 0.02 s of game time,
 * then read the tank's public fields; the last one builds a car without a tank by hand. xUnit
 * makes a new instance of the class for each test case, so every case runs on its own loop, which
 * Dispose takes down.
 */
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Vehicle;

public sealed class FuelTankTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly KitTestLoop _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>A vehicle with no physics body, so nothing but the test moves its engine's RPM.</summary>
    private static (Zelvo_CarController Car, Zelvo_Engine? Engine, Zelvo_FuelTank Tank) Car(float fuel, float rpm, bool engine = true)
    {
        var root = new SceneObject("Car");
        var car = root.AddComponent<Zelvo_CarController>();
        Zelvo_Engine? motor = null;
        if (engine)
        {
            motor = Child(root, "Engine").AddComponent<Zelvo_Engine>();
            motor.engineRPM = rpm;
        }

        var addons = Child(root, "OtherAddons");
        addons.AddComponent<Zelvo_OtherAddonsManager>();
        var tank = Child(addons, "FuelTank").AddComponent<Zelvo_FuelTank>();
        // Despite its name this field holds the fuel left: it falls as the engine burns and rises
        // on refilling.
        tank.fuelTankCapacity = fuel;
        return (car, motor, tank);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    [Fact]
    public void At_a_steady_3000_rpm_the_tank_loses_three_hundredths_a_second()
    {
        var (_, _, tank) = Car(60f, 3000f);
        _kit.Loop.RunSeconds(10f, Dt);

        // 500 subtractions of 0.0006 from 60 in single precision drift by about a thousandth.
        Assert.Equal(59.7f, tank.fuelTankCapacity, 0.002f);
        // The expected figure is 0.02 × 3000 × 20 × 0.05 = 60, while the tank itself loses only
        // 0.0006 in that step.
        Assert.Equal(Dt * 3000f * 20f * 0.05f, tank.currentFuelConsumption, 3);
        Assert.Equal(59.7f / 60f, tank.fuelTankFillAmount, 0.0001f);
    }

    [Fact]
    public void An_empty_tank_holds_at_nothing_and_stops_the_engine()
    {
        // At 5000 rpm a step burns about 0.001, so this tank runs dry within the first steps of
        // the second.
        var (car, engine, tank) = Car(0.001f, 5000f);
        _kit.Loop.RunSeconds(1f, Dt);

        Assert.Equal(0f, tank.fuelTankCapacity);
        Assert.False(engine!.engineRunning);
        Assert.False(car.EngineRunning);

        // A further second on an empty tank shows that the level does not go below zero.
        _kit.Loop.RunSeconds(1f, Dt);
        Assert.Equal(0f, tank.fuelTankCapacity);
        Assert.Equal(0f, tank.fuelTankFillAmount);
    }

    [Fact]
    public void With_stop_engine_off_an_empty_tank_holds_at_nothing_while_the_engine_runs_on()
    {
        var (_, engine, tank) = Car(0.001f, 5000f);
        // The start is the same as in the test above, so this switch alone accounts for the engine
        // staying on.
        tank.stopEngine = false;
        _kit.Loop.RunSeconds(1f, Dt);

        Assert.Equal(0f, tank.fuelTankCapacity);
        Assert.True(engine!.engineRunning);
    }

    /// <summary>
    /// The first row has no engine at all, so its second value goes unused; the second row has an
    /// engine that is switched off but still shows 4000 rpm.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_fuel_burns_without_a_running_engine(bool hasEngine, bool running)
    {
        var (_, engine, tank) = Car(30f, 4000f, hasEngine);
        if (engine is not null)
        {
            engine.engineRunning = running;
        }

        _kit.Loop.RunSeconds(2f, Dt);
        Assert.Equal(30f, tank.fuelTankCapacity);
        Assert.Equal(1f, tank.fuelTankFillAmount);
    }

    [Fact]
    public void Refilling_ten_a_second_in_every_physics_step_adds_ten_in_a_second_never_past_the_full_tank()
    {
        var (_, engine, tank) = Car(60f, 0f);
        engine!.engineRunning = false;
        // This frame must run while the tank still holds 60, because that is the full level the
        // later refills stop at.
        _kit.Loop.RunFrames(1, Dt);
        tank.fuelTankCapacity = 20f;
        var pump = new SceneObject("Pump").AddComponent<Fixtures.PumpEveryStep>();
        pump.tank = tank;
        pump.rate = 10f;

        _kit.Loop.RunSeconds(1f, Dt);
        Assert.Equal(30f, tank.fuelTankCapacity, 3);

        // Ten more seconds at this rate would reach 130 without the limit.
        _kit.Loop.RunSeconds(10f, Dt);
        Assert.Equal(60f, tank.fuelTankCapacity);

        tank.fuelTankCapacity = 1f;
        tank.Refill();
        Assert.Equal(60f, tank.fuelTankCapacity);
    }

    [Fact]
    public void A_tank_that_starts_empty_shows_an_empty_bar_and_the_add_ons_manager_hands_it_to_the_HUD()
    {
        var (car, _, tank) = Car(0f, 0f);
        // A full level of 0 would make a plain fill ratio 0 / 0, which is NaN in floating point,
        // so the asserted 0 also covers that case.
        _kit.Loop.RunFrames(2, Dt);

        Assert.Equal(0f, tank.fuelTankFillAmount);
        Assert.Same(tank, car.OtherAddonsManager!.FuelTank);
        Assert.Equal(0f, car.OtherAddonsManager!.FuelFillAmount);
    }

    [Fact]
    public void A_vehicle_without_a_tank_has_no_fuel_bar()
    {
        var root = new SceneObject("Car");
        var car = root.AddComponent<Zelvo_CarController>();
        Child(root, "OtherAddons").AddComponent<Zelvo_OtherAddonsManager>();
        _kit.Loop.RunFrames(1, Dt);

        Assert.Null(car.OtherAddonsManager!.FuelTank);
        // A negative amount means there is no tank, which keeps it apart from the 0 of an empty
        // one.
        Assert.True(car.OtherAddonsManager!.FuelFillAmount < 0f);
    }
}
