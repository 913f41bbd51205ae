namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// A driving behaviour preset: which driver aids are on and how much grip the tyres get.
/// The settings asset holds the presets and picks one when its behaviour override is on.
/// </summary>
public sealed class Zelvo_DrivingBehavior
{
    /// <summary>Name shown in the behaviour list ("Simulator", "Racing", "Drift", "Arcade").</summary>
    public string behaviorName = "";

    /// <summary>Anti-lock brakes on.</summary>
    public bool ABS = true;

    /// <summary>Stability control on.</summary>
    public bool ESP = true;

    /// <summary>Traction control on.</summary>
    public bool TCS = true;

    /// <summary>Strength of the traction helper that holds a sliding car straight, 0 (off) to 1.</summary>
    public float tractionHelperStrength = 0.5f;

    /// <summary>
    /// Strength of the steering helper that turns the velocity toward the heading, 0 (off) to 1.
    /// </summary>
    public float steerHelperStrength = 0.1f;

    /// <summary>
    /// Grip of every tyre along its rolling direction, times the tyre's authored grip (1 keeps it).
    /// </summary>
    public float forwardGrip = 1f;

    /// <summary>Sideways grip of the front tyres, times the tyre's authored grip (1 keeps it).</summary>
    public float sidewaysGrip = 1f;

    /// <summary>
    /// Sideways grip of the rear tyres, times their authored grip; below the front's, the tail steps out.
    /// </summary>
    public float rearSidewaysGrip = 1f;

    /// <summary>Steering lock at full steer, degrees, given to every steered axle.</summary>
    public float maxSteerAngle = 40f;

    /// <summary>Angular drag of the body: how quickly a spin dies out by itself.</summary>
    public float angularDrag = 0.05f;

    /// <summary>Every aid on, light helpers: the car as it is.</summary>
    public static Zelvo_DrivingBehavior Simulator() => new()
    {
        behaviorName = "Simulator",
        tractionHelperStrength = 0.1f,
        steerHelperStrength = 0.05f,
    };

    /// <summary>No stability control, more grip, a little less steering lock.</summary>
    public static Zelvo_DrivingBehavior Racing() => new()
    {
        behaviorName = "Racing",
        ESP = false,
        tractionHelperStrength = 0.3f,
        steerHelperStrength = 0.1f,
        forwardGrip = 1.2f,
        sidewaysGrip = 1.2f,
        rearSidewaysGrip = 1.2f,
        maxSteerAngle = 35f,
    };

    /// <summary>Aids and helpers off, light rear grip and more lock, so the tail slides.</summary>
    public static Zelvo_DrivingBehavior Drift() => new()
    {
        behaviorName = "Drift",
        ESP = false,
        TCS = false,
        tractionHelperStrength = 0f,
        steerHelperStrength = 0f,
        rearSidewaysGrip = 0.55f,
        maxSteerAngle = 45f,
        angularDrag = 0.02f,
    };

    /// <summary>Strong helpers and grip, a body that stops spinning quickly.</summary>
    public static Zelvo_DrivingBehavior Arcade() => new()
    {
        behaviorName = "Arcade",
        tractionHelperStrength = 1f,
        steerHelperStrength = 0.5f,
        forwardGrip = 1.4f,
        sidewaysGrip = 1.4f,
        rearSidewaysGrip = 1.4f,
        angularDrag = 0.2f,
    };
}
