/*
 * Drives a kit car on a test rig and checks that its engine, gearbox, brakes and steering act
 * together as a car's should. Each test makes its own DrivingRig, holds pedals and wheel for a
 * number of seconds with Drive, and then compares speed, position, heading or gear with limits
 * worked out by hand. A callback given to the rig changes the car's template, for tests that need
 * another final drive or wheel order. The limits are mostly wide, so they catch a broken
 * drivetrain and not a small change of tuning.
 */
using CrumpleZone.Game.Content;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

public sealed class CarDrivingTests
{
    [Fact]
    public void Full_throttle_from_rest_accelerates_the_car_forwards()
    {
        using var rig = new DrivingRig();
        // The car has to be at rest before the throttle opens, or the figures after 5 s would
        // include speed it already had.
        Assert.InRange(MathF.Abs(rig.ForwardSpeed), 0f, 0.05f);
        float startZ = rig.Position.Z;

        rig.Drive(5f, throttle: 1f);

        Assert.True(rig.ForwardSpeed > 10f, $"speed after 5 s: {rig.ForwardSpeed} m/s");
        Assert.True(rig.Position.Z - startZ > 20f, $"distance after 5 s: {rig.Position.Z - startZ} m");
        // The height must stay near the ground, so a car that sinks into it or takes off fails
        // even if it is fast enough.
        Assert.InRange(rig.Position.Y, -0.1f, 0.3f);
    }

    [Fact]
    public void Top_speed_falls_as_the_final_drive_ratio_rises()
    {
        float[] ratios = [5f, 8f, 12f];
        var top = new float[ratios.Length];
        for (int i = 0; i < ratios.Length; i++)
        {
            float ratio = ratios[i];
            using var rig = new DrivingRig(t => t.GetComponentInChildren<Zelvo_Differential>(true)!.finalDriveRatio = ratio);
            // Forty seconds is meant to bring the car up to its top speed with each ratio, so that
            // the last speed read can stand for it.
            rig.Drive(40f, throttle: 1f);
            top[i] = rig.ForwardSpeed;
        }

        Assert.True(top[0] > top[1] && top[1] > top[2], $"top speeds {string.Join(", ", top)}");

        // With the shortest final drive the car runs into the rev limiter in top gear.
        var gearbox = KitCarTemplate.Create().GetComponentInChildren<Zelvo_Gearbox>(true)!;
        // Engine speed over the top gear and the final drive gives wheel revolutions a minute;
        // dividing by 60 and multiplying by the wheel's circumference gives m/s. With a top gear
        // of 1 and a 0.3 m wheel it would be 7000 / 12 = 583 rpm, or about 18.3 m/s. The 12 must
        // match the last entry in ratios.
        float limit = 7000f / (gearbox.gearRatios[^1] * 12f) / 60f * 2f * MathF.PI * KitCarTemplate.WheelRadius;
        Assert.InRange(top[2], limit * 0.9f, limit * 1.03f);
    }

    [Fact]
    public void Braking_stops_the_car_within_a_short_distance()
    {
        using var rig = new DrivingRig();
        rig.Drive(6f, throttle: 1f);
        float speed = rig.ForwardSpeed;
        Assert.True(speed > 12f);
        float startZ = rig.Position.Z;

        float waited = 0f;
        // Braking goes in slices of 0.1 s so that it ends as soon as the car has all but stopped:
        // held on at a standstill, the brake would make the automatic box reverse. The 6 s limit
        // ends the loop if the car never slows.
        while (rig.ForwardSpeed > 0.3f && waited < 6f)
        {
            rig.Drive(0.1f, brake: 1f);
            waited += 0.1f;
        }

        // Held harder than 0.8 g would need more grip than the tyres have; much weaker is no brake.
        float distance = rig.Position.Z - startZ;
        Assert.True(rig.ForwardSpeed <= 0.3f, $"still at {rig.ForwardSpeed} m/s after {waited} s");
        // Stopping distance is v squared over 2a, taken here at 1.2 g and 0.4 g. From 12 m/s that
        // allows about 6.1 to 18.3 m.
        Assert.InRange(distance, speed * speed / (2f * 9.81f * 1.2f), speed * speed / (2f * 9.81f * 0.4f));

        rig.Drive(1f);
        Assert.InRange(rig.ForwardSpeed, -0.3f, 0.3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_turns_the_car_to_that_side(float steer)
    {
        using var rig = new DrivingRig();
        rig.Drive(3f, throttle: 0.6f);
        float before = rig.Yaw;

        rig.Drive(2f, throttle: 0.3f, steer: steer);

        float turned = rig.Yaw - before;
        // Multiplying by the steer makes one check serve both sides: -30 degrees with steer -1
        // counts as 30.
        Assert.True(turned * steer > 25f, $"turned {turned} degrees with steer {steer}");
    }

    [Fact]
    public void The_automatic_box_shifts_up_while_accelerating_and_down_while_slowing()
    {
        using var rig = new DrivingRig();
        Assert.Equal(0, rig.Gearbox.currentGear);

        // Gears count from 0, so an index of 3 is fourth gear. The highest is kept because the
        // gear is only sampled once a second.
        int highest = 0;
        for (int i = 0; i < 15; i++)
        {
            rig.Drive(1f, throttle: 1f);
            highest = Math.Max(highest, rig.Gearbox.currentGear);
        }

        Assert.True(highest >= 3, $"highest gear index {highest}");

        rig.Drive(6f, brake: 1f);
        Assert.Equal(0, rig.Gearbox.currentGear);
    }

    [Fact]
    public void A_manual_box_shifts_only_on_command()
    {
        using var rig = new DrivingRig();
        rig.Gearbox.transmissionType = Zelvo_Gearbox.TransmissionType.Manual;
        rig.Drive(6f, throttle: 1f);
        // Six seconds of full throttle must leave the manual box in first, so the shifts below
        // come from the calls alone.
        Assert.Equal(0, rig.Gearbox.currentGear);

        rig.Gearbox.ShiftUp();
        rig.Gearbox.ShiftUp();
        Assert.Equal(2, rig.Gearbox.currentGear);
        rig.Gearbox.ShiftDown();
        Assert.Equal(1, rig.Gearbox.currentGear);
        // The label counts from 1 while the index counts from 0, so index 1 reads "2".
        Assert.Equal("2", rig.Gearbox.GearLabel);
    }

    [Fact]
    public void In_R_the_throttle_drives_the_car_backwards()
    {
        using var rig = new DrivingRig();
        rig.Gearbox.transmissionType = Zelvo_Gearbox.TransmissionType.Automatic_DNRP;
        rig.Gearbox.SetAutomaticGear(Zelvo_Gearbox.AutomaticGear.R);
        float startZ = rig.Position.Z;

        rig.Drive(3f, throttle: 1f);

        Assert.Equal("R", rig.Gearbox.GearLabel);
        Assert.True(rig.ForwardSpeed < -2f, $"speed {rig.ForwardSpeed}");
        Assert.True(rig.Position.Z < startZ - 2f);
    }

    [Fact]
    public void The_automatic_box_reverses_when_the_brake_is_held_at_a_standstill()
    {
        using var rig = new DrivingRig();
        // The same pedal that slows a moving car selects reverse and backs it away when held from
        // rest; the throttle then has to bring the forward gear back.
        rig.Drive(3f, brake: 1f);

        Assert.Equal(Zelvo_Gearbox.GearState.InReverseGear, rig.Gearbox.gearState);
        Assert.True(rig.ForwardSpeed < -1f, $"speed {rig.ForwardSpeed}");

        rig.Drive(3f, throttle: 1f);
        Assert.Equal(Zelvo_Gearbox.GearState.InForwardGear, rig.Gearbox.gearState);
    }

    [Theory]
    [InlineData(Zelvo_Gearbox.AutomaticGear.P)]
    [InlineData(Zelvo_Gearbox.AutomaticGear.N)]
    public void In_P_and_N_full_throttle_revs_the_engine_but_the_car_holds(Zelvo_Gearbox.AutomaticGear gear)
    {
        using var rig = new DrivingRig();
        rig.Gearbox.transmissionType = Zelvo_Gearbox.TransmissionType.Automatic_DNRP;
        rig.Gearbox.SetAutomaticGear(gear);
        Vector3 start = rig.Position;

        rig.Drive(3f, throttle: 1f);

        Assert.True(Vector3.Distance(rig.Position, start) < 0.1f, $"moved {Vector3.Distance(rig.Position, start)} m");
        // High revs show that the throttle did reach the engine, so the car stood still because of
        // the gear and not for want of power.
        Assert.True(rig.Car.Engine!.engineRPM > 5000f, $"rpm {rig.Car.Engine.engineRPM}");
    }

    [Fact]
    public void A_stopped_engine_drives_nothing()
    {
        using var rig = new DrivingRig();
        rig.Car.SetEngine(false);
        Vector3 start = rig.Position;

        rig.Drive(3f, throttle: 1f);

        // The throttle must not start the engine again, or the car standing still would prove
        // nothing about a stopped one.
        Assert.False(rig.Car.EngineRunning);
        Assert.True(Vector3.Distance(rig.Position, start) < 0.1f);
    }

    [Fact]
    public void Driving_frames_allocate_nothing_once_warm()
    {
        using var rig = new DrivingRig();
        // Two seconds of mixed throttle and steering come first so that one-off allocations are
        // not counted.
        rig.Drive(2f, throttle: 0.7f, steer: 0.4f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Loop.RunFrames(300, DrivingRig.Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // An allocation in the per-step drivetrain would cost at least a few kilobytes over 250 steps.
        Assert.True(allocated < 1024, $"{allocated} bytes over 300 frames");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_throttle_with_the_wheel_straight_holds_the_heading(bool rightWheelsFirst)
    {
        using var rig = new DrivingRig(template =>
        {
            if (rightWheelsFirst)
            {
                // The physics steps the wheels in hierarchy order; the line must not depend on it.
                var wheels = template.Transform.Find("Wheels")!;
                // Front right goes to the first place and rear right to the third, so each right
                // wheel comes before the left one on its axle.
                wheels.Find("Wheel_FR")!.SetSiblingIndex(0);
                wheels.Find("Wheel_RR")!.SetSiblingIndex(2);
            }
        });
        float startYaw = rig.Yaw;
        float startX = rig.Position.X;

        rig.Drive(5f, throttle: 1f);

        Assert.True(rig.ForwardSpeed > 10f, $"speed after 5 s: {rig.ForwardSpeed} m/s");
        Assert.True(MathF.Abs(rig.Yaw - startYaw) < 0.2f, $"heading changed by {rig.Yaw - startYaw} degrees");
        Assert.True(MathF.Abs(rig.Position.X - startX) < 0.1f, $"ran {rig.Position.X - startX} m off its line");
    }

    [Fact]
    public void A_parked_car_falls_asleep_and_the_throttle_wakes_it_and_drives_it_off()
    {
        using var rig = new DrivingRig();
        // Three seconds without input let the body come to rest and sleep. The throttle must then
        // wake it, as a sleeping body would stay put however hard the engine pulled.
        rig.Drive(3f);
        Assert.True(rig.Car.Rigid!.IsSleeping, "a parked car should fall asleep");

        float startZ = rig.Position.Z;
        rig.Drive(2f, throttle: 1f);

        Assert.False(rig.Car.Rigid.IsSleeping);
        Assert.True(rig.ForwardSpeed > 3f, $"speed after 2 s: {rig.ForwardSpeed} m/s");
        Assert.True(rig.Position.Z - startZ > 2f, $"distance after 2 s: {rig.Position.Z - startZ} m");
    }
}
