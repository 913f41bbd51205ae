/*
 * Runs the proving ground's traffic in a hosted scene, frame by frame, and judges it by the
 * distances, offsets, speeds and counters that the drivers and their cars report. The constructor
 * builds a fresh scene for each test, and driver i steers car i, so the two lists are read with
 * the same index. Tests place cars with Teleport, clear their motion, let a number of frames pass
 * and then look at the outcome. Sixty frames count as one second throughout.
 */
using CrumpleZone.Game.AI;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.AI;

/// <summary>The proving ground's traffic as the scene builds it, driven frame by frame.</summary>
public sealed class TrafficTests : IDisposable
{
    private readonly SceneTestHost _host;
    private readonly GameLoop _loop;
    private readonly RoadTraffic _traffic;

    /// <summary>
    /// The setting is written before the host is built, so the scene is already constructed with
    /// multithreading off.
    /// </summary>
    public TrafficTests()
    {
        Zelvo_Settings.Instance.multithreading = false;
        _host = new SceneTestHost(ProvingGroundScene.BuildIndex);
        _loop = _host.Loop;
        _traffic = _loop.FindFirst<RoadTraffic>()!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows whichever vehicle the scene manager holds as active at
    /// that moment.
    /// </summary>
    private static Zelvo_CarController Player => Zelvo_SceneManager.Instance.activePlayerVehicle!;

    private void Frames(int count) => _host.Frames(count);

    [Fact]
    public void Traffic_drives_round_both_lanes_at_road_speeds_slower_in_the_bends_and_keeps_to_its_lane()
    {
        Assert.Equal(2 * ProvingGroundScene.TrafficPerLane, _traffic.drivers.Count);
        int n = _traffic.drivers.Count;
        var travelled = new float[n];
        var last = new float[n];
        var widest = new float[n];
        float fastest = 0f, fastestInBend = 0f;
        // Two seconds pass before the first positions are taken, so the start-up is left out of
        // the distances and speeds.
        Frames(120);
        for (int i = 0; i < n; i++)
        {
            last[i] = _traffic.drivers[i].along;
        }

        for (int frame = 0; frame < 25 * 60; frame++)
        {
            Frames(1);
            for (int i = 0; i < n; i++)
            {
                var driver = _traffic.drivers[i];
                // Adding 50 before Wrap and taking it off afterwards gives a signed step across
                // the lane's start. On a lane of length L, going from L - 0.2 to 0.1 wraps to 50.3
                // and counts 0.3 m, while rolling back 0.1 m counts -0.1 instead of nearly a whole
                // lap.
                travelled[i] += driver.lane!.Wrap(driver.along - last[i] + 50f) - 50f;
                last[i] = driver.along;
                widest[i] = MathF.Max(widest[i], MathF.Abs(driver.sideways));
                var car = _traffic.cars[i];
                float speed = car.Rigid!.Velocity.Length();
                fastest = MathF.Max(fastest, speed);
                Vector3 p = car.Transform.Position;
                // The straights run along Z and are centred on zero, so a larger Z means a bend.
                // The 15 m margin leaves the entry to the bend out of the bend speeds.
                if (MathF.Abs(p.Z) > (ProvingGroundScene.LoopStraight * 0.5f) + 15f)
                {
                    fastestInBend = MathF.Max(fastestInBend, speed);
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            var driver = _traffic.drivers[i];
            // Between 200 and 500 m in 25 s is an average of 8 to 20 m/s.
            Assert.True(travelled[i] is > 200f and < 500f, $"car {i} covered {travelled[i]:0} m in 25 s");
            Assert.True(widest[i] < 1.6f, $"car {i} strayed {widest[i]:0.00} m from the middle of its lane");
            Assert.Equal((0, 0), (driver.hits, driver.tows));
        }

        // The limits are about 43 and 70 km/h; the bend limit below is about 47 km/h.
        Assert.True(fastest is > 12f and < 19.5f, $"fastest {fastest * 3.6f:0} km/h");
        Assert.True(fastestInBend < 13f, $"fastest in a bend {fastestInBend * 3.6f:0} km/h");
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_traffic_car_stops_short_of_the_player_standing_in_its_lane_and_drives_on_once_the_lane_is_clear()
    {
        Frames(60);
        var driver = _traffic.drivers[0];
        var car = _traffic.cars[0];
        var lane = driver.lane!;

        // Across the lane 45 m ahead of it, on a straight or in a bend, wherever it is.
        float ahead = driver.along + 45f;
        // Crossing the lane's direction with up gives a sideways heading, so the player's car
        // blocks the lane with its flank.
        Player.Teleport(lane.PointAt(ahead) + new Vector3(0f, 0.05f, 0f), Mathx.LookRotation(Vector3.Cross(lane.DirectionAt(ahead), Vector3.UnitY), Vector3.UnitY));
        Player.StopMotion();
        float closest = float.MaxValue;
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            Frames(1);
            // Measured between the two cars' positions, not their bumpers, so the lower limit of
            // 4.5 m has to cover the bodywork as well.
            closest = MathF.Min(closest, Vector3.Distance(car.Transform.Position, Player.Transform.Position));
        }

        Assert.True(car.Rigid!.Velocity.Length() < 0.5f, $"still moving at {car.Rigid.Velocity.Length():0.0} m/s");
        Assert.True(closest is > 4.5f and < 12f, $"stopped {closest:0.0} m from the player");
        Assert.Equal(0, driver.hits);
        Assert.True(Player.Damage!.repaired, "the traffic car touched the player");

        float stoppedAt = driver.along;
        Player.Teleport(new Vector3(0f, 0.05f, -30f), Quaternion.Identity);
        Frames(6 * 60);
        Assert.True(lane.Wrap(driver.along - stoppedAt) > 30f, "it did not drive on");
    }

    [Fact]
    public void A_knock_stops_a_traffic_car_with_its_hazards_on_then_it_drives_on_damaged_and_slower()
    {
        Frames(60);
        var driver = _traffic.drivers[1];
        var car = _traffic.cars[1];
        var lane = driver.lane!;

        // On the east straight, and the player's car coming at its side at 50 km/h.
        float at = 30f;
        Vector3 place = lane.PointAt(at);
        car.Teleport(place + new Vector3(0f, 0.05f, 0f), Mathx.LookRotation(lane.DirectionAt(at), Vector3.UnitY));
        car.StopMotion();
        // For a lane heading along +Z this is +X. The player starts 9 m out on that side and
        // drives back along it at 14 m/s, covering the distance in about 0.64 s, or 39 frames,
        // within the loop's limit of 60.
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, lane.DirectionAt(at)));
        Player.Teleport(place + (side * 9f) + new Vector3(0f, 0.3f, 0f), Mathx.LookRotation(-side, Vector3.UnitY));
        Player.Rigid!.Velocity = -side * 14f;
        // Ends on the frame that counts the hit, so the mode and the hazard lights are checked
        // right after the knock.
        for (int frame = 0; frame < 60 && driver.hits == 0; frame++)
        {
            Frames(1);
        }

        Assert.Equal(1, driver.hits);
        Assert.Equal(TrafficDriver.Mode.Stopped, driver.mode);
        Assert.True(car.Lights!.hazardLights, "no hazard lights");
        Player.Teleport(new Vector3(0f, 0.05f, -30f), Quaternion.Identity);
        Player.StopMotion();

        Frames(60);
        // Together with the 60 frames above, this ends half a second before the stop runs out:
        // with stopSeconds at 4, 60 + 150 of 240 frames. The next three seconds then reach 2.5 s
        // past it.
        Frames((int)(driver.stopSeconds * 60) - 90);
        Assert.True(car.Rigid!.Velocity.Length() < 1f, $"moving at {car.Rigid.Velocity.Length():0.0} m/s while it should stand");
        Frames(3 * 60);
        Assert.Equal(TrafficDriver.Mode.Driving, driver.mode);
        Assert.False(car.Lights.hazardLights);
        Assert.True(car.Damage is { repaired: false, deformed: true }, "its damage should show");
        Assert.True(car.Rigid.Velocity.Length() > 2f, "it did not drive on");
        Assert.True(driver.targetSpeed <= driver.cruiseSpeed * driver.damagedSpeedShare + 0.01f);
    }

    [Fact]
    public void A_traffic_car_left_far_from_its_lane_facing_a_wall_finds_its_way_back_to_the_lane()
    {
        var driver = _traffic.drivers[2];
        // Both times are set here so that being stuck and being towed can fall well inside the 30
        // seconds driven below.
        driver.stuckSeconds = 2f;
        driver.towSeconds = 8f;
        var car = _traffic.cars[2];

        // Nose to the back wall of the north hangar.
        var hangar = SceneObject.Find("Hangar 3")!.Transform.Position;
        car.Teleport(hangar + new Vector3(-8f, 0.1f, 0f), Mathx.Euler(0f, -90f, 0f));
        car.StopMotion();
        Frames(30 * 60);

        // Coming back under its own power or by tow both pass; the tow count only appears in the
        // message.
        Assert.True(MathF.Abs(driver.sideways) < 3f, $"{driver.sideways:0.0} m off its lane after {driver.tows} tows");
        Assert.True(car.Rigid!.Velocity.Length() > 3f, "not driving");
    }

    [Fact]
    public void A_proving_ground_frame_with_the_traffic_going_allocates_nothing_once_warm()
    {
        Frames(5 * 60);
        // This counter covers the calling thread only. It is read before the assertions, whose own
        // allocations would otherwise be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(_traffic.drivers.All(d => d.mode == TrafficDriver.Mode.Driving && d.hits == 0));
        // Even one smallest object a frame, 24 bytes on a 64-bit runtime, would come to 7200
        // bytes, so the limit lets a stray allocation pass but not a regular one.
        Assert.True(allocated < 2048, $"{allocated} bytes over 300 frames");
    }
}
