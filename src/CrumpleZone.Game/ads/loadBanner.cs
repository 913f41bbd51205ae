using CrumpleZone.Engine.Ads;

namespace CrumpleZone.Game.Ads;

/// <summary>The banner placement: loads a banner on request and shows it as soon as it is loaded.</summary>
public class loadBanner : Component
{
    /// <summary>The banner's ad unit.</summary>
    public string? androidAdUnitId;

    /// <summary>The ad unit for the other phone platform; this game never reads it.</summary>
    public string? iosAdUnitId;

    [Serialized]
    private BannerPosition bannerPosition = BannerPosition.BottomCenter;

    private string? adUnitId;

    /// <summary>Asks the service for a banner; it shows itself once loaded.</summary>
    public void LoadBanner()
    {
        var options = new BannerLoadOptions
        {
            LoadCallback = OnBannerLoaded,
            ErrorCallback = OnBannerLoadError,
        };
        Advertisement.Service.LoadBanner(adUnitId ?? "", options);
    }

    /// <summary>Puts the loaded banner on screen.</summary>
    public void showBannerAd()
    {
        var options = new BannerOptions
        {
            ClickCallback = OnBannerClicked,
            HideCallback = OnBannerHidden,
            ShowCallback = OnBannerShown,
        };
        Advertisement.Service.ShowBanner(adUnitId ?? "", options);
    }

    /// <summary>Takes the banner off screen and keeps it for a later show.</summary>
    public void HideBannerAd() => Advertisement.Service.HideBanner(false);

    /// <inheritdoc />
    protected override void OnStart()
    {
        adUnitId = androidAdUnitId;
        Advertisement.Service.SetBannerPosition(bannerPosition);
    }

    private void OnBannerLoaded()
    {
        Log.Info("Banner Loaded!!", this);
        showBannerAd();
    }

    private void OnBannerLoadError(string error) => Log.Info("Banner failed to load " + error, this);

    private void OnBannerClicked()
    {
    }

    private void OnBannerShown()
    {
    }

    private void OnBannerHidden()
    {
    }
}
