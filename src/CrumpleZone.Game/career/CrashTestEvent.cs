using System.Globalization;
using CrumpleZone.Game.Damage;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Career;

/// <summary>
/// The crash test: from a standing start on the lane, hit the barrier at its end as hard as you
/// dare. The impact speed is the car's speed towards the barrier in the physics step before they met;
/// once the car has come to rest (<see cref="settleSeconds"/>) the crash lab's
/// <see cref="CrashReport"/> measures the front's crush (the mean of the middle eight tenths of its
/// width) and what broke. Pays by impact and crush (<see cref="Payouts.CrashTest"/>).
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

    /// <summary>What the crash did to the car, once measured.</summary>
    public CrashReport? report;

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
        report = null;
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

        string design = car.SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();
        var measured = CrashReport.Measure(car, design, impact, impact);
        report = measured;
        float crush = measured.crushMeanMiddle;
        string lines = string.Create(CultureInfo.InvariantCulture,
            $"Impact speed   {impact:F0} km/h\nFront crush   {crush * 100f:F0} cm (worst point {measured.maxVertexPush * 100f:F0} cm)\nBroken   {measured.lightsBroken} lights, {measured.wheelsBent} wheels bent, {measured.wheelsDetached} torn off\nCar   {design}");
        Finish(impact, Payouts.CrashTest(impact, crush), lines);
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
