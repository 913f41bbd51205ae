namespace CrumpleZone.Engine.Ads;

/// <summary>Why the ad service could not start.</summary>
public enum AdsInitializationError
{
    /// <summary>Something the service does not name.</summary>
    Unknown,

    /// <summary>The game identifier was empty or not known to the service.</summary>
    InvalidArgument,

    /// <summary>The service could not reach its ads.</summary>
    InternalError,
}
