/*
 * Drives simulated cars through a DrivingRig and measures speed, revs, gear, wheel rotation and
 * distance to check the drivetrain. Most tests are theories over an index into
 * CrashLabControls.Designs, which Rig turns into a new rig through that design's Create. A test
 * scripts the pedals with Drive calls, often one DrivingRig.Dt at a time, and reads the car's
 * state in between. Loops are capped in steps or seconds, so a car that misses its target ends the
 * loop instead of hanging the run. ForwardSpeed is in metres per second and negative in reverse,
 * hence the scaling by KmhPerMs. The last test queries an engine component without a rig.
 */
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.VehicleKit;

/// <summary>Engine braking, the automatic's shift points, the reverse limit and the handbrake, on every design the crash lab drives.</summary>
public sealed class DrivetrainTests
{
    private const float KmhPerMs = 3.6f;

    /// <summary>Index into the crash lab's designs: the kit car, then every vehicle design.</summary>
    public static TheoryData<int> Designs()
    {
        // Built from the list's Count, so a design added to the crash lab is covered by these
        // theories without a change here.
        var data = new TheoryData<int>();
        for (int i = 0; i < CrashLabControls.Designs.Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    private static DrivingRig Rig(int design) => new(CrashLabControls.Designs[design].Create);

    /// <summary>
    /// Holds full throttle for at most 1800 steps, 30 s at 60 steps a second, and stops at the
    /// first step that reaches the target. The car is left rolling at or slightly above kmh, in
    /// whatever gear the automatic chose; a car that runs out of time fails here, before the caller
    /// measures anything.
    /// </summary>
    private static void AccelerateTo(DrivingRig rig, float kmh)
    {
        for (int i = 0; i < 60 * 30 && rig.ForwardSpeed * KmhPerMs < kmh; i++)
        {
            rig.Drive(DrivingRig.Dt, throttle: 1f);
        }

        Assert.True(rig.ForwardSpeed * KmhPerMs >= kmh, $"reached only {rig.ForwardSpeed * KmhPerMs} km/h");
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Lifting_off_in_gear_slows_the_car_clearly_more_than_in_neutral(int design)
    {
        // Each measurement gets its own rig and the same run-up, and neutral is selected only
        // after it, so both losses start from about 80 km/h and differ only in the gearbox.
        float Loss(bool neutral)
        {
            using var rig = Rig(design);
            AccelerateTo(rig, 80f);
            if (neutral)
            {
                rig.Gearbox.ShiftToN();
            }

            float before = rig.ForwardSpeed;
            rig.Drive(2f);
            return (before - rig.ForwardSpeed) * KmhPerMs;
        }

        float inGear = Loss(false);
        float inNeutral = Loss(true);

        // Rolling and air alone take 2-4 km/h off in 2 s; the engine's drag at least as much again.
        Assert.True(inNeutral > 1f, $"neutral lost {inNeutral} km/h");
        // The ratio and the difference guard different ends and cross at a neutral loss of 3 km/h.
        // With 2 lost in neutral the difference asks for more than 5 in gear; with 4 lost the
        // ratio asks for more than 8.
        Assert.True(inGear > 2f * inNeutral && inGear - inNeutral > 3f, $"in gear lost {inGear} km/h, in neutral {inNeutral} km/h");
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void The_automatic_leaves_first_gear_well_before_60_kmh_at_full_throttle(int design)
    {
        using var rig = Rig(design);
        // The value -1 means still in first and keeps the loop going. If no upshift comes within
        // 15 s it stays -1 and fails the range check below.
        float leftFirstAt = -1f;
        for (int i = 0; i < 60 * 15 && leftFirstAt < 0f; i++)
        {
            rig.Drive(DrivingRig.Dt, throttle: 1f);
            // Gears count from 0, so anything above 0 is second gear or higher.
            if (rig.Gearbox.currentGear > 0)
            {
                leftFirstAt = rig.ForwardSpeed * KmhPerMs;
            }
        }

        Assert.InRange(leftFirstAt, 35f, 52f);
    }

    /// <summary>Every design, let go rolling forwards and rolling backwards in reverse.</summary>
    public static TheoryData<int, bool> DesignsBothWays()
    {
        var data = new TheoryData<int, bool>();
        for (int i = 0; i < CrashLabControls.Designs.Count; i++)
        {
            data.Add(i, false);
            data.Add(i, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DesignsBothWays))]
    public void A_car_let_go_at_10_kmh_comes_to_rest_within_3_s_and_stays_there(int design, bool reversing)
    {
        using var rig = Rig(design);
        for (int i = 0; i < 60 * 10 && MathF.Abs(rig.ForwardSpeed * KmhPerMs) < 10f; i++)
        {
            // The automatic reverses on the brake pedal from a standstill.
            rig.Drive(DrivingRig.Dt, throttle: reversing ? 0f : 0.6f, brake: reversing ? 0.6f : 0f);
        }

        // The sign factor turns a reversing car's -10 into 10, so one range serves both directions
        // and a car that moved the wrong way fails.
        Assert.InRange(rig.ForwardSpeed * KmhPerMs * (reversing ? -1f : 1f), 9.5f, 11f);
        float waited = 0f;
        // The wait runs to 6 s although only 3 s are allowed, so the failure message can tell a
        // car that stops late from one that hardly slows.
        while (MathF.Abs(rig.ForwardSpeed) > 0.05f && waited < 6f)
        {
            rig.Drive(DrivingRig.Dt);
            waited += DrivingRig.Dt;
        }

        Assert.True(waited <= 3f, $"still at {rig.ForwardSpeed * KmhPerMs:F2} km/h after {waited:F2} s");
        Vector3 rest = rig.Position;
        rig.Drive(2f);
        // Position is the stricter test of rest: creeping on at the 0.05 m/s that ended the loop
        // would cover 0.1 m in these 2 s, twice what is allowed.
        Assert.True(Vector3.Distance(rest, rig.Position) < 0.05f, $"crept {Vector3.Distance(rest, rig.Position):F3} m after coming to rest");

        // The throttle takes it away again at once.
        rig.Drive(1f, throttle: 1f);
        // The speed is signed, so a car that had been reversing must now be moving forwards.
        Assert.True(rig.ForwardSpeed * KmhPerMs > 8f, $"{rig.ForwardSpeed * KmhPerMs:F1} km/h a second after the throttle");
    }

    [Fact]
    public void A_car_let_go_in_neutral_rolls_on_and_one_let_go_at_speed_slows_only_on_the_engine()
    {
        // In gear, a car let go at 10 km/h has to be at rest within 3 s; in neutral it must still
        // be doing more than 5 after the same time.
        using (var rig = Rig(0))
        {
            AccelerateTo(rig, 10f);
            rig.Gearbox.ShiftToN();
            rig.Drive(3f);
            Assert.True(rig.ForwardSpeed * KmhPerMs > 5f, $"{rig.ForwardSpeed * KmhPerMs:F1} km/h 3 s after going into neutral");
        }

        using (var rig = Rig(0))
        {
            AccelerateTo(rig, 40f);
            rig.Drive(1f);
            // A brake torque of zero on the sampled front wheel shows that the hold which brings a
            // slow car to rest is not applied at this speed.
            float braked = rig.Car.Axles!.axles[0].leftWheelCollider!.WheelCollider!.BrakeTorque;
            Assert.Equal(0f, braked);
            Assert.True(rig.ForwardSpeed * KmhPerMs > 25f, $"{rig.ForwardSpeed * KmhPerMs:F1} km/h a second after letting go at 40");
        }
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void At_full_throttle_the_automatic_shifts_up_before_the_red_line_in_every_gear(int design)
    {
        using var rig = Rig(design);
        var engine = rig.Car.Engine!;
        float max = engine.maxEngineRPM;
        int gear = rig.Gearbox.currentGear;
        // Index of the last ratio. With five ratios top is 4: at least three upshifts must be
        // seen, and the revs are watched in gears 0 to 3.
        int top = rig.Gearbox.gearRatios.Length - 1;
        float highest = 0f, before = 0f;
        var shifts = new List<float>();
        for (int i = 0; i < 60 * 40; i++)
        {
            rig.Drive(DrivingRig.Dt, throttle: 1f);
            if (rig.Gearbox.currentGear != gear)
            {
                // Fails on a downshift as well as on a skipped gear.
                Assert.Equal(gear + 1, rig.Gearbox.currentGear);
                // Uses the revs of the step before the new gear showed, since the current ones may
                // already belong to that gear. With a maximum of 7000, a shift after 6000 gives a
                // share of about 0.86, inside the range. This is why before is updated only after
                // the shift check.
                shifts.Add(before / max);
                gear = rig.Gearbox.currentGear;
            }

            before = engine.engineRPM;
            // Top gear is left out because no upshift can hold the revs down there.
            if (gear < top)
            {
                highest = MathF.Max(highest, before);
            }
        }

        // The HUD's rev bar turns red above nine tenths; a full-throttle shift comes just short
        // of it, and the revs do not flare up to it while the box changes gear. A car whose top
        // speed comes in its next to last gear stays there.
        Assert.True(shifts.Count >= top - 1, $"{shifts.Count} upshifts");
        Assert.All(shifts, share => Assert.InRange(share, 0.8f, 0.9f));
        Assert.True(highest < 0.9f * max, $"the revs reached {highest / max:P0} of {max} below top gear");
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Off_the_line_traction_control_puts_the_tyres_grip_down_without_spinning_them(int design)
    {
        using var rig = Rig(design);
        // Collects both wheels of each powered axle once, so the step loop does not repeat the
        // query.
        var powered = rig.Car.Axles!.axles.Where(a => a.isPower).SelectMany(a => new[] { a.leftWheelCollider!.WheelCollider!, a.rightWheelCollider!.WheelCollider! }).ToList();
        float worstSlip = 0f;
        float speedAt = 0f;
        for (int i = 1; i <= 120; i++)
        {
            rig.Drive(DrivingRig.Dt, throttle: 1f);
            // Slip is judged from step 13 on; the first 12 steps, 0.2 s, are left out.
            if (i > 12)
            {
                foreach (var wheel in powered)
                {
                    wheel.GetGroundHit(out var hit);
                    worstSlip = MathF.Max(worstSlip, hit.ForwardSlip);
                }
            }

            if (i == 60)
            {
                speedAt = rig.ForwardSpeed;
            }
        }

        // The first second gains at least four fifths of what the second one does: a launch that
        // spins the tyres up and has them cut back again loses half of its first second.
        float firstSecond = speedAt;
        // The car starts from rest, so the speed at step 60 is the gain of the first second and
        // this difference that of the next. Gains of 20 and 22 km/h pass, because 20 is more than
        // 0.8 times 22, or 17.6.
        float secondSecond = rig.ForwardSpeed - speedAt;
        Assert.True(worstSlip < 0.3f, $"a driven tyre slipped {worstSlip:F2}");
        Assert.True(firstSecond > 0.8f * secondSecond, $"{firstSecond * KmhPerMs:F1} km/h in the first second, {secondSecond * KmhPerMs:F1} in the next");
    }

    /// <summary>
    /// Counts whole steps, so the result is a multiple of Dt. A car that never gets to 100 km/h
    /// returns the cap of 20 s, which lies outside the 5 to 10 s the theory below accepts.
    /// </summary>
    private static float SecondsTo100(int design)
    {
        using var rig = Rig(design);
        int frames = 0;
        while (rig.ForwardSpeed * KmhPerMs < 100f && frames < 60 * 20)
        {
            rig.Drive(DrivingRig.Dt, throttle: 1f);
            frames++;
        }

        return frames * DrivingRig.Dt;
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Full_throttle_takes_every_design_to_100_kmh_in_a_road_cars_time(int design)
    {
        // Traction control lets each tyre put down what it can, so short first gears do not
        // just spin the wheels.
        Assert.InRange(SecondsTo100(design), 5f, 10f);
    }

    [Fact]
    public void The_muscle_car_outruns_the_hatchback()
    {
        int muscle = IndexOf(MuscleCar.DesignName);
        int hatch = IndexOf(CompactHatchback.DesignName);
        float muscleTime = SecondsTo100(muscle);
        float hatchTime = SecondsTo100(hatch);
        Assert.True(muscleTime < hatchTime - 0.5f, $"muscle car {muscleTime} s, hatchback {hatchTime} s to 100 km/h");

        // Looks the design up by name, so reordering the list does not matter, and throws with the
        // missing name instead of returning an index that would time the wrong car.
        static int IndexOf(string name)
        {
            for (int i = 0; i < CrashLabControls.Designs.Count; i++)
            {
                if (CrashLabControls.Designs[i].Name == name)
                {
                    return i;
                }
            }

            throw new InvalidOperationException(name);
        }
    }

    [Fact]
    public void The_automatic_shifts_earlier_at_a_light_throttle()
    {
        // Holds one throttle setting from rest and returns the speed at the first step out of gear
        // 0, or the speed after 20 s if the car is still in it.
        float LeavesFirstAt(float throttle)
        {
            using var rig = new DrivingRig();
            for (int i = 0; i < 60 * 20 && rig.Gearbox.currentGear == 0; i++)
            {
                rig.Drive(DrivingRig.Dt, throttle: throttle);
            }

            return rig.ForwardSpeed * KmhPerMs;
        }

        float gentle = LeavesFirstAt(0.3f);
        float hard = LeavesFirstAt(1f);
        // If full throttle leaves first at 45 km/h, the gentle run has to leave it below 31.5.
        Assert.True(gentle < hard * 0.7f, $"left first at {gentle} km/h on 30 % throttle, {hard} km/h on full");
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void Reversing_at_full_throttle_never_exceeds_the_reverse_limit(int design)
    {
        using var rig = Rig(design);
        float limit = rig.Car.maxReverseSpeed;
        float fastest = 0f;
        for (int i = 0; i < 60 * 12; i++)
        {
            // The automatic reverses on the brake pedal from a standstill.
            rig.Drive(DrivingRig.Dt, brake: 1f);
            fastest = MathF.Max(fastest, -rig.ForwardSpeed * KmhPerMs);
        }

        Assert.Equal(Zelvo_Gearbox.GearState.InReverseGear, rig.Gearbox.gearState);
        Assert.InRange(limit, 15f, 35f);
        // The lower bound shows that the car really ran up to its limit, since a car too weak to
        // reach it would prove nothing. For a limit of 25 the fastest speed must lie between 22
        // and 25.5, so half a km/h of overshoot is tolerated.
        Assert.InRange(fastest, limit - 3f, limit + 0.5f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void The_handbrake_locks_the_rear_wheels_and_stops_a_car_reversing_at_50_kmh_within_40_m(int design, bool reversePedalHeld)
    {
        using var rig = Rig(design);
        // Two seconds on the brake from a standstill select reverse. This has to happen before the
        // velocity is set, or the car would roll backwards in a forward gear.
        rig.Drive(2f, brake: 1f);
        Assert.Equal(Zelvo_Gearbox.GearState.InReverseGear, rig.Gearbox.gearState);

        // Faster than the car reverses itself: rolling back down a slope.
        rig.Car.Rigid!.Velocity = rig.Car.Transform.Forward * (-50f / KmhPerMs);
        Vector3 start = rig.Position;
        float waited = 0f;
        bool rearLocked = true;
        while (rig.ForwardSpeed < -0.3f && waited < 8f)
        {
            // In reverse the brake pedal is what drives the car, so with it held the handbrake
            // also has to win against the engine. Slices of 0.1 s let the wheels be sampled about
            // ten times a second.
            rig.Drive(0.1f, brake: reversePedalHeld ? 1f : 0f, handbrake: 1f);
            waited += 0.1f;
            // Wheels are judged only above 3 m/s, about 11 km/h, which leaves out the last moments
            // of the stop. The &= below latches, so a single sample with a turning rear wheel
            // fails the test.
            if (rig.ForwardSpeed < -3f)
            {
                var axles = rig.Car.Axles!.axles;
                var rear = axles[^1];
                rearLocked &= MathF.Abs(rear.leftWheelCollider!.WheelCollider!.Rpm) < 1f && MathF.Abs(rear.rightWheelCollider!.WheelCollider!.Rpm) < 1f;
            }
        }

        // Locked rear tyres alone give about 0.3 g: some 33 m from 50 km/h.
        float distance = Vector3.Distance(start, rig.Position);
        Assert.True(rig.ForwardSpeed >= -0.3f, $"still at {rig.ForwardSpeed * KmhPerMs} km/h after {waited} s");
        Assert.True(rearLocked, "the rear wheels turned under the handbrake");
        // From 13.9 m/s, stopping in 40 m takes about 0.25 g on average and in 15 m about 0.66 g.
        // The lower bound therefore rejects a stop too abrupt for two locked tyres.
        Assert.InRange(distance, 15f, 40f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(3, true)]
    public void Going_forwards_at_50_kmh_the_handbrake_locks_the_rear_wheels_and_stops_the_car_within_45_m(int design, bool throttleHeld)
    {
        using var rig = Rig(design);
        // Unlike the reversing test, the car gets here under its own power, so it is in a forward
        // gear with the engine pulling when the handbrake goes on.
        AccelerateTo(rig, 50f);
        Vector3 start = rig.Position;
        float waited = 0f;
        bool rearLocked = true;
        while (rig.ForwardSpeed > 0.3f && waited < 8f)
        {
            // With the throttle held, the engine must not turn the locked wheels or keep the car
            // moving.
            rig.Drive(0.1f, throttle: throttleHeld ? 1f : 0f, handbrake: 1f);
            waited += 0.1f;
            if (rig.ForwardSpeed > 3f)
            {
                var rear = rig.Car.Axles!.axles[^1];
                rearLocked &= MathF.Abs(rear.leftWheelCollider!.WheelCollider!.Rpm) < 1f && MathF.Abs(rear.rightWheelCollider!.WheelCollider!.Rpm) < 1f;
            }
        }

        // Slowing down going forwards moves weight off the locked rear tyres, so they stop the
        // car a little later than in reverse: about 0.25 g, some 41 m.
        float distance = Vector3.Distance(start, rig.Position);
        Assert.True(rig.ForwardSpeed <= 0.3f, $"still at {rig.ForwardSpeed * KmhPerMs} km/h after {waited} s");
        Assert.True(rearLocked, "the rear wheels turned under the handbrake");
        Assert.InRange(distance, 15f, 45f);
    }

    [Fact]
    public void The_engine_drags_harder_the_faster_it_turns_and_not_at_idle()
    {
        // A bare component with its default settings is enough here, as the calls below take the
        // revs as an argument.
        var engine = new SceneObject("Engine").AddComponent<Zelvo_Engine>();
        Assert.Equal(0f, engine.EngineBrakeTorqueAt(engine.minEngineRPM));
        float low = engine.EngineBrakeTorqueAt(2000f);
        float mid = engine.EngineBrakeTorqueAt(4000f);
        float high = engine.EngineBrakeTorqueAt(6500f);
        Assert.True(low > 0f && mid > low && high > mid, $"{low} {mid} {high}");

        engine.engineRPM = 4000f;
        // Both calls pass the same revs and step length and differ only in the second argument: 0
        // must give a negative result, drag, and 1 a positive one, drive.
        Assert.True(engine.Step(4000f, 0f, DrivingRig.Dt) < 0f);
        Assert.True(engine.Step(4000f, 1f, DrivingRig.Dt) > 0f);
    }
}
