namespace CrumpleZone.Engine.Rendering;

public enum AntiAliasingMode
{
    None,

    /// <summary>Cheap edge smoothing over the finished image.</summary>
    Fast,

    /// <summary>Sharper edge smoothing at a higher cost.</summary>
    SubpixelMorphological,

    /// <summary>Smoothing over several frames.</summary>
    Temporal,
}
