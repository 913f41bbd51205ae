using System.Diagnostics;

namespace CrumpleZone.Engine.Core;

/// <summary>
/// Turns each frame's real time into the scaled times on <see cref="Time"/> and hands out the
/// fixed steps that scaled time pays for. Game time keeps up with real time on a slow machine: a
/// frame of up to <see cref="Time.MaximumDeltaTime"/> (a quarter of a second, 4 frames a second)
/// is simulated whole, its steps caught up in that frame. Only a longer stall (a scene load, a
/// hitch) is cut to the cap, and the steps of one frame stop once they have taken
/// <see cref="Time.MaximumStepSecondsPerFrame"/> of real time, so a machine that cannot step the
/// physics as fast as real time slows the game down instead of freezing it. Both cuts are logged,
/// at most every 5 s. After the steps, <see cref="Time.FixedStepFraction"/> says how far the frame
/// has run into the next step, for drawing bodies between their last two poses.
/// </summary>
internal sealed class FrameClock
{
    private double _accumulator;
    private double _lastStallLog = double.NegativeInfinity;
    private float _frameDeltaTime;
    private int _stepsThisFrame;
    private long _stepsStartedAt;

    /// <summary>Real time for the step budget, in <see cref="Stopwatch"/> ticks; tests put a clock of their own here.</summary>
    internal Func<long> Ticks { get; set; } = Stopwatch.GetTimestamp;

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
            LogCut($"A frame took {realDeltaTime:0.###} s; the game simulated only {capped:0.###} s of it.");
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
        _stepsStartedAt = Ticks();
    }

    /// <summary>
    /// Begins the next fixed step when the frame has one left: <see cref="Time.DeltaTime"/> becomes
    /// the fixed step until <see cref="EndFixedStep"/>. When none is left it gives the frame its own
    /// delta time back, sets <see cref="Time.FixedStepFraction"/> and returns false.
    /// </summary>
    public bool BeginFixedStep()
    {
        float step = Time.FixedDeltaTime;
        int maxSteps = (int)MathF.Ceiling(Time.MaximumDeltaTime / step) + 1;
        bool due = _accumulator >= step - 1e-7;
        if (due && _stepsThisFrame > 0 && OverStepBudget())
        {
            LogCut($"The physics steps of a frame took over {Time.MaximumStepSecondsPerFrame:0.###} s; the game dropped {_accumulator:0.###} s of simulated time to keep up.");
            _accumulator = 0;
            due = false;
        }

        if (!due || _stepsThisFrame >= maxSteps)
        {
            if (_accumulator > step)
            {
                _accumulator = 0;
            }

            Time.DeltaTime = _frameDeltaTime;
            Time.FixedStepFraction = (float)Math.Clamp(_accumulator / step, 0.0, 1.0);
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

    private bool OverStepBudget() =>
        (Ticks() - _stepsStartedAt) > Time.MaximumStepSecondsPerFrame * Stopwatch.Frequency;

    private void LogCut(string text)
    {
        if (Time.RealTimeSinceStart - _lastStallLog > 5.0)
        {
            _lastStallLog = Time.RealTimeSinceStart;
            Log.Info(text);
        }
    }
}
