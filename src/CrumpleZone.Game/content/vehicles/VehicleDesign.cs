namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// The figures of one vehicle design as a designer sets them: the body outline, colours, wheel
/// sizes, weight and the drivetrain numbers that the garage's statistics bars compare.
/// </summary>
public sealed class VehicleDesign
{
    /// <summary>The design's name; the template and its materials are named after it.</summary>
    public string designName = "Car";

    /// <summary>The body outline.</summary>
    public BodyProfile body = new();

    /// <summary>Colour of the stock paint.</summary>
    public ColorRgba paintColor = new(0.7f, 0.1f, 0.1f, 1f);

    /// <summary>Colour of the trim.</summary>
    public ColorRgba trimColor = new(0.06f, 0.06f, 0.07f, 1f);

    /// <summary>Colour of the rims.</summary>
    public ColorRgba rimColor = new(0.75f, 0.76f, 0.78f, 1f);

    /// <summary>Metallic look of the paint, 0 to 1.</summary>
    public float paintMetallic = 0.4f;

    /// <summary>Smoothness of the paint, 0 (matt) to 1 (mirror).</summary>
    public float paintSmoothness = 0.7f;

    /// <summary>Wheel radius, metres (0.33 by default).</summary>
    public float wheelRadius = 0.33f;

    /// <summary>Tyre width, metres (0.22 by default).</summary>
    public float tyreWidth = 0.22f;

    /// <summary>Rim radius as a share of the wheel radius; the rest is tyre wall.</summary>
    public float rimShare = 0.64f;

    /// <summary>Spokes of the stock rim.</summary>
    public int rimSpokes = 5;

    /// <summary>How far the tyre's outer face sits inside the body side.</summary>
    public float wheelInset = 0.03f;

    /// <summary>Suspension travel, metres (0.3 by default).</summary>
    public float suspensionDistance = 0.3f;

    /// <summary>Mass of the car, kilograms (1300 by default).</summary>
    public float mass = 1300f;

    /// <summary>Centre of mass above the ground and ahead of the middle, metres.</summary>
    public Vector3 centerOfMass = new(0f, 0.45f, 0.05f);

    /// <summary>
    /// How the body takes a crash, as the damage component reads it: the reach of a dent, its
    /// strength and the farthest a vertex may move. A rigid-wall hit at v km/h should crush the
    /// front face by about (v - 8) / 85 m, as barrier tests of real cars do; the dent grows with
    /// the impulse past the bumpers (<see cref="bumperElasticKmh"/>), which grows with the weight
    /// and with the speed beyond 8 km/h, so a lighter car needs a stronger multiplier.
    /// </summary>
    public float deformationRadius = 2f;

    /// <summary>The dent's strength per unit of scaled impulse (2 by default).</summary>
    public float deformationMultiplier = 2f;

    /// <summary>The farthest a vertex may move from its place, metres (1.5 by default).</summary>
    public float maximumDamage = 1.5f;

    /// <summary>
    /// Closing speed, km/h, the bumpers and crash boxes take back elastically (8 by default, where
    /// the barrier line of real cars begins to crush): a tap within it leaves at most a scuff, and
    /// beyond it only the impulse of the speed past it dents the body.
    /// </summary>
    public float bumperElasticKmh = 8f;

    /// <summary>Peak engine torque, newton metres (300 by default).</summary>
    public float maximumTorqueAsNM = 300f;

    /// <summary>Top engine RPM (7000 by default).</summary>
    public float maxEngineRPM = 7000f;

    /// <summary>Final drive ratio (3.9 by default).</summary>
    public float finalDriveRatio = 3.9f;

    /// <summary>
    /// Forward gear ratios of the automatic box. First is chosen so that, with the final drive
    /// and the wheel size, the engine reaches its maximum RPM near 54 km/h: the box then leaves
    /// first below 50 km/h at full throttle, as road cars do. The top gear is short enough that the
    /// rev limiter, not the air, sets the stock top speed some fifth below what the engine could
    /// push the car to: the speed upgrade's taller final drive has that room to give.
    /// </summary>
    public float[] gearRatios = [4.25f, 2.55f, 1.7f, 1.28f, 1.0f, 0.82f];

    /// <summary>Reverse gear ratio (3.4 by default).</summary>
    public float reverseGearRatio = 3.4f;

    /// <summary>Fastest the car reverses under its own power, km/h.</summary>
    public float maxReverseSpeed = 30f;

    /// <summary>Strength of the traction helper, 0 to 1 (0.5 by default).</summary>
    public float tractionHelperStrength = 0.5f;

    /// <summary>The engine upgrade's strength: level 5 multiplies the peak torque by this (1.2 by default).</summary>
    public float engineUpgradeEfficiency = 1.2f;

    /// <summary>
    /// The handling upgrade's strength: level 5 multiplies the traction helper by this, and the
    /// tyres' sideways grip as the kit's handling upgrade answers it (1.2 by default).
    /// </summary>
    public float handlingUpgradeEfficiency = 1.2f;

    /// <summary>Metres the handling upgrade brings the car's weight down at level 5 (0 by default).</summary>
    public float handlingUpgradeLowering = 0f;

    /// <summary>
    /// The speed upgrade's strength, 1 to 2: level 5 takes the final drive from stock towards
    /// 0.6 × stock by the part above 1 (1.2 by default).
    /// </summary>
    public float speedUpgradeEfficiency = 1.2f;

    /// <summary>The front wheels are driven.</summary>
    public bool frontWheelDrive = false;

    /// <summary>The rear wheels are driven (on by default).</summary>
    public bool rearWheelDrive = true;

    /// <summary>Brake torque per front wheel at full pedal, newton metres (2600 by default).</summary>
    public float frontBrakeTorque = 2600f;

    /// <summary>Brake torque per rear wheel at full pedal, newton metres (1800 by default).</summary>
    public float rearBrakeTorque = 1800f;

    /// <summary>Steering lock of the front wheels, degrees (38 by default).</summary>
    public float maxSteerAngle = 38f;
}
