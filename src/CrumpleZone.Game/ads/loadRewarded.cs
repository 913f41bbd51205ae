using CrumpleZone.Engine.Ads;

namespace CrumpleZone.Game.Ads;

/// <summary>
/// The rewarded placement: loads a rewarded ad on request, shows it once loaded, and logs the
/// reward when it was watched to its end, then raises <see cref="onRewardEarned"/>, which the
/// scene wires to whatever pays the reward. It listens only to its own ad unit.
/// </summary>
public class loadRewarded : Component, IAdsLoadListener, IAdsShowListener
{
    /// <summary>The rewarded ad unit.</summary>
    public string? androidAdUnitId;

    /// <summary>The ad unit for the other phone platform; this game never reads it.</summary>
    public string? iosAdUnitId;

    /// <summary>Raised once for each ad of this unit watched to its end; a skipped or failed one raises nothing.</summary>
    public UIEvent onRewardEarned = new();

    private string? adUnitId;

    /// <summary>Asks the service for a rewarded ad; it shows itself once loaded.</summary>
    public void LoadAd()
    {
        Log.Info("Loading Rewarded!!", this);
        Advertisement.Service.Load(adUnitId ?? "", this);
    }

    /// <summary>Shows the loaded rewarded ad.</summary>
    public void ShowAd()
    {
        Log.Info("showing Rewarded ad!!", this);
        Advertisement.Service.Show(adUnitId ?? "", this);
    }

    /// <inheritdoc />
    public void OnAdLoaded(string placementId)
    {
        if (string.Equals(placementId, adUnitId, StringComparison.Ordinal))
        {
            Log.Info("Rewarded loaded!!", this);
            ShowAd();
        }
    }

    /// <inheritdoc />
    public void OnAdFailedToLoad(string placementId, AdsLoadError error, string message) => Log.Info("Rewarded failed to load", this);

    /// <inheritdoc />
    public void OnShowClick(string placementId) => Log.Info("Rewarded clicked", this);

    /// <inheritdoc />
    public void OnShowComplete(string placementId, ShowCompletionState state)
    {
        if (string.Equals(placementId, adUnitId, StringComparison.Ordinal) && state == ShowCompletionState.Completed)
        {
            Log.Info("Rewarded show complete , Distribute the rewards", this);
            onRewardEarned.Invoke();
        }
    }

    /// <inheritdoc />
    public void OnShowFailure(string placementId, AdsShowError error, string message) => Log.Info("Rewarded show failure", this);

    /// <inheritdoc />
    public void OnShowStart(string placementId) => Log.Info("Rewarded show start", this);

    /// <inheritdoc />
    protected override void OnCreate() => adUnitId = androidAdUnitId;
}
