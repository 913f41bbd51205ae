using System.Globalization;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Career;

/// <summary>
/// The ramp jump: from a standing start, up the ramp and as far as the car flies. The distance runs
/// along the lane from the ramp's lip to where the car is when a wheel or its body touches down
/// again; the landing is clean when the car comes down on its wheels without a dent and stays
/// upright, rough when it took a knock or slid on its way to rest, crashed when it ends on its side
/// or roof. From touch-down the car is braked to rest on the landing zone. Pays by both
/// (<see cref="Payouts.Jump"/>).
/// </summary>
public sealed class JumpEvent : EventRunner
{
    /// <summary>The middle of the ramp's top edge, world space.</summary>
    public Vector3 lip;

    /// <summary>Seconds from "GO!" to take off (25 by default).</summary>
    public float timeLimit = 25f;

    /// <summary>Seconds watched after touching down before the landing is judged.</summary>
    public float settleSeconds = 2f;

    /// <summary>The car counts as airborne after this long without a wheel on the ground, seconds.</summary>
    public float airborneSeconds = 0.15f;

    /// <summary>The jump's distance, metres, once the car is down.</summary>
    public float? distance;

    /// <summary>How the car came down, once judged.</summary>
    public Payouts.Landing? landing;

    private enum Stage
    {
        Run,
        Flight,
        Down,
    }

    private Stage _stage;
    private float _clock;
    private float _airFor;
    private float _settle;
    private float _lowestUp;
    private bool _knocked;
    private (int, int, int, int) _shown = (-1, 0, 0, 0);
    private string _line = "";

    /// <inheritdoc/>
    public override CareerEvent Event => CareerEvent.Jump;

    private Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, startYaw, 0f));

    /// <inheritdoc/>
    public override string HudLine()
    {
        var car = Player;
        int speed = car is null ? 0 : (int)MathF.Round(MathF.Abs(car.speed));
        float along = car is null ? 0f : Vector3.Dot(car.Transform.Position - lip, Forward);
        var key = _stage switch
        {
            Stage.Run => (0, speed, (int)MathF.Max(0f, -along), (int)MathF.Max(0f, timeLimit - _clock)),
            Stage.Flight => (1, 0, (int)MathF.Max(0f, along), 0),
            _ => (2, 0, (int)((distance ?? 0f) * 10f), 0),
        };
        if (key != _shown)
        {
            _shown = key;
            var c = CultureInfo.InvariantCulture;
            _line = _stage switch
            {
                Stage.Run => string.Create(c, $"{Event.title}   {speed} km/h   ramp in {(int)MathF.Max(0f, -along)} m   {(int)MathF.Max(0f, timeLimit - _clock)} s left"),
                Stage.Flight => string.Create(c, $"{Event.title}   IN THE AIR   {(int)MathF.Max(0f, along)} m"),
                _ => string.Create(c, $"{Event.title}   DOWN AT {distance ?? 0f:F1} m   landing..."),
            };
        }

        return _line;
    }

    /// <summary>Starts listening to the player car's knocks.</summary>
    protected override void OnEnabled() => Zelvo_Damage.CollisionTaken += OnDamageTaken;

    /// <summary>Stops listening.</summary>
    protected override void OnDisabled() => Zelvo_Damage.CollisionTaken -= OnDamageTaken;

    /// <inheritdoc/>
    protected override void OnBegin(Zelvo_CarController car)
    {
        _stage = Stage.Run;
        distance = null;
        landing = null;
        _clock = 0f;
        _airFor = 0f;
        _settle = 0f;
        _lowestUp = 1f;
        _knocked = false;
        _shown = (-1, 0, 0, 0);
    }

    /// <summary>Each physics step: take-off, flight and touch-down, judged on the wheels' ground contact.</summary>
    protected override void OnPhysicsStep()
    {
        if (!IsRunning || Player is not { } car)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        bool grounded = AnyWheelDown(car);
        float along = Vector3.Dot(car.Transform.Position - lip, Forward);
        switch (_stage)
        {
            case Stage.Run:
                _airFor = grounded ? 0f : _airFor + dt;
                if (_airFor >= airborneSeconds && along > -2f)
                {
                    _stage = Stage.Flight;
                }

                break;
            case Stage.Flight:
                if (grounded || _knocked)
                {
                    distance = MathF.Max(0f, along);
                    _stage = Stage.Down;
                }

                break;
            default:
                _lowestUp = MathF.Min(_lowestUp, car.Transform.Up.Y);
                break;
        }
    }

    /// <inheritdoc/>
    protected override void OnRunning(Zelvo_CarController car)
    {
        _clock += Time.DeltaTime;
        if (_stage == Stage.Run)
        {
            if (_clock > timeLimit)
            {
                Fail($"No jump: the car did not take off within {timeLimit:F0} s.");
            }

            return;
        }

        if (_stage != Stage.Down)
        {
            return;
        }

        // The landing zone is a run-off, not a run-up to the fence beyond it: once down, the car is
        // braked to rest while the landing is judged.
        Hold(car);
        _settle += Time.DeltaTime;
        if (_settle < settleSeconds)
        {
            return;
        }

        float metres = distance ?? 0f;
        var grade = car.Transform.Up.Y < 0.5f || _lowestUp < 0.2f ? Payouts.Landing.Crashed
            : _knocked || _lowestUp < 0.8f ? Payouts.Landing.Rough
            : Payouts.Landing.Clean;
        landing = grade;
        string how = grade switch
        {
            Payouts.Landing.Clean => "clean, on its wheels",
            Payouts.Landing.Rough => "rough: a knock or a slide",
            _ => "crashed: on its side or roof",
        };
        Finish(metres, Payouts.Jump(metres, grade), string.Create(CultureInfo.InvariantCulture, $"Distance   {metres:F1} m\nLanding   {how}"));
    }

    private static bool AnyWheelDown(Zelvo_CarController car)
    {
        foreach (var wheel in car.AllWheelColliders)
        {
            if (EngineObject.IsLive(wheel) && wheel.WheelCollider is { IsGrounded: true })
            {
                return true;
            }
        }

        return false;
    }

    // A dent in the flight or the landing: the body touched down (or hit something) instead of the wheels.
    private void OnDamageTaken(Zelvo_Damage damage, float impulse, Vector3 contact)
    {
        if (IsRunning && _stage != Stage.Run && Player is { } car && car.Damage == damage)
        {
            _knocked = true;
        }
    }
}
