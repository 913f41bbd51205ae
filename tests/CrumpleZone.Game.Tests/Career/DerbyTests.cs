/*
 * Plays whole derbies in the yard scene and checks their start, scoring, places, pay and clean-up.
 * Each test gets a newly loaded scene, calls Begin on its DerbyEvent and then moves time on by
 * running frames, since nothing advances between those calls. The lists cars and spots run in
 * parallel, with the player at index 0 and the rivals after it. Tests that steer or stop cars
 * themselves first wait out the countdown, because the rivals' drivers are switched on when it
 * ends.
 */
using CrumpleZone.Game.Career;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.State;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Career;

/// <summary>The demolition yard's derby, driven in the real scene, headless at 60 frames a second.</summary>
public sealed class DerbyTests : IDisposable
{
    private readonly SceneTestHost _host = new(DemolitionYardScene.BuildIndex);
    private readonly DerbyEvent _derby;

    public DerbyTests()
    {
        _host.Frames(30);
        _derby = _host.Loop.FindFirst<DerbyEvent>()!;
    }

    public void Dispose() => _host.Dispose();

    private static Zelvo_CarController Player => Zelvo_SceneManager.Instance.activePlayerVehicle!;

    /// <summary>
    /// Runs simulated time with the given keys held throughout. The cast drops any part of a frame,
    /// so 2.5 s is exactly 150 frames but 0.99 s would be 59.
    /// </summary>
    private void Seconds(float seconds, params Key[] held) => _host.Frames((int)(seconds * 60f), held);

    [Fact]
    public void Five_rivals_wait_on_the_ring_through_the_countdown_then_drive_at_the_other_cars()
    {
        _derby.Begin();
        _host.Frames(2);

        Assert.Equal(6, _derby.cars.Count);
        Assert.Equal(5, _derby.cars.Count(c => c.driver is not null));
        for (int i = 0; i < _derby.cars.Count; i++)
        {
            Assert.True(Vector3.Distance(_derby.spots[i], _derby.cars[i].car.Transform.Position) < 0.5f, $"car {i} at {_derby.cars[i].car.Transform.Position}");
        }

        Seconds(2.5f);
        Assert.All(_derby.cars, c => Assert.True(Vector3.Distance(_derby.spots[_derby.cars.IndexOf(c)], c.car.Transform.Position) < 0.5f, "a car left before GO"));
        Assert.All(_derby.cars.Where(c => c.driver is not null), c => Assert.False(c.driver!.Enabled));

        Seconds(6f);
        Assert.Equal(EventRunner.Phase.Running, _derby.phase);
        Assert.All(_derby.cars.Where(c => c.driver is not null), c => Assert.True(c.driver!.Enabled && c.driver.target is not null));
        // Four movers are enough, so one rival may be stuck without failing the test. No key is
        // held for the player, whose car counts here only if it is shoved more than 5 m.
        Assert.True(_derby.cars.Count(c => Vector3.Distance(_derby.spots[_derby.cars.IndexOf(c)], c.car.Transform.Position) > 5f) >= 4, "the rivals stayed on their starts");
        Assert.StartsWith("DEMOLITION DERBY", _derby.screen!.Line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Five rivals are still running, so the player comes sixth, and sixth place is index 5 in
    /// DerbyPlacePay. The expected sum has no part for points, so it holds only while the player
    /// has scored nothing in the opening seconds.
    /// </summary>
    [Fact]
    public void Retiring_places_the_player_behind_every_car_still_running_pays_that_place_and_clears_the_rivals()
    {
        _derby.Begin();
        Seconds(3.5f);
        _derby.Retire();

        Assert.Equal(EventRunner.Phase.Result, _derby.phase);
        Assert.Equal(6, _derby.PlayerCar!.place);
        int pay = EconomyTable.DerbyPlacePay[5] + EconomyTable.NewBestPay;
        Assert.Equal(10000 + pay, Brint.GetMoney());
        // Copied into a list of its own before Continue, which takes the rivals out of cars; a
        // lazy query would find none left to check.
        var rivals = _derby.cars.Where(c => !c.IsPlayer).Select(c => c.car).ToList();

        _derby.Continue();
        _host.Frames(2);
        Assert.All(rivals, r => Assert.False(r.IsAlive));
        Assert.Single(_derby.cars);
    }

    [Fact]
    public void A_car_whose_health_is_gone_is_out_and_the_last_car_running_wins()
    {
        _derby.Begin();
        Seconds(3.5f);
        // One car drops out per frame so that each gets a place of its own. With i - 1 cars
        // already out, 7 - i are still running, and that is the place given: car 1 comes sixth and
        // car 5 second, leaving first to the player.
        for (int i = 1; i < _derby.cars.Count; i++)
        {
            _derby.cars[i].health = 0f;
            _host.Frames(1);
            Assert.True(_derby.cars[i].isOut);
            Assert.Equal(7 - i, _derby.cars[i].place);
        }

        _host.Frames(1);
        Assert.Equal(EventRunner.Phase.Result, _derby.phase);
        Assert.Equal(1, _derby.PlayerCar!.place);
        Assert.Equal(10000 + EconomyTable.DerbyPlacePay[0] + EconomyTable.NewBestPay, Brint.GetMoney());
        Assert.All(_derby.cars.Where(c => !c.IsPlayer), c => Assert.False(c.car.EngineRunning));
    }

    [Fact]
    public void Ramming_a_rival_scores_for_the_player_and_costs_the_rival_health()
    {
        _derby.Begin();
        Seconds(3.5f);
        // With its driver off, the rival neither steers away nor attacks, so the knock comes from
        // the player's approach alone.
        var rival = _derby.cars[1];
        rival.driver!.Enabled = false;
        // The others parked out of the way along the south side, so only the one rival can be hit.
        int parked = 0;
        foreach (var other in _derby.cars.Skip(2))
        {
            other.driver!.Enabled = false;
            other.car.StopMotion();
            // The post-increment spaces the four cars at x = -30, -15, 0 and 15, about 75 m south
            // of the run-up at z = 40.
            other.car.Teleport(new Vector3(-30f + (15f * parked++), 0.05f, -35f), Quaternion.Identity);
            other.car.Inputs!.OverrideInputs(new Zelvo_Inputs { handbrakeInput = 1f });
        }

        // Along the clear north side of the arena: the rival broadside on, 50 m ahead.
        Player.StopMotion();
        // A yaw of 90 degrees turns the car's nose from +Z to +X, straight at the rival 50 m away
        // on the same z. The rival keeps its nose along Z and so shows its side.
        Player.Teleport(new Vector3(-35f, 0.05f, 40f), Mathx.Euler(0f, 90f, 0f));
        rival.car.StopMotion();
        rival.car.Teleport(new Vector3(15f, 0.05f, 40f), Quaternion.Identity);
        rival.car.Inputs!.OverrideInputs(new Zelvo_Inputs { handbrakeInput = 1f });
        Seconds(6f, Key.W);

        var me = _derby.PlayerCar!;
        Assert.True(me.points > 50f, $"{me.points} points for a ram; rival health {rival.health}");
        Assert.True(rival.health < 100f, "the rammed car lost no health; the others: " + string.Join(", ", _derby.cars.Select(static c => $"{c.car.SceneObject.Name} {c.health:F0} at {c.car.Transform.Position}")));
        // Allows the rammed car a little score from the contact, but under a quarter of the
        // player's: with 200 points for the player, it must stay below 50.
        Assert.True(rival.points < me.points / 4f, $"the rammed car scored {rival.points}");
    }

    /// <summary>
    /// The health sum counts a wreck as 100 lost at most, by raising negative health to zero, so
    /// one car at -40 cannot make up for others left untouched. More than 250 of the 600 has to go.
    /// </summary>
    [Fact]
    public void Six_drivers_left_to_it_trade_knocks_and_the_derby_ends_by_its_time_limit()
    {
        _derby.Begin();
        // The player's car driven the way the rivals drive theirs.
        var bot = Player.SceneObject.AddComponent<DerbyDriver>();
        // Kept off until after the countdown, so the player's car does not leave its start early,
        // and switched on only once it has targets.
        bot.Enabled = false;
        Seconds(3.5f);
        bot.targets = _derby.cars[1].driver!.targets;
        bot.Enabled = true;
        // Stops at the result, or after 160 s at the latest, so a derby that never ends fails on
        // the phase check instead of running on for ever.
        for (int second = 0; second < 160 && _derby.phase != EventRunner.Phase.Result; second++)
        {
            Seconds(1f);
        }

        Assert.Equal(EventRunner.Phase.Result, _derby.phase);
        // The extra 0.1 s is six frames of leeway, as the clock moves in whole frames.
        Assert.True(_derby.clock <= _derby.timeLimit + 0.1f);
        string cars = string.Join(", ", _derby.cars.Select(static c => $"{c.car.SceneObject.Name} {c.health:F0} {c.points:F0} pts{(c.isOut ? " out" : "")}"));
        // Six cars of 100 health each: the knocks took a good part of it, dealt by at least three of them.
        Assert.True(_derby.cars.Sum(static c => 100f - MathF.Max(0f, c.health)) > 250f, "too little damage taken: " + cars);
        Assert.True(_derby.cars.Count(static c => c.points > 50f) >= 3, "too few cars scored: " + cars);
    }
}
