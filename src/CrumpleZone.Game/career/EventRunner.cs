using CrumpleZone.Game.Damage;
using CrumpleZone.Game.Gameplay;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Career;

/// <summary>
/// What every career event does the same way: started from its marker or the options list, it
/// mends and fills the player's car, puts it on the start, holds it through a three-second
/// countdown and lets it go on "GO!"; while it runs it keeps the HUD line; at the end it banks the
/// payout with the result (<see cref="CareerRecords.Bank"/>) and shows the result screen, holding the
/// car until the player continues or tries again. One event runs at a time in a scene.
/// </summary>
public abstract class EventRunner : Component
{
    /// <summary>Where the event stands.</summary>
    public enum Phase
    {
        /// <summary>Not running: the marker and the list may start it.</summary>
        Idle,

        /// <summary>The car waits on the start while the countdown runs.</summary>
        Countdown,

        /// <summary>The event is being driven.</summary>
        Running,

        /// <summary>The result screen shows; the car is held.</summary>
        Result,
    }

    /// <summary>The screen that shows the countdown, the HUD line and the result; set by the scene builder.</summary>
    public EventScreen? screen;

    /// <summary>Where the player's car is put for the start, world space.</summary>
    public Vector3 startPosition;

    /// <summary>The start's heading, degrees about the vertical (0 faces +Z).</summary>
    public float startYaw;

    /// <summary>Seconds of countdown before "GO!" (3 by default).</summary>
    public float countdownSeconds = 3f;

    /// <summary>Where the event stands now.</summary>
    public Phase phase;

    private static EventRunner? s_Active;

    private float _countdown;
    private int _shownCount = -1;

    /// <summary>The event this runner drives.</summary>
    public abstract CareerEvent Event { get; }

    /// <summary>The event that is counting down, running or showing its result in the loaded scene, or none.</summary>
    public static EventRunner? Active => EngineObject.IsLive(s_Active) && s_Active.phase != Phase.Idle ? s_Active : null;

    /// <summary>True while the event's own clock runs (after "GO!", before the result).</summary>
    public bool IsRunning => phase == Phase.Running;

    /// <summary>The player's car in this scene, or none.</summary>
    protected static Zelvo_CarController? Player
    {
        get
        {
            var car = Zelvo_SceneManager.Instance.activePlayerVehicle;
            return EngineObject.IsLive(car) ? car : null;
        }
    }

    /// <summary>
    /// Starts the event: refused (false, said in the log) while another event of the scene is on or
    /// without a player car. An event showing its result starts again.
    /// </summary>
    public bool Begin()
    {
        var active = Active;
        if (active is not null && active != this)
        {
            Log.Info($"{Event.title} not started: {active.Event.title} is on.", this);
            return false;
        }

        var car = Player;
        if (car is null)
        {
            Log.Warning($"{Event.title} not started: there is no player car.", this);
            return false;
        }

        if (phase != Phase.Idle)
        {
            Clear();
        }

        s_Active = this;
        screen?.HideResult();
        PutOnStart(car);
        OnBegin(car);
        phase = Phase.Countdown;
        _countdown = countdownSeconds;
        _shownCount = -1;
        Log.Info($"{Event.title} started: countdown.", this);
        return true;
    }

    /// <summary>The result screen's continue: the car is the player's again and the event is over.</summary>
    public void Continue()
    {
        if (phase == Phase.Idle)
        {
            return;
        }

        Clear();
        Log.Info($"{Event.title} closed.", this);
    }

    /// <summary>The result screen's retry: the event starts again from its start.</summary>
    public void Retry()
    {
        Clear();
        Begin();
    }

    /// <summary>
    /// The options list's retire: a running event ends at once (the derby places the car where it
    /// stands; the others end without a result); a countdown is called off.
    /// </summary>
    public void Retire()
    {
        if (phase == Phase.Countdown)
        {
            Clear();
            Log.Info($"{Event.title} called off.", this);
        }
        else if (phase == Phase.Running)
        {
            OnRetire();
        }
    }

    /// <summary>Each frame: the countdown, then the event's own work, with the car held outside the running phase.</summary>
    protected override void OnUpdate()
    {
        if (phase == Phase.Idle)
        {
            return;
        }

        var car = Player;
        if (car is null)
        {
            return;
        }

        if (phase == Phase.Countdown)
        {
            Hold(car);
            _countdown -= Time.DeltaTime;
            int count = (int)MathF.Ceiling(_countdown);
            if (count != _shownCount && count > 0)
            {
                _shownCount = count;
                screen?.ShowCountdown(Event, count);
            }

            if (_countdown <= 0f)
            {
                Release(car);
                phase = Phase.Running;
                screen?.ShowGo();
                Log.Info($"{Event.title}: GO!", this);
                OnGo(car);
            }
        }
        else if (phase == Phase.Running)
        {
            OnRunning(car);
        }
        else
        {
            Hold(car);
        }
    }

    /// <summary>The scene closes: the car is let go and the event forgotten.</summary>
    protected override void OnDestroyed()
    {
        if (s_Active == this)
        {
            s_Active = null;
        }
    }

    /// <summary>Ends the event with a result: banks it with its payout and shows the result screen.</summary>
    protected BankReceipt Finish(float result, Payout pay, string lines, (string Key, string Value)? keepWithBest = null)
    {
        var receipt = CareerRecords.Bank(Event, result, pay, keepWithBest);
        phase = Phase.Result;
        if (Player is { } car)
        {
            Hold(car);
        }

        screen?.ShowResult(this, lines, receipt);
        return receipt;
    }

    /// <summary>Ends the event without a result (nothing is paid or kept) and says why on the result screen.</summary>
    protected void Fail(string reason)
    {
        phase = Phase.Result;
        if (Player is { } car)
        {
            Hold(car);
        }

        Log.Info($"{Event.title}: no result ({reason}).", this);
        screen?.ShowResult(this, reason, null);
    }

    /// <summary>The live HUD line while the event runs; called every frame, so it should only build a new text when what it shows changed.</summary>
    public abstract string HudLine();

    /// <summary>After the car is on the start: the event sets up its course (rivals, ghost, gates).</summary>
    protected virtual void OnBegin(Zelvo_CarController car)
    {
    }

    /// <summary>On "GO!", with the car let go.</summary>
    protected virtual void OnGo(Zelvo_CarController car)
    {
    }

    /// <summary>Each frame while running: watch the car and call <see cref="Finish"/> or <see cref="Fail"/>.</summary>
    protected abstract void OnRunning(Zelvo_CarController car);

    /// <summary>The player retires a running event; by default it ends without a result.</summary>
    protected virtual void OnRetire() => Fail("Retired.");

    /// <summary>The event is over (continued, retried or called off): take its course pieces away.</summary>
    protected virtual void OnCleared()
    {
    }

    /// <summary>
    /// Holds the car (inputs handed in each frame, so the player's pedals do nothing): on the brake
    /// pedal and the handbrake while it still rolls forward, so a car the event stops at speed does
    /// not coast on into whatever is ahead; on the handbrake alone once it is slow, since the pedal at
    /// a standstill would select reverse.
    /// </summary>
    protected static void Hold(Zelvo_CarController car)
    {
        ArgumentNullException.ThrowIfNull(car);
        car.Inputs?.OverrideInputs(car.speed > HoldBrakeAboveKmh ? BrakeInputs : HoldInputs);
    }

    /// <summary>Forward speed above which a held car is braked on the pedal too, km/h: well clear of the walking pace at which the automatic takes a held brake pedal for reverse.</summary>
    public const float HoldBrakeAboveKmh = 8f;

    private static readonly Zelvo_Inputs HoldInputs = new() { handbrakeInput = 1f };
    private static readonly Zelvo_Inputs BrakeInputs = new() { brakeInput = 1f, handbrakeInput = 1f };

    /// <summary>Gives the car back to the player's inputs.</summary>
    protected static void Release(Zelvo_CarController car)
    {
        ArgumentNullException.ThrowIfNull(car);
        car.Inputs?.DisableOverrideInputs();
    }

    private void Clear()
    {
        var wasPhase = phase;
        phase = Phase.Idle;
        if (s_Active == this)
        {
            s_Active = null;
        }

        if (Player is { } car && wasPhase != Phase.Idle)
        {
            Release(car);
        }

        screen?.HideResult();
        screen?.HideCountdown();
        OnCleared();
    }

    // Mended, full tank, engine on at idle in first gear, standing still on the start and held
    // there: a retry right after a fast run would otherwise leave the line in the gear it ended in.
    private void PutOnStart(Zelvo_CarController car)
    {
        GameManager.RepairAll([car.Damage]);
        car.OtherAddonsManager?.FuelTank?.Refill();
        car.StopMotion();
        car.Teleport(startPosition, Mathx.Euler(0f, startYaw, 0f));
        if (!car.EngineRunning)
        {
            car.StartEngine();
        }

        car.Gearbox?.ShiftToGear(0);
        if (car.Engine is { } engine)
        {
            engine.engineRPM = engine.minEngineRPM;
        }

        Hold(car);
    }
}
