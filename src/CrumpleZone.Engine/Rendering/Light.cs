using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>A light source; spot and directional lights shine along the object's forward axis.</summary>
public sealed class Light : Component
{
    /// <summary>Directional, point or spot; see <see cref="LightType"/>.</summary>
    [field: Serialized]
    public LightType Type { get; set; } = LightType.Point;

    /// <summary>Colour of the light; its alpha is ignored.</summary>
    [field: Serialized]
    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>Brightness multiplier: 0 is off, 1 full colour; above 1 is brighter still.</summary>
    [field: Serialized]
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in metres at which a point or spot light has faded to nothing.</summary>
    [field: Serialized]
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light's cone in degrees.</summary>
    [field: Serialized]
    public float SpotAngle { get; set; } = 30f;

    /// <summary>Kept with the authored lamp; the renderer draws no shadows.</summary>
    [field: Serialized]
    public bool CastShadows { get; set; }
}
