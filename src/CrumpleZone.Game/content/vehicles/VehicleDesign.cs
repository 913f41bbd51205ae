namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// The figures of one vehicle design as a designer sets them: the body outline, colours, wheel
/// sizes, weight and the drivetrain numbers that the garage's statistics bars compare.
/// </summary>
public sealed class VehicleDesign
{
    public string designName = "Car";
    public BodyProfile body = new();

    public ColorRgba paintColor = new(0.7f, 0.1f, 0.1f, 1f);
    public ColorRgba trimColor = new(0.06f, 0.06f, 0.07f, 1f);
    public ColorRgba rimColor = new(0.75f, 0.76f, 0.78f, 1f);
    public float paintMetallic = 0.4f;
    public float paintSmoothness = 0.7f;

    public float wheelRadius = 0.33f;
    public float tyreWidth = 0.22f;

    /// <summary>Rim radius as a share of the wheel radius; the rest is tyre wall.</summary>
    public float rimShare = 0.64f;
    public int rimSpokes = 5;

    /// <summary>How far the tyre's outer face sits inside the body side.</summary>
    public float wheelInset = 0.03f;
    public float suspensionDistance = 0.3f;

    public float mass = 1300f;

    /// <summary>Centre of mass above the ground and ahead of the middle, metres.</summary>
    public Vector3 centerOfMass = new(0f, 0.45f, 0.05f);

    /// <summary>
    /// How the body takes a crash, as the damage component reads it: the reach of a dent, its
    /// strength and the farthest a vertex may move. A rigid-wall hit at v km/h should crush the
    /// front face by about (v - 8) / 85 m, as barrier tests of real cars do; the dent grows with
    /// the impulse, which grows with the weight, so a lighter car needs a stronger multiplier.
    /// </summary>
    public float deformationRadius = 2f;
    public float deformationMultiplier = 2f;
    public float maximumDamage = 1.5f;

    public float maximumTorqueAsNM = 300f;
    public float maxEngineRPM = 7000f;
    public float finalDriveRatio = 3.9f;

    /// <summary>
    /// Forward gear ratios of the automatic box. First is chosen so that, with the final drive
    /// and the wheel size, the engine reaches its maximum RPM near 54 km/h: the box then leaves
    /// first below 50 km/h at full throttle, as road cars do.
    /// </summary>
    public float[] gearRatios = [4.25f, 2.55f, 1.7f, 1.28f, 1.0f, 0.82f];
    public float reverseGearRatio = 3.4f;

    /// <summary>Fastest the car reverses under its own power, km/h.</summary>
    public float maxReverseSpeed = 30f;
    public float tractionHelperStrength = 0.5f;
    public bool frontWheelDrive = false;
    public bool rearWheelDrive = true;
    public float frontBrakeTorque = 2600f;
    public float rearBrakeTorque = 1800f;
    public float maxSteerAngle = 38f;
}
