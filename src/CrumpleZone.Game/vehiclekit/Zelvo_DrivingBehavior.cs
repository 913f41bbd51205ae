namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// A driving behaviour preset: which driver aids are on and how much grip the tyres get.
/// The settings asset holds the presets and picks one when its behaviour override is on.
/// </summary>
public sealed class Zelvo_DrivingBehavior
{
    public string behaviorName = "";
    public bool ABS = true;
    public bool ESP = true;
    public bool TCS = true;
    public float tractionHelperStrength = 0.5f;
    public float steerHelperStrength = 0.1f;
    public float forwardGrip = 1f;
    public float sidewaysGrip = 1f;
    public float rearSidewaysGrip = 1f;
    public float maxSteerAngle = 40f;
    public float angularDrag = 0.05f;

    public static Zelvo_DrivingBehavior Simulator() => new()
    {
        behaviorName = "Simulator",
        tractionHelperStrength = 0.1f,
        steerHelperStrength = 0.05f,
    };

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
