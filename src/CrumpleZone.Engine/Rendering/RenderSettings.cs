using System.Numerics;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, fog and the sky gradient.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Light every surface gets from all around, on top of the lamps and the sun; its alpha is ignored.
    /// </summary>
    public static ColorRgba AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f, 1f);

    /// <summary>Whether the renderer fades distant surfaces into <see cref="FogColor"/>.</summary>
    public static bool FogEnabled { get; set; } = true;

    /// <summary>
    /// The colour distant surfaces fade into; best close to the lower sky so the horizon blends.
    /// </summary>
    public static ColorRgba FogColor { get; set; } = new(0.62f, 0.7f, 0.8f, 1f);

    /// <summary>Exponential-squared fog density per metre.</summary>
    public static float FogDensity { get; set; } = 0.004f;

    /// <summary>The sun; when none is set the first enabled directional light of the scene is used.</summary>
    public static Light? Sun { get; set; }

    /// <summary>The sun direction when the scene has no directional light (pointing from the sun down).</summary>
    public static Vector3 DefaultSunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    /// <summary>Sky colour straight up, when a camera draws the sky.</summary>
    public static ColorRgba SkyTopColor { get; set; } = new(0.25f, 0.45f, 0.78f, 1f);

    /// <summary>Sky colour at the horizon, when a camera draws the sky.</summary>
    public static ColorRgba SkyBottomColor { get; set; } = new(0.75f, 0.82f, 0.9f, 1f);
}
