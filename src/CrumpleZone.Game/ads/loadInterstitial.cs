using CrumpleZone.Engine.Ads;

namespace CrumpleZone.Game.Ads;

/// <summary>The interstitial placement: loads a full-screen ad on request and shows it as soon as it is loaded.</summary>
public class loadInterstitial : Component, IAdsLoadListener, IAdsShowListener
{
    /// <summary>The interstitial's ad unit.</summary>
    public string? androidAdUnitId;

    /// <summary>The ad unit for the other phone platform; this game never reads it.</summary>
    public string? iosAdUnitId;

    private string? adUnitId;

    /// <summary>Asks the service for an interstitial; it shows itself once loaded.</summary>
    public void LoadAd()
    {
        Log.Info("Loading interstitial!!", this);
        Advertisement.Service.Load(adUnitId ?? "", this);
    }

    /// <summary>Shows the loaded interstitial.</summary>
    public void ShowAd()
    {
        Log.Info("showing ad!!", this);
        Advertisement.Service.Show(adUnitId ?? "", this);
    }

    /// <inheritdoc />
    public void OnAdLoaded(string placementId)
    {
        Log.Info("interstitial loaded!!", this);
        ShowAd();
    }

    /// <inheritdoc />
    public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message) => Log.Info("interstitial failed to load", this);

    /// <inheritdoc />
    public void OnShowClick(string placementId) => Log.Info("interstitial clicked", this);

    /// <inheritdoc />
    public void OnShowComplete(string placementId, ShowCompletionState state) => Log.Info("interstitial show complete", this);

    /// <inheritdoc />
    public void OnShowFailure(string placementId, AdsShowError error, string message) => Log.Info("interstitial show failure", this);

    /// <inheritdoc />
    public void OnShowStart(string placementId) => Log.Info("interstitial show start", this);

    /// <inheritdoc />
    protected override void OnCreate() => adUnitId = androidAdUnitId;
}
