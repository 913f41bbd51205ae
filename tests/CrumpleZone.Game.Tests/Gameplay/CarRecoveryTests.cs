/*
 * Runs the proving ground and tips, drops or leaves cars to see which ones are put back, after how
 * long and with what notice. A test lets the scene settle, teleports a car, then counts 1/60 s
 * frames to either side of the expected moment. The player's car and the notice are looked up
 * afresh on each use.
 */
using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Gameplay;

/// <summary>The put-back of overturned and fallen cars, in the proving ground as the scene builds it.</summary>
public sealed class CarRecoveryTests : IDisposable
{
    private readonly SceneTestHost _host;
    private readonly GameLoop _loop;

    public CarRecoveryTests()
    {
        Zelvo_Settings.Instance.multithreading = false;
        _host = new SceneTestHost(ProvingGroundScene.BuildIndex);
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    private static Zelvo_CarController Player => Zelvo_SceneManager.Instance.activePlayerVehicle!;

    private static SceneObject Notice => SceneObject.Find("Put Back Notice")!;

    /// <summary>
    /// The label is read even while the notice is hidden, hence the search through inactive
    /// objects.
    /// </summary>
    private static string NoticeText => Notice.GetComponentInChildren<Label>(includeInactive: true)!.Text;

    private void Frames(int count) => _host.Frames(count);

    [Fact]
    public void The_players_car_on_its_roof_is_set_back_on_its_wheels_after_three_seconds_with_a_notice()
    {
        Frames(30);
        Vector3 where = new(-20f, 1.2f, -30f);
        Player.Teleport(where, Mathx.Euler(0f, 40f, 180f));
        // Stops leftover speed from carrying or rolling the car, so that it lies where it was
        // placed.
        Player.StopMotion();

        // 150 frames are 2.5 s, still short of the three seconds; the 60 frames further down bring
        // the total to 3.5 s.
        Frames(150);
        Assert.True(Player.Transform.Up.Y < 0f, "set upright too soon");
        Assert.False(Notice.ActiveSelf);

        Frames(60);
        Assert.True(Player.Transform.Up.Y > 0.95f, $"still overturned: up {Player.Transform.Up}");
        // Heights are zeroed because turning the car over changes its height; the place on the
        // ground is what must be kept.
        Assert.True(Vector3.Distance(new Vector3(where.X, 0f, where.Z), new Vector3(Player.Transform.Position.X, 0f, Player.Transform.Position.Z)) < 3f);
        Assert.True(Notice.ActiveSelf);
        Assert.Equal("Back on your wheels", NoticeText);

        Frames(4 * 60);
        Assert.False(Notice.ActiveSelf);
        Assert.True(Player.Transform.Up.Y > 0.95f);
    }

    [Fact]
    public void The_players_car_fallen_under_the_ground_is_put_back_where_it_last_stood_on_its_wheels()
    {
        Frames(90);
        Vector3 stood = Player.Transform.Position;
        // The car goes 30 m sideways as well as 12 m down, so the 1.5 m tolerance below fails if
        // it is merely lifted straight up from where it fell.
        Player.Teleport(stood + new Vector3(30f, -12f, 0f), Player.Transform.Rotation);
        Frames(2);

        Assert.True(Vector3.Distance(stood, Player.Transform.Position) < 1.5f, $"at {Player.Transform.Position}, stood at {stood}");
        Assert.True(Notice.ActiveSelf);
        Assert.Equal("Back on solid ground", NoticeText);
        Frames(60);
        Assert.True(Player.Transform.Position.Y is > -0.3f and < 1f);
    }

    [Fact]
    public void A_traffic_car_on_its_roof_is_set_upright_without_the_players_notice_and_drives_on()
    {
        Frames(60);
        var traffic = _loop.FindFirst<RoadTraffic>()!;
        var car = traffic.cars[0];
        var driver = traffic.drivers[0];
        // The half turn is multiplied on the right, so it rolls the car about its own long axis
        // and keeps its heading along the lane.
        car.Teleport(car.Transform.Position + new Vector3(0f, 1.2f, 0f), car.Transform.Rotation * Mathx.Euler(0f, 0f, 180f));
        car.StopMotion();

        Frames(150);
        Assert.True(car.Transform.Up.Y < 0f, "set upright too soon");
        Frames(60);
        Assert.True(car.Transform.Up.Y > 0.95f, $"still overturned: up {car.Transform.Up}");
        Assert.Equal(1, _loop.FindFirst<CarRecovery>()!.putBacks);
        Assert.False(Notice.ActiveSelf);

        float from = driver.along;
        Frames(8 * 60);
        // The distance is wrapped because a car that passes the end of its lane starts again from
        // a small value, which would make the plain difference negative.
        Assert.True(driver.lane!.Wrap(driver.along - from) > 30f, "it did not drive on");
        Assert.True(MathF.Abs(driver.sideways) < 2f, $"{driver.sideways:0.0} m off its lane");
    }

    [Fact]
    public void A_parked_car_knocked_onto_its_roof_is_left_lying_and_no_notice_shows()
    {
        Frames(30);
        var parked = _loop.FindFirst<ParkedCars>()!.cars[3]!;
        parked.Teleport(parked.Transform.Position + new Vector3(0f, 1.2f, 0f), Mathx.Euler(0f, 0f, 180f));
        // Six seconds is twice the delay after which an overturned player's car is set upright.
        Frames(6 * 60);

        Assert.True(parked.Transform.Up.Y < 0f);
        Assert.False(Notice.ActiveSelf);
        Assert.Equal(0, _loop.FindFirst<CarRecovery>()!.putBacks);
    }
}
