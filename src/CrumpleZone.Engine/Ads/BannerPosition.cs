namespace CrumpleZone.Engine.Ads;

/// <summary>Where the ad service draws the banner, in the service's own order.</summary>
public enum BannerPosition
{
    /// <summary>Against the top edge, at the left.</summary>
    TopLeft,

    /// <summary>Against the top edge, centred.</summary>
    TopCenter,

    /// <summary>Against the top edge, at the right.</summary>
    TopRight,

    /// <summary>Against the bottom edge, at the left.</summary>
    BottomLeft,

    /// <summary>Against the bottom edge, centred: where a game's banner usually goes.</summary>
    BottomCenter,

    /// <summary>Against the bottom edge, at the right.</summary>
    BottomRight,

    /// <summary>In the middle of the window.</summary>
    Center,
}
