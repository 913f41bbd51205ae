using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Scenes;

/// <summary>Crash tests in the crash lab: the crush of every road car against the barrier line of real cars, offset and side impacts, taps.</summary>
public sealed class CrashTestTests : IDisposable
{
    private readonly SceneTestHost _host = new(CrashLabScene.BuildIndex);

    public void Dispose() => _host.Dispose();

    /// <summary>Runs a crash test to its end (at most 20 s of the lab) and gives it back.</summary>
    private CrashTest Run(string design, float speed, float offset = 1f, bool side = false, Action<CrashTest>? everyFrame = null)
    {
        var test = new SceneObject("Crash Test").AddComponent<CrashTest>();
        test.design = design;
        test.speedKmh = speed;
        test.offset = offset;
        test.side = side;
        for (int i = 0; i < 60 * 20 && !test.Done; i++)
        {
            _host.Frames(1);
            everyFrame?.Invoke(test);
        }

        Assert.True(test.Done, "the crash test never ended");
        Assert.True(test.report is not null, design + ": " + test.failure);
        return test;
    }

    public static TheoryData<string> RoadCars() => [.. VehicleDesigns.All.Select(entry => entry.Name)];

    public static TheoryData<string, float> RoadCarsAtTestSpeeds()
    {
        var data = new TheoryData<string, float>();
        foreach (var entry in VehicleDesigns.All)
        {
            foreach (float speed in new[] { 30f, 56f, 100f })
            {
                data.Add(entry.Name, speed);
            }
        }

        return data;
    }

    /// <summary>
    /// Frontal rigid-barrier tests of real cars fit a line: no crush up to about 8 km/h, then a
    /// metre for every 85 km/h. Every road car must crush its front (the mean push-back across
    /// the middle 80 % of its width) within 30 % of that line, up to its own maximum damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoadCarsAtTestSpeeds))]
    public void A_rigid_wall_hit_crushes_the_front_as_real_barrier_tests_do(string design, float speed)
    {
        var test = Run(design, speed);
        var report = test.report!;

        float line = MathF.Min((speed - 8f) / 85f, test.car!.Damage!.maximumDamage);
        Assert.InRange(report.crushMeanMiddle, line * 0.7f, line * 1.3f);
        Assert.Equal(speed, report.impactKmh, 0.5f);

        // The whole face goes back, not a dimple round the contact, and the car is that much shorter.
        Assert.True(report.crushByTenth.Min() > 0.6f * report.crushByTenth.Max(), string.Join(" ", report.crushByTenth));
        Assert.True(report.lengthBefore - report.lengthAfter > 0.8f * report.crushMeanMiddle, $"{report.lengthBefore} -> {report.lengthAfter}");
    }

    public static TheoryData<string, float> RoadCarsAtTapSpeeds()
    {
        var data = new TheoryData<string, float>();
        foreach (var entry in VehicleDesigns.All)
        {
            foreach (float speed in new[] { 8f, 9.5f })
            {
                data.Add(entry.Name, speed);
            }
        }

        return data;
    }

    /// <summary>
    /// The line's other end: a tap under 10 km/h leaves at most a scuff, which here is a mean
    /// push-back of the front face of 2 cm or less with no vertex moved past 3 cm, and nothing
    /// broken, torn off or fallen. Real bumpers take such a tap back on their spring travel.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoadCarsAtTapSpeeds))]
    public void A_tap_under_10_kmh_into_the_wall_leaves_at_most_a_scuff(string design, float speed)
    {
        var report = Run(design, speed).report!;

        Assert.Equal(speed, report.impactKmh, 0.5f);
        Assert.InRange(report.crushMeanMiddle, 0f, 0.02f);
        Assert.InRange(report.maxVertexPush, 0f, 0.03f);
        Assert.Equal((0, 0, 0), (report.lightsBroken, report.wheelsDetached, report.partsFallen));
    }

    [Theory]
    [InlineData(CompactHatchback.DesignName)]
    [InlineData(Saloon.DesignName)]
    [InlineData(PickupTruck.DesignName)]
    public void An_offset_hit_crushes_the_corner_that_met_the_wall_deeper_and_bends_or_tears_that_wheel(string design)
    {
        var test = Run(design, 64f, offset: 0.4f);
        var crush = test.report!.crushByTenth;
        var car = test.car!;
        var damage = car.Damage!;
        var wheels = car.AllWheelColliders;

        // The left 40 % met the wall: its corner is pushed in far more than the right one.
        Assert.True(crush[0] > 2f * crush[9], string.Join(" ", crush));
        Assert.True(crush[1] > crush[8], string.Join(" ", crush));

        // The front left wheel, nearest the corner, is bent further than the front right, or torn off.
        float Moved(int i) => Vector3.Distance(damage.originalWheelData![i].wheelPosition, damage.damagedWheelData![i].wheelPosition);
        Assert.Equal("Wheel_FL", wheels[0].SceneObject.Name);
        bool leftTorn = !wheels[0].WheelCollider!.Enabled;
        Assert.True(leftTorn || (Moved(0) > CrashReport.BentWheelDistance && Moved(0) > 1.5f * Moved(1)), $"left {Moved(0)}, right {Moved(1)}");
    }

    [Theory]
    [MemberData(nameof(RoadCars))]
    public void A_side_impact_at_50_kmh_pushes_the_struck_cars_side_in_at_least_15_cm(string design)
    {
        var test = Run(design, 50f, side: true);

        var report = test.report!;
        Assert.True(report.sideIntrusion >= 0.15f, $"pushed in {report.sideIntrusion} m");
        Assert.True(report.crushMeanMiddle > 0.1f);
    }

    [Fact]
    public void A_saloon_hit_in_the_side_at_60_kmh_spins_and_slides_and_stays_on_its_wheels()
    {
        float tilt = 0f;
        Vector3? parkedAt = null;
        Vector3 heading = default;
        var test = Run(Saloon.DesignName, 60f, side: true, everyFrame: t =>
        {
            if (!EngineObject.IsLive(t.struck))
            {
                return;
            }

            var car = t.struck!.Transform;
            parkedAt ??= car.Position;
            heading = heading == default ? car.Forward : heading;
            tilt = MathF.Max(tilt, MathF.Acos(Math.Clamp(car.Up.Y, -1f, 1f)) * Mathx.Rad2Deg);
        });

        var struck = test.struck!.Transform;
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(heading, struck.Forward), -1f, 1f)) * Mathx.Rad2Deg;
        Assert.True(tilt < 20f, $"it leaned {tilt} degrees");
        Assert.True(struck.Up.Y > 0.98f, "it should end on its wheels");
        Assert.True(turned > 10f, $"it turned only {turned} degrees");
        Assert.True(Vector3.Distance(parkedAt!.Value, struck.Position) > 2f, $"it slid {Vector3.Distance(parkedAt.Value, struck.Position)} m");
    }

    [Fact]
    public void A_tap_too_light_for_the_damage_leaves_the_car_as_it_was()
    {
        // 5 km/h is under the damage's least impulse (3750 N s) for every road car, the pickup too.
        foreach (var entry in VehicleDesigns.All)
        {
            var report = Run(entry.Name, 5f).report!;
            Assert.Equal((0f, 0f, 0, 0, 0, 0), (report.crushMeanMiddle, report.maxVertexPush, report.lightsBroken, report.wheelsBent, report.partsLoose, report.partsFallen));
        }
    }

    [Theory]
    [InlineData("Tractor", 50f, 1f, "no vehicle design is called Tractor")]
    [InlineData(Saloon.DesignName, 0f, 1f, "the test needs a speed above 0")]
    [InlineData(Saloon.DesignName, 50f, 0f, "the test needs a speed above 0 and an offset above 0")]
    public void A_test_it_cannot_run_says_why_and_leaves_the_lab_as_it_was(string design, float speed, float offset, string reason)
    {
        var before = Zelvo_SceneManager.Instance.activePlayerVehicle;
        var test = new SceneObject("Crash Test").AddComponent<CrashTest>();
        test.design = design;
        test.speedKmh = speed;
        test.offset = offset;
        _host.Frames(3);

        Assert.True(test.Done);
        Assert.Null(test.report);
        Assert.Equal(reason, test.failure?[..reason.Length]);
        Assert.Same(before, Zelvo_SceneManager.Instance.activePlayerVehicle);
        Assert.True(Log.Contains("Crash test stopped: " + test.failure));
    }
}
