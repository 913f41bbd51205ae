using System.Globalization;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Career;

/// <summary>
/// The crash test: from a standing start on the lane, hit the barrier at its end as hard as you
/// dare. The impact speed is the car's speed towards the barrier in the physics step before they met;
/// once the car has come to rest (<see cref="settleSeconds"/>) the front's crush is read from its
/// stored damage (<see cref="CrushGauge"/>). Pays by both (<see cref="Payouts.CrashTest"/>).
/// </summary>
public sealed class CrashTestEvent : EventRunner
{
    /// <summary>The barrier the car has to hit.</summary>
    public SceneObject? barrier;

    /// <summary>Seconds from "GO!" to reach the barrier (30 by default).</summary>
    public float timeLimit = 30f;

    /// <summary>Seconds after the impact before the crush is read.</summary>
    public float settleSeconds = 1.5f;

    /// <summary>The impact speed of the run, km/h, once the car has hit.</summary>
    public float? impactKmh;

    private Vector3 _velocityBefore;
    private float _clock;
    private float _settle;
    private (int Speed, int Distance, int Left) _shown = (-1, 0, 0);
    private string _line = "";

    /// <inheritdoc/>
    public override CareerEvent Event => CareerEvent.CrashTest;

    /// <inheritdoc/>
    public override string HudLine()
    {
        var car = Player;
        int speed = car is null ? 0 : (int)MathF.Round(MathF.Abs(car.speed));
        int distance = barrier is null || car is null ? 0 : (int)MathF.Max(0f, Vector3.Dot(barrier.Transform.Position - car.Transform.Position, Forward));
        int left = (int)MathF.Max(0f, timeLimit - _clock);
        if (impactKmh is { } hit)
        {
            speed = (int)MathF.Round(hit);
            distance = -1;
            left = 0;
        }

        if ((speed, distance, left) != _shown)
        {
            _shown = (speed, distance, left);
            _line = distance < 0
                ? string.Create(CultureInfo.InvariantCulture, $"{Event.title}   IMPACT {speed} km/h   measuring the crush...")
                : string.Create(CultureInfo.InvariantCulture, $"{Event.title}   {speed} km/h   barrier in {distance} m   {left} s left");
        }

        return _line;
    }

    /// <summary>Starts listening to the player car's collisions.</summary>
    protected override void OnEnabled() => Zelvo_Events.OnZelvoCollision += OnCarCollision;

    /// <summary>Stops listening.</summary>
    protected override void OnDisabled() => Zelvo_Events.OnZelvoCollision -= OnCarCollision;

    /// <inheritdoc/>
    protected override void OnBegin(Zelvo_CarController car)
    {
        impactKmh = null;
        _clock = 0f;
        _settle = 0f;
        _shown = (-1, 0, 0);
    }

    /// <summary>Before each physics step: the car's velocity, which the impact is measured from.</summary>
    protected override void OnPhysicsStep()
    {
        if (IsRunning && impactKmh is null && Player is { Rigid: { } body })
        {
            _velocityBefore = body.Velocity;
        }
    }

    /// <inheritdoc/>
    protected override void OnRunning(Zelvo_CarController car)
    {
        _clock += Time.DeltaTime;
        if (impactKmh is not { } impact)
        {
            if (_clock > timeLimit)
            {
                Fail($"No impact: the barrier was not hit within {timeLimit:F0} s.");
            }

            return;
        }

        _settle += Time.DeltaTime;
        if (_settle < settleSeconds)
        {
            return;
        }

        float crush = CrushGauge.FrontCrush(car);
        var pay = Payouts.CrashTest(impact, crush);
        string design = car.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();
        string lines = string.Create(CultureInfo.InvariantCulture, $"Impact speed   {impact:F0} km/h\nFront crush   {crush * 100f:F0} cm\nCar   {design}");
        Finish(impact, pay, lines);
    }

    private Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, startYaw, 0f));

    private void OnCarCollision(Zelvo_CarController vehicle, Collision collision)
    {
        if (!IsRunning || impactKmh is not null || barrier is null || vehicle != Player || collision.SceneObject is not { } other)
        {
            return;
        }

        if (other == barrier || other.Transform.IsChildOf(barrier.Transform))
        {
            impactKmh = MathF.Max(0f, Vector3.Dot(_velocityBefore, Forward)) * 3.6f;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"{Event.title}: the barrier was hit at {impactKmh:F1} km/h."), this);
        }
    }
}
