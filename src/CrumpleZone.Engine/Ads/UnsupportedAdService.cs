namespace CrumpleZone.Engine.Ads;

/// <summary>The service of a build without ads: not supported, never initialised, and every request is ignored.</summary>
public sealed class UnsupportedAdService : IAdService
{
    /// <inheritdoc />
    public bool IsInitialized => false;

    /// <inheritdoc />
    public bool IsSupported => false;

    /// <inheritdoc />
    public void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener)
    {
    }

    /// <inheritdoc />
    public void Load(string adUnitId, IAdsLoadListener? listener)
    {
    }

    /// <inheritdoc />
    public void Show(string adUnitId, IAdsShowListener? listener)
    {
    }

    /// <inheritdoc />
    public void SetBannerPosition(BannerPosition position)
    {
    }

    /// <inheritdoc />
    public void LoadBanner(string adUnitId, BannerLoadOptions? options)
    {
    }

    /// <inheritdoc />
    public void ShowBanner(string adUnitId, BannerOptions? options)
    {
    }

    /// <inheritdoc />
    public void HideBanner(bool destroy)
    {
    }
}
