namespace CrumpleZone.Engine.Ads;

/// <summary>Why a loaded ad could not be shown.</summary>
public enum AdsShowError
{
    /// <summary>Something the service does not name.</summary>
    Unknown,

    /// <summary>The service has not been initialised yet.</summary>
    NotInitialized,

    /// <summary>No ad was loaded for that ad unit.</summary>
    NotReady,

    /// <summary>Another full-screen ad is showing.</summary>
    AlreadyShowing,

    /// <summary>The service failed on its side.</summary>
    InternalError,
}
