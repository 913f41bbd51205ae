using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>A light source; spot and directional lights shine along the object's forward axis.</summary>
public sealed class Light : Component
{
    [field: Serialized]
    public LightType Type { get; set; } = LightType.Point;

    [field: Serialized]
    public ColorRgba Color { get; set; } = ColorRgba.White;

    [field: Serialized]
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in metres at which a point or spot light has faded to nothing.</summary>
    [field: Serialized]
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light's cone in degrees.</summary>
    [field: Serialized]
    public float SpotAngle { get; set; } = 30f;

    [field: Serialized]
    public bool CastShadows { get; set; }
}
