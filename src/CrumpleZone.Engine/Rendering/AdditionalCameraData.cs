using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Rendering;

/// <summary>Per-camera post-processing choices, set next to a <see cref="Camera"/>.</summary>
public sealed class AdditionalCameraData : Component
{
    /// <summary>
    /// Whether this camera's picture gets post-processing; the vehicle registry switches it on for the main
    /// camera.
    /// </summary>
    [field: Serialized]
    public bool RenderPostProcessing { get; set; } = true;

    /// <summary>
    /// Per-camera smoothing choice kept with the camera; the desktop multisamples by quality level instead.
    /// </summary>
    [field: Serialized]
    public AntiAliasingMode AntiAliasing { get; set; } = AntiAliasingMode.None;

    /// <summary>
    /// Per-camera dithering choice kept with the camera; not drawn by the desktop renderer.
    /// </summary>
    [field: Serialized]
    public bool Dithering { get; set; }
}
