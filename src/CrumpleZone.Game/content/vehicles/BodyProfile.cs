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
    public float length = 4.4f;
    public float width = 1.8f;
    public float groundClearance = 0.2f;

    public float noseHeight = 0.72f;
    public float bonnetHeight = 0.95f;
    public float roofHeight = 1.42f;
    public float bootHeight = 1.0f;
    public float tailHeight = 0.92f;

    /// <summary>Bottom edge of the side windows.</summary>
    public float beltHeight = 1.0f;

    public float windscreenBase = 0.3f;
    public float roofFront = 0.45f;
    public float roofRear = 0.7f;
    public float rearWindowBase = 0.82f;

    /// <summary>Roof width as a share of the body width: below 1 the cabin leans in.</summary>
    public float roofWidth = 0.8f;

    public float frontAxle = 0.17f;
    public float rearAxle = 0.82f;
    public float axleHeight = 0.34f;
    public float archRadius = 0.42f;

    /// <summary>Exponent of the cross-section: 2 is an ellipse, higher is boxier.</summary>
    public float sectionRoundness = 4f;

    /// <summary>Exponent of the outline seen from above: higher gives squarer corners.</summary>
    public float planRoundness = 6f;

    /// <summary>Where an open load bed starts behind the cab; negative for a closed body.</summary>
    public float bedStart = -1f;
    public float bedDepth = 0.4f;
    public float bedWallThickness = 0.09f;

    /// <summary>Sections along the length; the mesh stays between 8,000 and 30,000 vertices for 70 to 240.</summary>
    public int stations = 140;

    /// <summary>Samples round each section; a multiple of four keeps the left and right sides mirror images.</summary>
    public int ringSamples = 112;
}
