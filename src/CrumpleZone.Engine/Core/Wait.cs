namespace CrumpleZone.Engine.Core;

/// <summary>Something a routine can yield to wait for.</summary>
public abstract class Wait
{
    /// <summary>Called when the routine yields this wait.</summary>
    internal virtual void Begin()
    {
    }

    public abstract bool IsDone { get; }
}

/// <summary>Waits for seconds of scaled time; never ends while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Time.TimeSinceStart + Seconds;

    public override bool IsDone => Time.TimeSinceStart >= _until;
}

/// <summary>Waits for seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    private double _until;

    public float Seconds { get; } = seconds;

    internal override void Begin() => _until = Time.RealTimeSinceStart + Seconds;

    public override bool IsDone => Time.RealTimeSinceStart >= _until;
}

/// <summary>Waits until a condition holds; checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public override bool IsDone => condition();
}

/// <summary>Waits for a task to finish (successfully or not).</summary>
public sealed class WaitTask(Task task) : Wait
{
    public override bool IsDone => task.IsCompleted;
}

/// <summary>Resumes the routine right after the next physics step.</summary>
public sealed class WaitPhysicsStep : Wait
{
    /// <summary>One shared instance: the wait holds no state.</summary>
    public static readonly WaitPhysicsStep Instance = new();

    public override bool IsDone => false;
}
