namespace CrumpleZone.Engine.Ads;

/// <summary>Why an ad could not be loaded.</summary>
public enum AdsLoadError
{
    /// <summary>Something the service does not name.</summary>
    Unknown,

    /// <summary>The service has not been initialised yet.</summary>
    Initializing,

    /// <summary>The ad unit identifier is empty.</summary>
    InvalidArgument,

    /// <summary>The service had no ad to give.</summary>
    NoFill,

    /// <summary>The service failed on its side.</summary>
    InternalError,
}
