namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The engine: a torque curve over its RPM range, a running flag and the RPM it turns at.
/// The controller moves the RPM each physics step from the wheels and the clutch. With the
/// throttle shut the engine drags: friction and pumping losses that grow with the revs, which
/// is the engine braking a driver feels on lifting off in gear.
/// </summary>
public sealed class Zelvo_Engine : Zelvo_Component
{
    /// <summary>
    /// The engine turns: it gives torque and the sounds play. Off, the car rolls without drive.
    /// </summary>
    public bool engineRunning = true;

    /// <summary>
    /// Revolutions per minute now; kept between <see cref="minEngineRPM"/> and a little over
    /// <see cref="maxEngineRPM"/> while running.
    /// </summary>
    public float engineRPM = 0f;

    /// <summary>Idle RPM, the bottom of the torque curve (800 by default).</summary>
    public float minEngineRPM = 800f;

    /// <summary>Top RPM, where the rev limiter cuts in and the torque curve ends (7000 by default).</summary>
    public float maxEngineRPM = 7000f;

    /// <summary>
    /// Peak torque at full throttle, newton metres (300 by default); the torque curve scales it and the
    /// engine upgrade raises it.
    /// </summary>
    public float maximumTorqueAsNM = 300f;

    /// <summary>Torque as a share of the maximum, sampled evenly from the minimum to the maximum RPM.</summary>
    public float[] torqueCurve = [0.6f, 0.78f, 0.92f, 1f, 0.97f, 0.86f, 0.72f];

    /// <summary>How fast the RPM follows its target, per second.</summary>
    public float engineInertia = 8f;

    /// <summary>Cuts the torque at the maximum RPM.</summary>
    public bool engineRevLimiter = true;

    /// <summary>
    /// Drag of the shut engine as a share of <see cref="maximumTorqueAsNM"/>: just above idle and
    /// at the maximum RPM, in a straight line between. A petrol engine loses roughly a tenth of its
    /// peak torque to friction and pumping near idle and a third near the red line.
    /// </summary>
    public float engineBrakeShareAtIdle = 0.1f;

    /// <summary>
    /// Drag of the shut engine at <see cref="maxEngineRPM"/>, as a share of <see cref="maximumTorqueAsNM"/>
    /// (0.35 by default).
    /// </summary>
    public float engineBrakeShareAtMax = 0.35f;

    /// <summary>The torque the engine gave in the last physics step; negative while it drags.</summary>
    public float producedTorqueAsNM = 0f;

    /// <summary>Starts the engine; the RPM comes up to idle.</summary>
    public void StartEngine()
    {
        engineRunning = true;
        if (engineRPM < minEngineRPM)
        {
            engineRPM = minEngineRPM;
        }
    }

    /// <summary>Stops the engine; the RPM falls away with no drive.</summary>
    public void StopEngine() => engineRunning = false;

    /// <summary>The full-throttle torque at an RPM, in newton metres.</summary>
    public float TorqueAt(float rpm)
    {
        if (torqueCurve.Length == 0)
        {
            return maximumTorqueAsNM;
        }

        float range = MathF.Max(1f, maxEngineRPM - minEngineRPM);
        float t = Math.Clamp((rpm - minEngineRPM) / range, 0f, 1f) * (torqueCurve.Length - 1);
        int i = Math.Min((int)t, torqueCurve.Length - 1);
        int j = Math.Min(i + 1, torqueCurve.Length - 1);
        float share = torqueCurve[i] + ((torqueCurve[j] - torqueCurve[i]) * (t - i));
        return share * maximumTorqueAsNM;
    }

    /// <summary>
    /// The drag of the engine at an RPM with the throttle shut, in newton metres (never negative).
    /// Nothing at idle and below, where the idle control holds the engine up, so a car creeping
    /// in gear is not held back.
    /// </summary>
    public float EngineBrakeTorqueAt(float rpm)
    {
        if (rpm <= minEngineRPM)
        {
            return 0f;
        }

        float s = Math.Clamp((rpm - minEngineRPM) / MathF.Max(1f, maxEngineRPM - minEngineRPM), 0f, 1f);
        float fadeIn = Math.Clamp((rpm - minEngineRPM) / 300f, 0f, 1f);
        return maximumTorqueAsNM * (engineBrakeShareAtIdle + ((engineBrakeShareAtMax - engineBrakeShareAtIdle) * s)) * fadeIn;
    }

    /// <summary>
    /// Moves the RPM towards <paramref name="targetRPM"/> and returns the torque for this step at
    /// <paramref name="throttle"/>: the curve's torque on the open part of the throttle less the
    /// drag on its shut part, so lifting off gives a negative torque. A stopped engine spins down
    /// and gives nothing; at the rev limiter only the drag is left.
    /// </summary>
    public float Step(float targetRPM, float throttle, float dt)
    {
        float goal = engineRunning ? Math.Clamp(targetRPM, minEngineRPM, maxEngineRPM * 1.02f) : 0f;
        engineRPM += (goal - engineRPM) * Math.Clamp(dt * engineInertia, 0f, 1f);
        if (!engineRunning)
        {
            producedTorqueAsNM = 0f;
            return 0f;
        }

        throttle = Math.Clamp(throttle, 0f, 1f);
        bool limited = engineRevLimiter && engineRPM >= maxEngineRPM;
        float drive = limited ? 0f : TorqueAt(engineRPM) * throttle;
        // The drag goes by the revs the wheels hold the engine at when they are the lower: a car
        // stopped dead by a wall has no engine still braking at the revs it had before the hit.
        float dragRPM = MathF.Min(engineRPM, MathF.Max(targetRPM, minEngineRPM));
        producedTorqueAsNM = drive - (EngineBrakeTorqueAt(dragRPM) * (1f - throttle));
        return producedTorqueAsNM;
    }
}
