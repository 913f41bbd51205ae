/*
 * Runs a crash course in the proving ground, once to see that its drivers really collide and dent
 * their cars, and once to see that a driver whose car has rolled over brings it home.
 */
using CrumpleZone.Game;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Soak;

namespace CrumpleZone.Game.Tests.Gameplay;

public sealed class CrashDriverTests : IDisposable
{
    private readonly SceneTestHost _host = new(ProvingGroundScene.BuildIndex);
    private readonly GameLoop _loop;

    public CrashDriverTests()
    {
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_course_of_drivers_crashes_its_cars_into_each_other_and_damages_them()
    {
        var course = new SceneObject("Crash Course").AddComponent<CrashCourse>().Populate(6);
        _loop.RunSeconds(10f);

        Assert.Equal(6, course.cars.Count);
        Assert.True(course.Crashes >= 6, $"{course.Crashes} crashes");
        // The pattern also rejects a car whose Damage is null, so it counts cars that have damage
        // and are not repaired.
        Assert.True(course.cars.Count(c => c.Damage is { repaired: false }) >= 3, "most cars should be dented");
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_rolled_over_car_is_put_back_at_its_start()
    {
        var course = new SceneObject("Crash Course").AddComponent<CrashCourse>().Populate(2);
        _loop.RunFrames(5);
        var car = course.cars[1];
        var driver = course.drivers[1];
        // Half a turn about Z points the car's up axis down. The place is meant to be far from
        // home, so ending within 3 m of home shows a put-back.
        car.Teleport(new Vector3(60f, 1.5f, -30f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        _loop.RunSeconds(3f);

        Assert.Equal(1, driver.resets);
        Assert.True(Vector3.Distance(driver.home, car.Transform.Position) < 3f, $"at {car.Transform.Position}, home {driver.home}");
        Assert.True(car.Transform.Up.Y > 0.9f);
    }
}
