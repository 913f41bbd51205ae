using CrumpleZone.Engine.Ads;

namespace CrumpleZone.Game.Ads;

/// <summary>Starts the ad service once per run, when the first scene that carries it is built.</summary>
public class initializeAds : Component, IAdsInitializationListener
{
    /// <summary>The game's identifier with the ad service.</summary>
    public string? androidGameId;

    /// <summary>The identifier for the other phone platform; this game never reads it.</summary>
    public string? iosGameId;

    /// <summary>Ask the service for test ads.</summary>
    public bool isTestingMode = true;

    private string? gameId;

    /// <inheritdoc />
    public void OnInitializationComplete() => Log.Info("Ads initialized!!", this);

    /// <inheritdoc />
    public void OnInitializationFailed(AdsInitializationError error, string message) => Log.Info("failed to initialize!!", this);

    /// <inheritdoc />
    protected override void OnCreate() => InitializeAds();

    private void InitializeAds()
    {
        gameId = androidGameId;
        var service = Advertisement.Service;
        if (!service.IsInitialized && service.IsSupported)
        {
            service.Initialize(gameId ?? "", isTestingMode, this);
        }
    }
}
