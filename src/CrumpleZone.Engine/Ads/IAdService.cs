namespace CrumpleZone.Engine.Ads;

/// <summary>
/// An advertising service: start-up, full-screen ads (load, then show) and one banner. Every
/// operation returns at once; its outcome arrives through the listener or callback it was given,
/// on the main thread, a few frames later and never inside the call, so a caller may react to a
/// callback by calling the service again.
/// </summary>
public interface IAdService
{
    /// <summary>True once start-up has completed in this run.</summary>
    bool IsInitialized { get; }

    /// <summary>False where this service has no ads at all; then every other operation is pointless.</summary>
    bool IsSupported { get; }

    /// <summary>Starts the service; <paramref name="listener"/> hears complete or failed.</summary>
    void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener);

    /// <summary>Fetches one full-screen ad for the ad unit; <paramref name="listener"/> hears loaded or failed.</summary>
    void Load(string adUnitId, IAdsLoadListener? listener);

    /// <summary>Shows the ad loaded for the ad unit; <paramref name="listener"/> hears start, clicks and the end.</summary>
    void Show(string adUnitId, IAdsShowListener? listener);

    /// <summary>Where the next banner shown is drawn.</summary>
    void SetBannerPosition(BannerPosition position);

    /// <summary>Fetches a banner for the ad unit.</summary>
    void LoadBanner(string adUnitId, BannerLoadOptions? options);

    /// <summary>Makes the loaded banner of the ad unit visible.</summary>
    void ShowBanner(string adUnitId, BannerOptions? options);

    /// <summary>Takes the banner down; with <paramref name="destroy"/> false it stays loaded for a later show.</summary>
    void HideBanner(bool destroy);
}
