using CrumpleZone.Game.Content;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Career;

/// <summary>
/// Free driving pays a little for wrecking: the damage the player's car deals to another car (that
/// car's own damage, weighted by <see cref="Blame"/>), up to a limit per car and visit, and each
/// prop knocked over, once per visit. Every amount is banked at once; the HUD line shows the visit's
/// total as it adds up. Quiet while an event is on, and while the player's car is driven for it
/// (the crash soak's driver).
/// </summary>
public sealed class WreckBonus : Component
{
    /// <summary>Seconds the HUD line stays after the last amount (5 by default).</summary>
    public float lineSeconds = 5f;

    /// <summary>A prop pays when the car meets it at least this fast, m/s.</summary>
    public float propSpeed = 2f;

    /// <summary>What this visit has paid, dollars.</summary>
    public int visitTotal;

    private readonly Dictionary<int, float> _unitsByCar = new();
    private readonly HashSet<int> _propsPaid = new();
    private Zelvo_CarController? _victim;
    private float _victimShare;
    private Vector3 _playerVelocity;
    private float _owed;
    private float _lineLeft;
    private int _lastGain;
    private int _shownTotal = -1;
    private int _shownGain = -1;
    private string _line = "";

    /// <summary>True while the HUD line should show the bonus.</summary>
    public bool LineVisible => _lineLeft > 0f;

    /// <summary>Starts listening to the cars' collisions.</summary>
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

    /// <summary>Before each physics step: the player's velocity, the one its knocks are weighed with.</summary>
    protected override void OnPhysicsStep()
    {
        if (Player() is { Rigid: { } body })
        {
            _playerVelocity = body.Velocity;
        }
    }

    /// <summary>Each frame: the HUD line's time runs down.</summary>
    protected override void OnUpdate()
    {
        if (_lineLeft > 0f)
        {
            _lineLeft -= Time.DeltaTime;
        }
    }

    /// <summary>The line: the visit's total and the last amount.</summary>
    public string HudLine()
    {
        if (visitTotal != _shownTotal || _lastGain != _shownGain)
        {
            _shownTotal = visitTotal;
            _shownGain = _lastGain;
            _line = CareerEvent.WreckBonus.title + "   " + CareerEvent.Money(visitTotal) + "   (+" + CareerEvent.Money(_lastGain) + ")";
        }

        return _line;
    }

    /// <summary>
    /// Pays for <paramref name="units"/> of damage dealt to the car with instance id
    /// <paramref name="carId"/>, within what that car may still pay this visit.
    /// </summary>
    public void PayForCar(int carId, float units)
    {
        _unitsByCar.TryGetValue(carId, out float used);
        float counted = Math.Clamp(units, 0f, MathF.Max(0f, EconomyTable.WreckUnitsPerCar - used));
        _unitsByCar[carId] = used + counted;
        Pay(Payouts.WreckCar(counted));
    }

    /// <summary>Pays for the prop with instance id <paramref name="propId"/>, once a visit.</summary>
    public void PayForProp(int propId)
    {
        if (_propsPaid.Add(propId))
        {
            Pay(EconomyTable.WreckPayPerProp);
        }
    }

    private void Pay(float amount)
    {
        _owed += amount;
        int whole = (int)_owed;
        if (whole <= 0)
        {
            return;
        }

        _owed -= whole;
        bool first = visitTotal == 0;
        visitTotal += whole;
        _lastGain = whole;
        _lineLeft = lineSeconds;
        CareerRecords.BankWreck(whole, visitTotal, first);
        Log.Info($"{CareerEvent.WreckBonus.title}: +{CareerEvent.Money(whole)}, {CareerEvent.Money(visitTotal)} this visit.", this);
    }

    private void OnCarCollision(Zelvo_CarController vehicle, Collision collision)
    {
        _victim = null;
        var player = Player();
        // A car driven for the player (the crash soak's driver, a replay) earns nothing.
        if (player is null || EventRunner.Active is not null || !IsActiveAndEnabled || collision.SceneObject is not { } other
            || player.Inputs is not { overridePlayerInputs: false })
        {
            return;
        }

        if (vehicle == player)
        {
            if (other.GetComponentInParent<Zelvo_Prop>() is { } prop && collision.RelativeVelocity.Length() >= propSpeed)
            {
                PayForProp(prop.InstanceId);
            }

            return;
        }

        if (other.GetComponentInParent<Zelvo_CarController>() == player)
        {
            // The victim's view: its velocity less the player's is the relative velocity it reports.
            Vector3 victimVelocity = _playerVelocity + collision.RelativeVelocity;
            _victim = vehicle;
            _victimShare = Blame.AttackerShare(player.Transform.Position, _playerVelocity, vehicle.Transform.Position, victimVelocity);
        }
    }

    // Raised right after the victim's collision event, with the damage that collision did to it.
    private void OnDamageTaken(Zelvo_Damage damage, float impulse, Vector3 contact)
    {
        var victim = _victim;
        _victim = null;
        if (victim is not null && EngineObject.IsLive(victim) && victim.Damage == damage)
        {
            PayForCar(victim.InstanceId, impulse * _victimShare);
        }
    }

    private static Zelvo_CarController? Player()
    {
        var car = Zelvo_SceneManager.Instance.activePlayerVehicle;
        return EngineObject.IsLive(car) ? car : null;
    }
}
