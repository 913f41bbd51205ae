/*
 * Puts cars in box-shaped trigger zones and checks what a gas station does to a fuel tank and what
 * a customisation station does to a HUD panel, including the cars each should ignore. The station
 * tests build a zone, then a car assembled from optional child components, and step the shared
 * KitTestLoop at 0.02 s before reading the tank, the panel or the log. The last test instead
 * spawns a finished game design and checks that its tank is wired up. The loop belongs to the test
 * instance and goes with it in Dispose.
 */
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Vehicle;

public sealed class StationTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly KitTestLoop _kit = new();

    // The stations run no damage pass, so the registry's worker probe is off: after a second of
    // frames it warns when the machine was too busy to answer, which says nothing about the stations.
    public StationTests()
    {
        _kit.Settings.multithreading = false;
        _ = Zelvo_SceneManager.Instance;
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>A floating vehicle with a box body; its tank holds <paramref name="fuel"/> of 60.</summary>
    private Zelvo_CarController Car(Vector3 position, float fuel, bool damage = true, bool tank = true, bool customizer = false)
    {
        var car = KitTestLoop.Vehicle("Car", position);
        var addons = Child(car.SceneObject, "OtherAddons");
        addons.AddComponent<Zelvo_OtherAddonsManager>();
        if (tank)
        {
            Child(addons, "FuelTank").AddComponent<Zelvo_FuelTank>();
        }

        if (damage)
        {
            Child(car.SceneObject, "Damage").AddComponent<Zelvo_Damage>();
        }

        if (customizer)
        {
            Child(car.SceneObject, "Customizer").AddComponent<Zelvo_Customizer>();
        }

        // The frame has to come before the fuel is set, because the tank is reached through the
        // car's add-ons manager and both references are used without a null check.
        _kit.Loop.RunFrames(1, Dt);
        if (tank)
        {
            // Despite its name this field is the fuel in the tank now, not the most it can hold:
            // the tests watch it climb from 10 and stop at 60.
            car.OtherAddonsManager!.FuelTank!.fuelTankCapacity = fuel;
        }

        return car;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    /// <summary>
    /// The box is centred on the position, so it reaches 3 m each way along X and Z. A zone at the
    /// origin holds a car at x = 0 and misses one at x = 20; a zone at z = 10 begins at z = 7.
    /// </summary>
    private static T Zone<T>(Vector3 position)
        where T : Component, new()
    {
        var zone = new SceneObject(typeof(T).Name);
        zone.Transform.Position = position;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 3f, 6f);
        box.IsTrigger = true;
        return zone.AddComponent<T>();
    }

    private static float Fuel(Zelvo_CarController car) => car.OtherAddonsManager!.FuelTank!.fuelTankCapacity;

    [Fact]
    public void A_car_standing_in_the_gas_station_fills_up_at_the_refill_speed_and_one_outside_does_not()
    {
        Zone<Zelvo_GasStation>(Vector3.Zero).refillSpeed = 5f;
        var inside = Car(Vector3.Zero, 10f);
        var outside = Car(new Vector3(20f, 0f, 0f), 10f);

        _kit.Loop.RunSeconds(2f, Dt);

        // Each of the car's colliders in the zone refuels: 5 a second for each, for about two seconds.
        float gained = Fuel(inside) - 10f;
        // One collider gains about 5 x 2 = 10 and two gain about 20; the half unit either side
        // leaves room for a few steps at the edges of the run.
        Assert.InRange(gained, 9.5f, 20.5f);
        Assert.Equal(10f, Fuel(outside));

        _kit.Loop.RunSeconds(20f, Dt);
        // Twenty more seconds at 5 a second is at least 100, twice the 50 the tank lacked, so an
        // exact 60 shows the filling stops at the brim.
        Assert.Equal(60f, Fuel(inside));
    }

    [Fact]
    public void A_car_without_a_damage_component_is_not_refuelled()
    {
        Zone<Zelvo_GasStation>(Vector3.Zero);
        var car = Car(Vector3.Zero, 10f, damage: false);
        _kit.Loop.RunSeconds(2f, Dt);

        Assert.Equal(10f, Fuel(car));
    }

    [Fact]
    public void A_full_tank_stays_full_in_the_gas_station_and_a_car_without_a_tank_is_ignored()
    {
        Zone<Zelvo_GasStation>(Vector3.Zero);
        var full = Car(Vector3.Zero, 60f);
        // With no tank the fuel argument is not used. Nothing can be read back from this car, so
        // the log check below is what covers it.
        Car(new Vector3(0.5f, 0f, 0f), 0f, tank: false);
        _kit.Loop.RunSeconds(1f, Dt);

        Assert.Equal(60f, Fuel(full));
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The panel starts closed, so finding it active later means something opened it during the
    /// run.
    /// </summary>
    private static SceneObject Panel()
    {
        var hud = new SceneObject("HUD").AddComponent<Zelvo_UIManager>();
        hud.customizationPanel = new SceneObject("Customization Panel");
        hud.customizationPanel.SetActive(false);
        return hud.customizationPanel;
    }

    [Fact]
    public void A_customisable_car_driving_into_the_customisation_station_opens_the_panel()
    {
        var panel = Panel();
        Zone<Zelvo_CustomizationStation>(new Vector3(0f, 0f, 10f));
        var car = Car(Vector3.Zero, 60f, customizer: true);
        // Half a second at rest outside the zone shows that a customisable car alone does not open
        // the panel.
        _kit.Loop.RunSeconds(0.5f, Dt);
        Assert.False(panel.ActiveSelf);

        // At 10 m/s for a second the car covers up to 10 m, enough to cross the zone's near face
        // at z = 7.
        car.Rigid!.Velocity = new Vector3(0f, 0f, 10f);
        _kit.Loop.RunSeconds(1f, Dt);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void A_car_without_a_customizer_leaves_the_panel_closed_and_logs_nothing()
    {
        // The panel is there to be opened, so its staying closed is down to the car and not to a
        // missing HUD.
        var panel = Panel();
        Zone<Zelvo_CustomizationStation>(Vector3.Zero);
        Car(Vector3.Zero, 60f);
        _kit.Loop.RunSeconds(1f, Dt);

        Assert.False(panel.ActiveSelf);
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Without_a_HUD_the_customisation_station_says_so_once_per_arrival()
    {
        Zone<Zelvo_CustomizationStation>(Vector3.Zero);
        Car(Vector3.Zero, 60f, customizer: true);
        _kit.Loop.RunSeconds(1f, Dt);

        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error && e.Text == "Zelvo_UIManager couldn't be found in the scene.").ToList();
        Assert.NotEmpty(errors);
        // Two allows one message for each collider that enters. A message on each of the 50 steps
        // in this second would break the limit.
        Assert.True(errors.Count <= 2, $"{errors.Count} errors for one car with a body box and a wheel");
    }

    [Fact]
    public void The_game_designs_carry_a_fuel_tank_that_the_add_ons_manager_hands_out()
    {
        var template = CrumpleZone.Game.Content.Vehicles.CompactHatchback.Create();
        var car = Zelvo_CarSpawner.SpawnVehicle(template, Vector3.Zero, Quaternion.Identity, true, true, true)!;
        _kit.Loop.RunFrames(2, Dt);

        Assert.NotNull(car.OtherAddonsManager!.FuelTank);
        Assert.Equal(1f, car.OtherAddonsManager!.FuelFillAmount, 3);
        Assert.NotNull(car.Lod);
    }
}
