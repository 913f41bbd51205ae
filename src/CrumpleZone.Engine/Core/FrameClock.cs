namespace CrumpleZone.Engine.Core;

/// <summary>
/// Turns each frame's real time into the scaled times on <see cref="Time"/> and hands out the
/// fixed steps that scaled time pays for. A frame longer than <see cref="Time.MaximumDeltaTime"/>
/// counts as that long (logged at most every 5 s), and a backlog of steps past the cap is dropped
/// instead of being caught up in later frames.
/// </summary>
internal sealed class FrameClock
{
    private double _accumulator;
    private double _lastStallLog = double.NegativeInfinity;
    private float _frameDeltaTime;
    private int _stepsThisFrame;

    /// <summary>Starts a frame that took <paramref name="realDeltaTime"/> real seconds (negative or NaN counts as 0).</summary>
    public void Advance(float realDeltaTime)
    {
        if (realDeltaTime < 0f || float.IsNaN(realDeltaTime))
        {
            realDeltaTime = 0f;
        }

        float capped = realDeltaTime;
        if (capped > Time.MaximumDeltaTime)
        {
            capped = Time.MaximumDeltaTime;
            if (Time.RealTimeSinceStart - _lastStallLog > 5.0)
            {
                _lastStallLog = Time.RealTimeSinceStart;
                Log.Info($"A frame took {realDeltaTime:0.###} s; the game simulated only {capped:0.###} s of it.");
            }
        }

        float dt = capped * Time.TimeScale;
        Time.UnscaledDeltaTime = realDeltaTime;
        Time.DeltaTime = dt;
        Time.TimeSinceStart += dt;
        Time.RealTimeSinceStart += realDeltaTime;
        Time.FrameCount++;
        _accumulator += dt;
        _frameDeltaTime = dt;
        _stepsThisFrame = 0;
    }

    /// <summary>
    /// Begins the next fixed step when the frame has one left: <see cref="Time.DeltaTime"/> becomes
    /// the fixed step until <see cref="EndFixedStep"/>. When none is left it gives the frame its own
    /// delta time back and returns false.
    /// </summary>
    public bool BeginFixedStep()
    {
        float step = Time.FixedDeltaTime;
        int maxSteps = (int)MathF.Ceiling(Time.MaximumDeltaTime / step) + 1;
        if (_accumulator < step - 1e-7 || _stepsThisFrame >= maxSteps)
        {
            if (_accumulator > step)
            {
                _accumulator = 0;
            }

            Time.DeltaTime = _frameDeltaTime;
            return false;
        }

        _accumulator -= step;
        _stepsThisFrame++;
        Time.DeltaTime = step;
        Time.InFixedStep = true;
        Time.FixedTime += step;
        return true;
    }

    public void EndFixedStep() => Time.InFixedStep = false;
}
