namespace CrumpleZone.Engine.Ads;

/// <summary>Hears how loading a full-screen ad ended. Called on the main thread, in a later frame than the request.</summary>
public interface IAdsLoadListener
{
    /// <summary>An ad for <paramref name="placementId"/> is ready to show.</summary>
    void OnAdLoaded(string placementId);

    /// <summary>No ad for <paramref name="placementId"/>; nothing is kept.</summary>
    void OnAdFailedToLoad(string placementId, AdsLoadError error, string message);
}
