namespace CrumpleZone.Engine.Core;

/// <summary>Something a routine can yield to wait for.</summary>
public abstract class Wait
{
    /// <summary>Called when the routine yields this wait.</summary>
    internal virtual void Begin()
    {
    }

    /// <summary>
    /// Asked on the main thread once a frame (in the routines phase, after the updates) while the routine
    /// waits, never in the frame of the yield; true lets the routine resume then.
    /// </summary>
    public abstract bool IsDone { get; }
}

/// <summary>Waits for seconds of scaled time; never ends while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    private double _until;

    /// <summary>Scaled seconds to wait, counted from the yield.</summary>
    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Time.TimeSinceStart + Seconds;

    /// <summary>True once that much scaled time has passed since the yield.</summary>
    public override bool IsDone => Time.TimeSinceStart >= _until;
}

/// <summary>Waits for seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    private double _until;

    /// <summary>Real seconds to wait, counted from the yield.</summary>
    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Time.RealTimeSinceStart + Seconds;

    /// <summary>True once that much real time has passed since the yield.</summary>
    public override bool IsDone => Time.RealTimeSinceStart >= _until;
}

/// <summary>Waits until a condition holds; checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    /// <summary>
    /// Calls the condition on the main thread once a frame, from the frame after the yield on; keep it
    /// cheap and make it not throw.
    /// </summary>
    public override bool IsDone => condition();
}

/// <summary>Waits for a task to finish (successfully or not).</summary>
public sealed class WaitTask(Task task) : Wait
{
    /// <summary>
    /// True once the task completed, faulted or was cancelled; the routine must look at the task itself to
    /// tell which.
    /// </summary>
    public override bool IsDone => task.IsCompleted;
}

/// <summary>Resumes the routine right after the next physics step.</summary>
public sealed class WaitPhysicsStep : Wait
{
    /// <summary>One shared instance: the wait holds no state.</summary>
    public static readonly WaitPhysicsStep Instance = new();

    /// <summary>
    /// Always false: the loop resumes routines waiting on this after each physics step instead of asking.
    /// </summary>
    public override bool IsDone => false;
}
