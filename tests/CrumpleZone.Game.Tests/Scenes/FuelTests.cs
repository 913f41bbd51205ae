using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Tests.VehicleKit;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Scenes;

/// <summary>
/// The fuel as a player meets it in the driving scenes: a full tank on arrival that outlasts ten
/// minutes flat out, the warning at 15 % with the arrow to the gas station, and, when the tank
/// runs dry, the way out it offers.
/// </summary>
public sealed class FuelTests : IDisposable
{
    private readonly SceneTestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Zelvo_CarController Player => Zelvo_SceneManager.Instance.activePlayerVehicle!;

    private static Zelvo_FuelTank Tank => Player.OtherAddonsManager!.FuelTank!;

    private static Zelvo_UIManager Hud => Zelvo_UIManager.Instance!;

    private FuelWatch Watch => _host.Loop.FindFirst<FuelWatch>()!;

    private void Frames(int count, params Key[] held) => _host.Frames(count, held);

    [Theory]
    [InlineData(ProvingGroundScene.BuildIndex)]
    [InlineData(DemolitionYardScene.BuildIndex)]
    public void The_car_arrives_on_a_full_tank_with_a_labelled_fuel_bar(int scene)
    {
        _host.Loop.LoadSceneNow(scene);
        Frames(30);

        Assert.True(Tank.fuelTankFillAmount > 0.999f, $"arrived on {Tank.fuelTankFillAmount:P1}");
        Assert.Equal(new PlayerArrival().fuelConsumption, Tank.fuelConsumption);
        Assert.True(Hud.fuelBarObject!.ActiveInHierarchy);
        Assert.Equal("FUEL", SceneObject.Find("Fuel Label")!.GetComponent<Label>()!.Text);
        Assert.False(Watch.ArrowShown);
        Assert.Null(Hud.NoticeShown);
    }

    [Fact]
    public void At_15_percent_the_game_warns_and_points_to_the_gas_station_with_its_distance()
    {
        _host.Loop.LoadSceneNow(ProvingGroundScene.BuildIndex);
        Frames(30);
        Tank.fuelTankCapacity = Tank.FullTank * 0.16f;
        Frames(5);
        Assert.Null(Hud.NoticeShown);
        Assert.False(Watch.ArrowShown);

        Tank.fuelTankCapacity = Tank.FullTank * 0.149f;
        Frames(5);
        Assert.Equal(FuelWatch.LowText, Hud.NoticeShown);
        Assert.True(Watch.ArrowShown);
        string distance = SceneObject.Find("Gas Station Distance")!.GetComponent<Label>()!.Text;
        float metres = Vector3.Distance(Player.Transform.Position, ProvingGroundScene.GasStationPosition);
        Assert.Equal("Gas station  " + (MathF.Round(metres / 5f) * 5f).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m", distance);

        // The station stands behind the start: the arrow points down the screen.
        var shaft = SceneObject.Find("Shaft")!.GetComponent<Image>()!;
        Assert.InRange(MathF.Abs(shaft.Rotation), 160f, 180f);
        Assert.Equal(new ColorRgba(0.95f, 0.15f, 0.1f, 1f), Hud.fuelBar!.Color);

        // Said once: the notice passes and does not come back while the tank stays low.
        Frames(6 * 60);
        Assert.Null(Hud.NoticeShown);
        Assert.True(Watch.ArrowShown);
    }

    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 0.14f, 0f)]
    public void F11_drains_the_tank_only_for_a_developer(bool developer, float afterOne, float afterTwo)
    {
        Application.DeveloperTools = developer;
        _host.Loop.LoadSceneNow(ProvingGroundScene.BuildIndex);
        Frames(30);

        Frames(2, FuelWatch.DrainKey);
        Frames(2);
        Assert.Equal(afterOne, Tank.fuelTankFillAmount, 0.01f);
        Frames(2, FuelWatch.DrainKey);
        Frames(2);
        Assert.Equal(afterTwo, Tank.fuelTankFillAmount, 0.01f);
    }

    [Fact]
    public void A_dry_tank_says_how_to_get_a_tow_and_the_tow_fills_the_car_at_the_pumps()
    {
        _host.Loop.LoadSceneNow(ProvingGroundScene.BuildIndex);
        Frames(30);

        // Out in the infield, the tank runs dry and the engine dies.
        Player.Teleport(new Vector3(30f, 0.6f, 20f), Quaternion.Identity);
        Tank.fuelTankCapacity = 0.0001f;
        Frames(60);
        Assert.False(Player.EngineRunning);
        Assert.True(Watch.IsDry);
        Assert.Equal("Out of fuel! Press T for a tow to the gas station", Hud.NoticeShown);
        Assert.True(Watch.ArrowShown);

        Frames(2, Key.T);
        Frames(30);
        Assert.True(Tank.fuelTankCapacity > 0f, Hud.NoticeShown);
        float fromPumps = Vector2.Distance(new Vector2(Player.Transform.Position.X, Player.Transform.Position.Z), new Vector2(ProvingGroundScene.GasStationPosition.X, ProvingGroundScene.GasStationPosition.Z));
        Assert.True(fromPumps < 2f, $"towed to {Player.Transform.Position}");
        Assert.Equal(FuelWatch.FillingText, Hud.NoticeShown);
        Assert.False(Watch.ArrowShown);

        Frames(12 * 60);
        Assert.Equal(1f, Tank.fuelTankFillAmount);
        Assert.Equal("Tank full: press I to start the engine", Hud.NoticeShown);

        Frames(2, Key.I);
        Frames(5);
        Assert.True(Player.EngineRunning);
        Assert.Null(Hud.NoticeShown);
    }

    [Fact]
    public void In_the_crash_lab_without_a_gas_station_a_dry_car_is_filled_where_it_stands()
    {
        _host.Loop.LoadSceneNow(CrashLabScene.BuildIndex);
        Frames(30);

        // The lab starts with the kit car, which has no tank; the next car is a road car.
        Frames(2, Key.N);
        Frames(30);
        Vector3 at = Player.Transform.Position;
        Tank.fuelTankCapacity = 0.0001f;
        Frames(30);
        Assert.Equal("Out of fuel! Press T to fill up", Hud.NoticeShown);
        Assert.False(Watch.ArrowShown);

        Frames(2, Key.T);
        Frames(5);
        Assert.Equal(1f, Tank.fuelTankFillAmount);
        Assert.True(Vector3.Distance(at, Player.Transform.Position) < 1.5f);
    }
}

/// <summary>How long a full tank lasts, driven headless on flat ground.</summary>
public sealed class FuelRangeTests
{
    /// <summary>
    /// Each player car driven as hard as it goes for ten minutes on the driving scenes' burn rate:
    /// full throttle all the way, weaving at the limit of its grip (the hatchback spends most of it
    /// on its rev limiter in top gear).
    /// </summary>
    [Theory]
    [MemberData(nameof(CrashResponseTests.DesignNames), MemberType = typeof(CrashResponseTests))]
    public void Ten_minutes_flat_out_leave_fuel_in_the_tank(string name)
    {
        var design = VehicleDesigns.Find(name)!;
        using var rig = new DrivingRig(design.Create);
        var tank = rig.Car.OtherAddonsManager!.FuelTank!;
        tank.fuelConsumption = new PlayerArrival().fuelConsumption;
        var engine = rig.Car.Engine!;
        double rpmSum = 0;
        int samples = 0;
        for (int second = 0; second < 600; second++)
        {
            // Full throttle all the way, the wheel swung from lock to lock every few seconds.
            float steer = (second / 4) % 2 == 0 ? 0.6f : -0.6f;
            rig.Drive(1f, throttle: 1f, steer: steer);
            rpmSum += engine.engineRPM;
            samples++;
            Assert.True(engine.engineRunning, $"the engine died after {second} s with {tank.fuelTankCapacity:F2} left");
        }

        float averageShare = (float)(rpmSum / samples) / engine.maxEngineRPM;
        Assert.True(averageShare > 0.6f, $"the engine ran at {averageShare:P0} of its top RPM on average: not hard driving");
        Assert.True(tank.fuelTankFillAmount > 0.05f, $"{tank.fuelTankFillAmount:P0} left after ten minutes");
    }
}
