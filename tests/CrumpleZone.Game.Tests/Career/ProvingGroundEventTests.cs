/*
 * Plays the proving ground's events from start to result in the built scene, feeding held keys or
 * overridden pedals frame by frame. An event goes from Idle through Countdown and Running to
 * Result, and back to Idle when it is continued or retired; the tests step the host long enough to
 * reach each phase and then check it. Results are read back from the career records, the player's
 * money and the event screen, which must agree. Money starts at 10000 in each test, so the
 * expected balance is that plus what was paid.
 */
using CrumpleZone.Game.Career;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.State;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Career;

/// <summary>The proving ground's events driven in the real scene, headless at 60 frames a second.</summary>
public sealed class ProvingGroundEventTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one has its own host,
    /// disposed afterwards.
    /// </summary>
    private readonly SceneTestHost _host = new(ProvingGroundScene.BuildIndex);

    public ProvingGroundEventTests()
    {
        // Half a second of frames lets the scene start up before a test touches it.
        _host.Frames(30);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up on each use, so a test follows whichever car the scene manager holds as active at
    /// that moment.
    /// </summary>
    private static Zelvo_CarController Player => Zelvo_SceneManager.Instance.activePlayerVehicle!;

    private T Runner<T>()
        where T : EventRunner => _host.Loop.FindFirst<T>()!;

    /// <summary>
    /// Seconds become whole frames at 60 a second, any fraction dropped: 2.5 seconds is 150 frames,
    /// with the keys held through all of them.
    /// </summary>
    private void Drive(float seconds, params Key[] held) => _host.Frames((int)(seconds * 60f), held);

    [Fact]
    public void Driving_onto_its_pad_starts_an_event_whose_countdown_holds_the_car_on_the_start_until_go()
    {
        var crash = Runner<CrashTestEvent>();
        // The pad is matched by the runner it refers to, and Single fails the test if there is no
        // such pad or more than one.
        var pad = _host.Loop.FindAll<EventMarker>().Single(m => m.runner == crash);
        // Ten metres to the side comes first, to show that the event stays idle until the car is
        // on the pad itself.
        Player.Teleport(pad.Transform.Position + new Vector3(-10f, 0.05f, 0f), Quaternion.Identity);
        _host.Frames(2);
        Assert.Equal(EventRunner.Phase.Idle, crash.phase);

        Player.Teleport(pad.Transform.Position + new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        _host.Frames(2);
        Assert.Equal(EventRunner.Phase.Countdown, crash.phase);
        Assert.True(Vector3.Distance(crash.startPosition, Player.Transform.Position) < 0.3f, $"at {Player.Transform.Position}");
        Assert.True(crash.screen!.countdownPanel!.ActiveSelf);

        // The throttle is held during the countdown on purpose: a car that is merely standing
        // still would pass even if nothing held it. Go falls between this check and the one 1.5
        // seconds later.
        Drive(2.5f, Key.W);
        Assert.Equal(EventRunner.Phase.Countdown, crash.phase);
        Assert.True(Vector3.Distance(crash.startPosition, Player.Transform.Position) < 0.3f, "the countdown let the car go");

        Drive(1.5f, Key.W);
        Assert.Equal(EventRunner.Phase.Running, crash.phase);
        Assert.True(Player.speed > 5f, $"still at {Player.speed} km/h after GO");
        Assert.StartsWith("CRASH TEST", crash.screen.Line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_crash_test_flat_out_hits_the_barrier_and_banks_impact_and_crush_with_the_best()
    {
        var crash = Runner<CrashTestEvent>();
        // Begin starts the event without the pad, so the test does not depend on the trigger.
        crash.Begin();
        Drive(14f, Key.W);

        Assert.Equal(EventRunner.Phase.Result, crash.phase);
        // The impact speed is nullable, and taking its value throws if no hit was measured, so a
        // missed barrier fails here.
        Assert.InRange(crash.impactKmh!.Value, 70f, 110f);
        // The crash lab's report of the same car: a square hit at this speed crushes the front well over 30 cm.
        Assert.InRange(crash.report!.crushMeanMiddle, 0.3f, 1.5f);
        var record = CareerRecords.Read(CareerEvent.CrashTest);
        Assert.Equal(crash.impactKmh, record.Best);
        Assert.Equal(1, record.Runs);
        // Only a lower bound is set, since the exact pay follows from the simulated speed and
        // crush. The balance below must then match the recorded amount to the unit.
        Assert.True(record.Paid > 300, $"paid {record.Paid}");
        Assert.Equal(10000 + record.Paid, Brint.GetMoney());
        Assert.True(crash.screen!.resultPanel!.ActiveSelf);
        Assert.Contains("PAID " + CareerEvent.Money(record.Paid), crash.screen.payTotal!.Text, StringComparison.Ordinal);
        Assert.Equal("NEW BEST!", crash.screen.bestText!.Text);

        // The throttle stays down, so a speed near zero shows that the car is being held and not
        // just coasting to a stop.
        Drive(1f, Key.W);
        Assert.True(Player.speed < 1f, "the result screen holds the car");
        // Pressing the button is what ends the result phase; the override on the inputs must be
        // gone too, or the player could not drive on.
        SceneObject.Find(EventScreen.ContinueButtonName)!.GetComponent<Button>()!.Press();
        Drive(1f, Key.S);
        Assert.Equal(EventRunner.Phase.Idle, crash.phase);
        Assert.False(Player.Inputs!.overridePlayerInputs, "the car was not given back");
    }

    [Fact]
    public void A_crash_test_that_never_reaches_the_barrier_ends_without_pay()
    {
        var crash = Runner<CrashTestEvent>();
        // With the limit cut to 2 seconds and no key held, the car never nears the barrier. Six
        // seconds cover the countdown and the limit together.
        crash.timeLimit = 2f;
        crash.Begin();
        Drive(6f);

        Assert.Equal(EventRunner.Phase.Result, crash.phase);
        Assert.Equal("NO PAY", crash.screen!.payTotal!.Text);
        // An unpaid try is not counted as a run, so the record stays empty and the balance
        // untouched.
        Assert.Equal(0, CareerRecords.Read(CareerEvent.CrashTest).Runs);
        Assert.Equal(10000, Brint.GetMoney());
    }

    [Fact]
    public void The_jump_flat_out_flies_past_the_lip_lands_on_its_wheels_and_pays_for_both()
    {
        var jump = Runner<JumpEvent>();
        jump.Begin();
        Drive(16f, Key.W);

        Assert.Equal(EventRunner.Phase.Result, jump.phase);
        float metres = jump.distance!.Value;
        Assert.InRange(metres, 12f, 40f);
        Assert.NotEqual(Payouts.Landing.Crashed, jump.landing);
        // The pay is worked out again from the measured distance and landing, because the flight
        // itself is only known to a range. The first run on an empty record is a new best, hence
        // the extra line.
        int pay = Payouts.WithBest(Payouts.Jump(metres, jump.landing!.Value), newBest: true).Total;
        Assert.Equal(pay, CareerRecords.Read(CareerEvent.Jump).LastPaid);
        Assert.Equal(10000 + pay, Brint.GetMoney());
    }

    [Fact]
    public void A_lap_through_every_gate_is_timed_on_a_closed_road_and_its_ghost_drives_the_next_try()
    {
        var lap = Runner<LapEvent>();
        var traffic = _host.Loop.FindFirst<RoadTraffic>()!;
        // Assert.All passes on an empty list, so the checks on the traffic mean nothing unless
        // there are cars.
        Assert.NotEmpty(traffic.cars);
        lap.Begin();
        Assert.All(traffic.cars, c => Assert.False(c.SceneObject.ActiveSelf));
        DriveTheLap(lap);

        Assert.Equal(EventRunner.Phase.Result, lap.phase);
        float time = CareerRecords.Read(CareerEvent.Lap).Best!.Value;
        Assert.InRange(time, 25f, 45f);
        // The ghost is saved as text in the preference store under its own key, apart from the
        // lap's record, and has to decode to a track about as long as the timed lap.
        var ghost = GhostTrack.Decode(PreferenceStore.Shared.GetString(LapEvent.GhostKey), out _);
        Assert.NotNull(ghost);
        Assert.InRange(ghost.Duration, time - 0.2f, time + 0.2f);

        // Retry begins the lap again without going through Continue, and the ghost just saved has
        // to be picked up for it.
        lap.Retry();
        _host.Frames(2);
        Assert.True(lap.ghost!.Shown, "the best lap's ghost is not on the line");
        Assert.True(Log.Contains("racing the ghost of " + CareerEvent.Clock(time)));

        // Leaving the event must undo what starting it did: the ghost goes and the traffic becomes
        // active again.
        lap.Retire();
        Player.Teleport(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        _host.Frames(2);
        Assert.False(lap.ghost.Shown);
        Assert.All(traffic.cars, c => Assert.True(c.SceneObject.ActiveSelf, "the loop's traffic did not come back"));
    }

    /// <summary>
    /// The gate's line lies at z = -40, so going from -35 to -45 crosses it halfway, at fraction
    /// 0.5. The second row runs the other way, the third passes 30 m to the side, and the last
    /// stops at -38, short of the line.
    /// </summary>
    [Theory]
    // from, to (x, z), crossing gate 0 (the west straight, driven towards -Z)
    [InlineData(-45f, -35f, -45f, -45f, true)]
    [InlineData(-45f, -45f, -45f, -35f, false)]
    [InlineData(-75f, -35f, -75f, -45f, false)]
    [InlineData(-45f, -30f, -45f, -38f, false)]
    public void A_gate_counts_only_when_crossed_the_right_way_within_its_width(float x0, float z0, float x1, float z1, bool crosses)
    {
        var lap = Runner<LapEvent>();

        Assert.Equal(crosses, lap.Crosses(0, new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), out float fraction));
        if (crosses)
        {
            Assert.Equal(0.5f, fraction, 3);
        }
    }

    [Fact]
    public void The_options_screen_lists_the_grounds_events_and_starts_one_and_retires_it()
    {
        var options = _host.Loop.FindFirst<OptionsScreen>()!;
        options.Open();
        options.ShowPage(OptionsScreen.Page.Events);
        Assert.True(SceneObject.Find(OptionsScreen.EventsTabName)!.ActiveSelf);
        var retire = SceneObject.Find(EventList.RetireButtonName)!;
        Assert.False(retire.ActiveSelf, "retire shows with nothing on");

        // Starting from the list also closes the options screen, and the event goes straight to
        // its countdown.
        Assert.True(SceneObject.Find(EventList.StartButtonName(CareerEvent.Jump))!.GetComponent<Button>()!.Press());
        Assert.False(options.isOpen);
        var jump = Runner<JumpEvent>();
        Assert.Equal(EventRunner.Phase.Countdown, jump.phase);

        options.Open();
        options.ShowPage(OptionsScreen.Page.Events);
        // One frame passes so that the list can show the retire button for the event now on.
        _host.Frames(1);
        Assert.True(retire.ActiveSelf);
        Assert.True(retire.GetComponent<Button>()!.Press());
        Assert.Equal(EventRunner.Phase.Idle, jump.phase);
    }

    [Fact]
    public void Ramming_a_parked_car_pays_a_wreck_bonus_at_once_but_not_during_an_event()
    {
        var saloon = _host.Loop.FindFirst<ParkedCars>()!.cars[0]!;
        // The player is set 25 m back along Z, facing the parked car, to have room to gather
        // speed.
        Player.Teleport(saloon.Transform.Position + new Vector3(0f, 0f, -25f), Quaternion.Identity);
        _host.Frames(5);
        Drive(4f, Key.W);

        var record = CareerRecords.Read(CareerEvent.WreckBonus);
        Assert.True(record.Paid > 0, "the ram paid nothing");
        Assert.Equal(10000 + record.Paid, Brint.GetMoney());
        Assert.Equal(1, record.Runs);
        Assert.StartsWith("WRECK BONUS", _host.Loop.FindFirst<EventScreen>()!.Line, StringComparison.Ordinal);

        var crash = Runner<CrashTestEvent>();
        crash.Begin();
        // 3.2 seconds is just past the countdown, so the second ram happens while an event is
        // running.
        Drive(3.2f);
        Assert.Equal(EventRunner.Phase.Running, crash.phase);
        var wreck = _host.Loop.FindFirst<WreckBonus>()!;
        int before = wreck.visitTotal;
        var police = _host.Loop.FindFirst<ParkedCars>()!.cars[1]!;
        // This run comes from the other side, so the car is turned by 180 degrees to face its
        // target.
        Player.Teleport(police.Transform.Position + new Vector3(0f, 0f, 20f), Mathx.Euler(0f, 180f, 0f));
        Drive(4f, Key.W);
        // Without proof of a hit, an unchanged total would say nothing about the rule.
        Assert.True(police.Damage is { repaired: false }, "the police car was not hit");
        Assert.Equal(before, wreck.visitTotal);
    }

    [Fact]
    public void A_car_pays_its_wreck_bonus_only_up_to_its_limit_and_a_prop_only_once_a_visit()
    {
        var wreck = _host.Loop.FindFirst<WreckBonus>()!;
        // 1000 units are cut to the limit for one car, so the 5 that follow for the same car add
        // nothing. The second call for prop 7 is ignored as well.
        wreck.PayForCar(1, 1000f);
        wreck.PayForCar(1, 5f);
        wreck.PayForProp(7);
        wreck.PayForProp(7);

        int expected = (int)Payouts.WreckCar(Game.Content.EconomyTable.WreckUnitsPerCar) + Game.Content.EconomyTable.WreckPayPerProp;
        Assert.Equal(expected, wreck.visitTotal);
        Assert.Equal(10000 + expected, Brint.GetMoney());
    }

    [Fact]
    public void The_crash_soak_driving_the_players_car_earns_nothing()
    {
        var course = new SceneObject("Crash Course").AddComponent<Soak.CrashCourse>().Populate(6);
        Drive(10f);

        // The course must really have crashed the car, or earning nothing would be no result.
        Assert.True(course.Crashes > 0);
        Assert.Equal(0, CareerRecords.Read(CareerEvent.WreckBonus).Paid);
        Assert.Equal(10000, Brint.GetMoney());
    }

    // Round the loop the simple way: at the next gate (the one after once close), slow for the bends.
    private void DriveTheLap(LapEvent lap)
    {
        var pedals = new Zelvo_Inputs();
        // The loop gives up after 90 seconds of frames. A lap that never finishes then fails the
        // caller's check for the Result phase and does not hang.
        for (int frame = 0; frame < 60 * 90 && lap.phase != EventRunner.Phase.Result; frame++)
        {
            if (lap.phase == EventRunner.Phase.Running)
            {
                var car = Player;
                // The clamp keeps the index on the last gate once the count of passed gates has
                // run past the end.
                int g = Math.Min(lap.nextGate, lap.gates.Length - 1);
                var target = lap.gates[g];
                // Height is dropped so that the distance is measured on the ground. Within 18 m
                // the aim moves on to the following gate, which starts the turn early; at the last
                // gate there is none, so it stays.
                if (Vector3.Distance(target, car.Transform.Position with { Y = 0f }) < 18f && g + 1 < lap.gates.Length)
                {
                    target = lap.gates[g + 1];
                }

                var local = car.Transform.InverseTransformPoint(target);
                // In the car's own frame this is 0 for a gate dead ahead and positive for one to
                // the right.
                float angle = MathF.Atan2(local.X, local.Z);
                // Beyond 45 m from the middle in Z the limit is 58 km/h, elsewhere 110. The
                // throttle cuts at the limit and the brake comes in 12 km/h above it, so the car
                // coasts between 58 and 70 in the slow parts.
                float limit = MathF.Abs(car.Transform.Position.Z) > 45f ? 58f : 110f;
                pedals.throttleInput = car.speed < limit ? 1f : 0f;
                pedals.brakeInput = car.speed > limit + 12f ? 1f : 0f;
                // Steering is in proportion to the angle up to full lock at 0.4 radians: 0.2 gives
                // half lock, 0.8 is clamped to 1.
                pedals.steerInput = Math.Clamp(angle / 0.4f, -1f, 1f);
                car.Inputs!.OverrideInputs(pedals);
            }

            // A frame is stepped in the countdown too, when no pedals are set; otherwise the event
            // would never get to Running.
            _host.Frames(1);
        }
    }
}
