using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Rendering;

/// <summary>Per-camera post-processing choices, set next to a <see cref="Camera"/>.</summary>
public sealed class AdditionalCameraData : Component
{
    [field: Serialized]
    public bool RenderPostProcessing { get; set; } = true;

    [field: Serialized]
    public AntiAliasingMode AntiAliasing { get; set; } = AntiAliasingMode.None;

    [field: Serialized]
    public bool Dithering { get; set; }
}
