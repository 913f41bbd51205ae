namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// The engine: a torque curve over its RPM range, a running flag and the RPM it turns at.
/// The controller moves the RPM each physics step from the wheels and the clutch.
/// </summary>
public sealed class Zelvo_Engine : Zelvo_Component
{
    public bool engineRunning = true;
    public float engineRPM = 0f;
    public float minEngineRPM = 800f;
    public float maxEngineRPM = 7000f;
    public float maximumTorqueAsNM = 300f;

    /// <summary>Torque as a share of the maximum, sampled evenly from the minimum to the maximum RPM.</summary>
    public float[] torqueCurve = [0.6f, 0.78f, 0.92f, 1f, 0.97f, 0.86f, 0.72f];

    /// <summary>How fast the RPM follows its target, per second.</summary>
    public float engineInertia = 8f;

    /// <summary>Cuts the torque at the maximum RPM.</summary>
    public bool engineRevLimiter = true;

    /// <summary>The torque the engine gave in the last physics step.</summary>
    public float producedTorqueAsNM = 0f;

    public void StartEngine()
    {
        engineRunning = true;
        if (engineRPM < minEngineRPM)
        {
            engineRPM = minEngineRPM;
        }
    }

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
    /// Moves the RPM towards <paramref name="targetRPM"/> and returns the torque for this step at
    /// <paramref name="throttle"/>; a stopped engine spins down and gives nothing.
    /// </summary>
    public float Step(float targetRPM, float throttle, float dt)
    {
        float goal = engineRunning ? Math.Clamp(targetRPM, minEngineRPM, maxEngineRPM * 1.02f) : 0f;
        engineRPM += (goal - engineRPM) * Math.Clamp(dt * engineInertia, 0f, 1f);
        if (!engineRunning || (engineRevLimiter && engineRPM >= maxEngineRPM))
        {
            producedTorqueAsNM = 0f;
            return 0f;
        }

        producedTorqueAsNM = TorqueAt(engineRPM) * Math.Clamp(throttle, 0f, 1f);
        return producedTorqueAsNM;
    }
}
