namespace CrumpleZone.Engine.UI;

/// <summary>Where a label puts its text inside its rect.</summary>
public enum TextAlignment
{
    /// <summary>Against the top edge, from the left.</summary>
    TopLeft,
    /// <summary>Against the top edge, centred across.</summary>
    TopCenter,
    /// <summary>Against the top edge, ending at the right.</summary>
    TopRight,
    /// <summary>Centred up and down, from the left.</summary>
    MiddleLeft,
    /// <summary>Centred both ways.</summary>
    MiddleCenter,
    /// <summary>Centred up and down, ending at the right.</summary>
    MiddleRight,
    /// <summary>Against the bottom edge, from the left.</summary>
    BottomLeft,
    /// <summary>Against the bottom edge, centred across.</summary>
    BottomCenter,
    /// <summary>Against the bottom edge, ending at the right.</summary>
    BottomRight,
}
