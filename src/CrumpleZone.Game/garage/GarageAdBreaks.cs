using CrumpleZone.Game.Ads;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// When the garage shows its ads: the banner as soon as the garage opens (taken down when the
/// player leaves for a drive), and an interstitial on coming back from a drive, at most once every
/// few minutes so that it never greets every return.
/// </summary>
public sealed class GarageAdBreaks : Component
{
    /// <summary>Real seconds that must pass between two interstitials.</summary>
    public const float InterstitialPause = 180f;

    private static int visits;
    private static double lastInterstitial = double.NegativeInfinity;

    /// <summary>The garage's banner placement.</summary>
    public loadBanner? banner;

    /// <summary>The garage's interstitial placement, or none to show no interstitial.</summary>
    public loadInterstitial? interstitial;

    /// <summary>Forgets the garage visits and the last interstitial, as at the start of a run (for tests).</summary>
    public static void ResetPacing()
    {
        visits = 0;
        lastInterstitial = double.NegativeInfinity;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        banner?.LoadBanner();
        visits++;
        if (visits > 1 && interstitial is not null && Time.RealTimeSinceStart - lastInterstitial >= InterstitialPause)
        {
            lastInterstitial = Time.RealTimeSinceStart;
            interstitial.LoadAd();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroyed() => banner?.HideBannerAd();
}
