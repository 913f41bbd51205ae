namespace CrumpleZone.Engine.UI;

/// <summary>How an image shows a fill amount below 1.</summary>
public enum FillMethod
{
    /// <summary>From the left edge.</summary>
    Horizontal,

    /// <summary>From the bottom edge, like a gauge.</summary>
    Vertical,

    /// <summary>A pie swept clockwise from the top.</summary>
    Radial360,
}
