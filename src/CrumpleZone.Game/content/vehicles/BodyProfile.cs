namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// The outline of a car body as a designer draws it: overall size, the heights of the nose,
/// bonnet, roof, boot and tail, where along the car each line starts (shares of the length
/// measured from the nose), the wheel arches, how much the cabin narrows, and an optional
/// pickup bed. Distances are metres in the car's own frame (x right, y up from the ground,
/// z forward).
/// </summary>
public sealed class BodyProfile
{
    /// <summary>Length from nose to tail, metres (4.4 by default).</summary>
    public float length = 4.4f;

    /// <summary>Width of the body at its widest, metres (1.8 by default).</summary>
    public float width = 1.8f;

    /// <summary>Height of the floor above the ground, metres (0.2 by default).</summary>
    public float groundClearance = 0.2f;

    /// <summary>Height of the front edge of the nose, metres.</summary>
    public float noseHeight = 0.72f;

    /// <summary>Height of the bonnet at the windscreen, metres.</summary>
    public float bonnetHeight = 0.95f;

    /// <summary>Height of the roof, metres.</summary>
    public float roofHeight = 1.42f;

    /// <summary>Height of the boot at the rear window, metres.</summary>
    public float bootHeight = 1.0f;

    /// <summary>Height of the tail's top edge, metres.</summary>
    public float tailHeight = 0.92f;

    /// <summary>Bottom edge of the side windows.</summary>
    public float beltHeight = 1.0f;

    /// <summary>Where the windscreen starts, as a share of the length from the nose.</summary>
    public float windscreenBase = 0.3f;

    /// <summary>Where the roof starts, as a share of the length from the nose.</summary>
    public float roofFront = 0.45f;

    /// <summary>Where the roof ends, as a share of the length from the nose.</summary>
    public float roofRear = 0.7f;

    /// <summary>Where the rear window ends on the boot, as a share of the length from the nose.</summary>
    public float rearWindowBase = 0.82f;

    /// <summary>Roof width as a share of the body width: below 1 the cabin leans in.</summary>
    public float roofWidth = 0.8f;

    /// <summary>Where the front axle sits, as a share of the length from the nose.</summary>
    public float frontAxle = 0.17f;

    /// <summary>Where the rear axle sits, as a share of the length from the nose.</summary>
    public float rearAxle = 0.82f;

    /// <summary>
    /// Height of the axles above the ground, metres: the wheel radius when the car stands at rest.
    /// </summary>
    public float axleHeight = 0.34f;

    /// <summary>Radius of the wheel arches, metres.</summary>
    public float archRadius = 0.42f;

    /// <summary>Exponent of the cross-section: 2 is an ellipse, higher is boxier.</summary>
    public float sectionRoundness = 4f;

    /// <summary>Exponent of the outline seen from above: higher gives squarer corners.</summary>
    public float planRoundness = 6f;

    /// <summary>Where an open load bed starts behind the cab; negative for a closed body.</summary>
    public float bedStart = -1f;

    /// <summary>Depth of the load bed below its rim, metres.</summary>
    public float bedDepth = 0.4f;

    /// <summary>Thickness of the load bed's walls, metres.</summary>
    public float bedWallThickness = 0.09f;

    /// <summary>Sections along the length; the mesh stays between 8,000 and 30,000 vertices for 70 to 240.</summary>
    public int stations = 140;

    /// <summary>Samples round each section; a multiple of four keeps the left and right sides mirror images.</summary>
    public int ringSamples = 112;
}
