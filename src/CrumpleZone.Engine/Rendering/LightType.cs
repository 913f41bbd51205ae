namespace CrumpleZone.Engine.Rendering;

/// <summary>How a <see cref="Light"/> spreads its light.</summary>
public enum LightType
{
    /// <summary>Parallel light from far away, like the sun; position does not matter.</summary>
    Directional,

    /// <summary>Light in every direction from a point, fading out at its range.</summary>
    Point,

    /// <summary>A cone along the object's forward axis, fading out at its range.</summary>
    Spot,
}
