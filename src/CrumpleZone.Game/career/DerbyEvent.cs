using System.Globalization;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.State;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Career;

/// <summary>
/// The demolition derby: the player's car and five rivals (one of each catalogue car, each with a
/// <see cref="DerbyDriver"/>) start on a ring facing the middle. Every knock between two derby cars
/// costs the car that took it health by the damage its own damage component took, and gives the car
/// that drove into it points for its share (<see cref="Blame"/>); walls, parked cars and props cost
/// health but score nothing. A car is out when its health is gone or it has lain on its side or roof
/// for <see cref="roofSeconds"/>; the last car running wins. The player's derby ends when the
/// player's car is out, wins or the clock runs out (then the cars still running are placed by points).
/// Pays by place and points (<see cref="Payouts.Derby"/>); the best kept is the most points.
/// </summary>
public sealed class DerbyEvent : EventRunner
{
    /// <summary>The start places, the player's first, each facing the middle.</summary>
    public Vector3[] spots = [];

    /// <summary>The starts' headings, degrees, in the order of <see cref="spots"/>.</summary>
    public float[] spotYaws = [];

    /// <summary>Seconds the derby lasts at most (150 by default).</summary>
    public float timeLimit = 150f;

    /// <summary>Health a car loses per unit of damage it takes (its damage component's scaled impulse).</summary>
    public float healthPerUnit = 12f;

    /// <summary>Points per unit of damage dealt.</summary>
    public float pointsPerUnit = 100f;

    /// <summary>Seconds on its side or roof that put a car out.</summary>
    public float roofSeconds = 4f;

    /// <summary>The cars of the derby running now or last, the player's first.</summary>
    public readonly List<DerbyCar> cars = new();

    /// <summary>The derby's clock, seconds since "GO!".</summary>
    public float clock;

    private readonly List<Zelvo_CarController> _running = new();
    private DerbyCar? _victim;
    private DerbyCar? _attacker;
    private float _share;
    private int _shownKey = -1;
    private string _line = "";

    /// <inheritdoc/>
    public override CareerEvent Event => CareerEvent.Derby;

    /// <summary>The cars still running.</summary>
    public int Running => _running.Count;

    /// <summary>The player's entry, or none outside a derby.</summary>
    public DerbyCar? PlayerCar => cars.Count > 0 && cars[0].IsPlayer ? cars[0] : null;

    /// <inheritdoc/>
    public override string HudLine()
    {
        var me = PlayerCar;
        if (me is null)
        {
            return "";
        }

        int seconds = (int)MathF.Max(0f, timeLimit - clock);
        int key = (seconds * 1_000_000) + ((int)me.points * 1000) + ((int)me.health * 10) + Running;
        if (key != _shownKey)
        {
            _shownKey = key;
            _line = string.Create(CultureInfo.InvariantCulture,
                $"{Event.title}   {seconds / 60}:{seconds % 60:00}   {me.points:F0} pts   health {me.health:F0}%   cars running {Running}/{cars.Count}");
        }

        return _line;
    }

    /// <summary>Starts listening to the cars' knocks.</summary>
    protected override void OnEnabled()
    {
        Zelvo_Events.OnZelvoCollision += OnCarCollision;
        Zelvo_Damage.CollisionTaken += OnDamageTaken;
    }

    /// <summary>Stops listening.</summary>
    protected override void OnDisabled()
    {
        Zelvo_Events.OnZelvoCollision -= OnCarCollision;
        Zelvo_Damage.CollisionTaken -= OnDamageTaken;
    }

    /// <inheritdoc/>
    protected override void OnBegin(Zelvo_CarController car)
    {
        RemoveRivals();
        clock = 0f;
        _shownKey = -1;
        cars.Clear();
        _running.Clear();
        cars.Add(new DerbyCar { car = car });
        _running.Add(car);
        var catalogue = Brint_PlayerVehicles.Instance?.playerVehicles ?? [];
        for (int i = 1; i < spots.Length; i++)
        {
            var template = catalogue.Length == 0 ? null : catalogue[(i - 1) % catalogue.Length]?.vehicle;
            var rival = Zelvo_CarSpawner.SpawnVehicle(template, spots[i], Mathx.Euler(0f, i < spotYaws.Length ? spotYaws[i] : 0f, 0f), false, true, true);
            if (rival is null)
            {
                Log.Warning($"{Event.title}: no rival could be put on start {i}; the derby runs with fewer cars.", this);
                continue;
            }

            rival.SceneObject.Name = "Derby Rival " + i.ToString(CultureInfo.InvariantCulture);
            // Far from the camera the level of detail would switch its damage off, and with it the derby's health.
            if (rival.Lod is { } lod)
            {
                lod.forceToFirstLevel = true;
            }

            if (rival.Lights is { } lights)
            {
                lights.lowBeamHeadlights = true;
            }

            var driver = rival.SceneObject.AddComponent<DerbyDriver>();
            driver.targets = _running;
            driver.seed = i;
            driver.Enabled = false;
            Hold(rival);
            cars.Add(new DerbyCar { car = rival, driver = driver });
            _running.Add(rival);
        }
    }

    /// <inheritdoc/>
    protected override void OnGo(Zelvo_CarController car)
    {
        foreach (var entry in cars)
        {
            if (entry.driver is not null)
            {
                entry.driver.Enabled = true;
            }
        }
    }

    /// <summary>Before each physics step: every derby car's velocity, which its knocks are weighed with.</summary>
    protected override void OnPhysicsStep()
    {
        if (phase == Phase.Idle)
        {
            return;
        }

        foreach (var entry in cars)
        {
            if (EngineObject.IsLive(entry.car) && entry.car.Rigid is { } body)
            {
                entry.velocity = body.Velocity;
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (phase == Phase.Countdown)
        {
            foreach (var entry in cars)
            {
                if (!entry.IsPlayer && EngineObject.IsLive(entry.car))
                {
                    Hold(entry.car);
                }
            }
        }
    }

    /// <inheritdoc/>
    protected override void OnRunning(Zelvo_CarController car)
    {
        float dt = Time.DeltaTime;
        clock += dt;
        foreach (var entry in cars)
        {
            if (entry.isOut)
            {
                continue;
            }

            if (!EngineObject.IsLive(entry.car))
            {
                PutOut(entry, "gone");
                continue;
            }

            entry.upsideDownFor = entry.car.Transform.Up.Y < 0.3f ? entry.upsideDownFor + dt : 0f;
            if (entry.health <= 0f)
            {
                PutOut(entry, "wrecked");
            }
            else if (entry.upsideDownFor > roofSeconds)
            {
                PutOut(entry, "on its roof");
            }
        }

        var me = cars[0];
        if (me.isOut)
        {
            End(me.place, "Wrecked: out in " + Payouts.Ordinal(me.place) + " place.");
        }
        else if (Running <= 1)
        {
            End(1, "Last car running: you win!");
        }
        else if (clock >= timeLimit)
        {
            int place = 1;
            foreach (var entry in cars)
            {
                if (!entry.isOut && !entry.IsPlayer && entry.points > me.points)
                {
                    place++;
                }
            }

            End(place, "Time up: placed by points among the cars still running.");
        }
    }

    /// <summary>Retiring puts the player's car out where it stands: its place is the number of cars still running.</summary>
    protected override void OnRetire()
    {
        var me = PlayerCar;
        if (me is null)
        {
            Fail("Retired.");
            return;
        }

        PutOut(me, "retired");
        End(me.place, "Retired: placed " + Payouts.Ordinal(me.place) + ".");
    }

    /// <inheritdoc/>
    protected override void OnCleared() => RemoveRivals();

    /// <summary>The scene closes: the rivals go with it.</summary>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        RemoveRivals();
    }

    private void End(int place, string how)
    {
        var me = cars[0];
        me.place = place;
        foreach (var entry in cars)
        {
            if (entry.driver is not null)
            {
                entry.driver.Enabled = false;
                if (EngineObject.IsLive(entry.car))
                {
                    Hold(entry.car);
                }
            }
        }

        string lines = string.Create(CultureInfo.InvariantCulture,
            $"{how}\nPlace   {Payouts.Ordinal(place)} of {cars.Count}\nDamage dealt   {me.points:F0} pts\nHealth left   {MathF.Max(0f, me.health):F0}%\nTime   {CareerEvent.Clock(clock)}");
        Finish(me.points, Payouts.Derby(place, me.points), lines);
    }

    private void PutOut(DerbyCar entry, string why)
    {
        entry.isOut = true;
        entry.place = _running.Count;
        _running.Remove(entry.car);
        if (entry.driver is not null)
        {
            entry.driver.Enabled = false;
        }

        if (EngineObject.IsLive(entry.car))
        {
            entry.car.KillEngine();
            entry.car.Lights?.HazardLightsOn();
            if (!entry.IsPlayer)
            {
                Hold(entry.car);
            }
        }

        Log.Info($"{Event.title}: {(entry.IsPlayer ? "the player's car" : entry.car.SceneObject.Name)} is out ({why}), {Payouts.Ordinal(entry.place)}.", this);
    }

    private void RemoveRivals()
    {
        foreach (var entry in cars)
        {
            if (entry.IsPlayer || !EngineObject.IsLive(entry.car))
            {
                continue;
            }

            // A part that fell off is no longer below the car, so it would outlive it.
            foreach (var part in entry.car.Damage?.parts ?? [])
            {
                if (EngineObject.IsLive(part) && part.detached)
                {
                    EngineObject.Destroy(part.SceneObject);
                }
            }

            EngineObject.Destroy(entry.car.SceneObject);
        }

        cars.RemoveAll(static c => !c.IsPlayer);
        _running.Clear();
    }

    private DerbyCar? EntryOf(SceneObject? obj)
    {
        var car = obj?.GetComponentInParent<Zelvo_CarController>();
        if (car is null)
        {
            return null;
        }

        foreach (var entry in cars)
        {
            if (entry.car == car)
            {
                return entry;
            }
        }

        return null;
    }

    private void OnCarCollision(Zelvo_CarController vehicle, Collision collision)
    {
        _victim = null;
        if (!IsRunning)
        {
            return;
        }

        var victim = EntryOf(vehicle.SceneObject);
        if (victim is null || victim.isOut)
        {
            return;
        }

        _victim = victim;
        _attacker = EntryOf(collision.SceneObject);
        _share = _attacker is null || _attacker.isOut ? 0f
            : Blame.AttackerShare(_attacker.car.Transform.Position, _attacker.velocity, victim.car.Transform.Position, victim.velocity);
    }

    // Raised right after the victim's collision event, with the damage that collision did to it.
    private void OnDamageTaken(Zelvo_Damage damage, float impulse, Vector3 contact)
    {
        var victim = _victim;
        _victim = null;
        if (victim is null || victim.car.Damage != damage)
        {
            return;
        }

        victim.health -= impulse * healthPerUnit;
        if (_attacker is { isOut: false } attacker && attacker != victim)
        {
            attacker.points += impulse * _share * pointsPerUnit;
        }
    }
}
