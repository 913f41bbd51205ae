namespace CrumpleZone.Engine.Core;

/// <summary>The running loop's clock. Set by the loop at the start of each frame and fixed step.</summary>
public static class Time
{
    private static float _timeScale = 1f;
    private const float DefaultMaximumDeltaTime = 0.25f;
    private const float DefaultMaximumStepSeconds = 0.1f;
    private static float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since the last frame (the fixed step inside <c>OnPhysicsStep</c>).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds since the last frame, unaffected by the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>
    /// Multiplies frame time before it reaches <see cref="DeltaTime"/> and the physics steps; 0 pauses the
    /// game (real-time waits still run). Negative values read as 0.
    /// </summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Seconds of scaled time per physics step (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = value <= 0.0001f ? 0.0001f : value;
    }

    /// <summary>
    /// At most this much real time (0.25 s by default) is simulated in one frame; the rest of a
    /// longer stall is dropped. Frames up to it are simulated whole, so a machine drawing only 5
    /// frames a second still runs the game in real time.
    /// </summary>
    public static float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>
    /// Real seconds (0.1 by default) the fixed steps of one frame may take: once over it the frame
    /// stops stepping and drops the rest of its time, so physics that cannot keep up with real
    /// time slows the game instead of making every frame longer than the last.
    /// </summary>
    public static float MaximumStepSecondsPerFrame { get; set; } = DefaultMaximumStepSeconds;

    /// <summary>
    /// How far the frame's scaled time has run past the last fixed step, as a share of the step
    /// (0 to 1), set once the frame's fixed steps are done. Drawing places moving bodies that far
    /// between their last two physics poses.
    /// </summary>
    public static float FixedStepFraction { get; internal set; }

    /// <summary>Scaled seconds since the loop started.</summary>
    public static double TimeSinceStart { get; internal set; }

    /// <summary>Real seconds since the loop started.</summary>
    public static double RealTimeSinceStart { get; internal set; }

    /// <summary>Scaled seconds at the current or last fixed step.</summary>
    public static double FixedTime { get; internal set; }

    /// <summary>
    /// Frames begun since the loop started; counted at the start of each frame, so the first frame is 1.
    /// </summary>
    public static long FrameCount { get; internal set; }

    /// <summary>True while the loop runs fixed steps.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        _timeScale = 1f;
        _fixedDeltaTime = 0.02f;
        MaximumDeltaTime = DefaultMaximumDeltaTime;
        MaximumStepSecondsPerFrame = DefaultMaximumStepSeconds;
        FixedStepFraction = 0f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeSinceStart = 0;
        RealTimeSinceStart = 0;
        FixedTime = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
