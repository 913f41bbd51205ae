namespace CrumpleZone.Engine.Rendering;

/// <summary>Which edge smoothing a camera asks for after the image is drawn.</summary>
public enum AntiAliasingMode
{
    /// <summary>No smoothing after the image is drawn.</summary>
    None,

    /// <summary>Cheap edge smoothing over the finished image.</summary>
    Fast,

    /// <summary>Sharper edge smoothing at a higher cost.</summary>
    SubpixelMorphological,

    /// <summary>Smoothing over several frames.</summary>
    Temporal,
}
