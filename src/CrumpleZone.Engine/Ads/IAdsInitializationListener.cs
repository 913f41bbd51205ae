namespace CrumpleZone.Engine.Ads;

/// <summary>Hears how the ad service's start-up ended. Called on the main thread, in a later frame than the request.</summary>
public interface IAdsInitializationListener
{
    /// <summary>The service is ready; ads can be loaded.</summary>
    void OnInitializationComplete();

    /// <summary>The service could not start; it stays uninitialised and loads fail.</summary>
    void OnInitializationFailed(AdsInitializationError error, string message);
}
