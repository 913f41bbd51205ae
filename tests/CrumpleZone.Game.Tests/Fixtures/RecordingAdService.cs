/*
 * Stores calls to the ad interface and answers none of them, so no load, show or initialise
 * listener runs until a test takes it from the stored state and calls it. Loads, shows, banner
 * shows and hides pile up in call order, while the listener of Initialize, the banner position and
 * the banner load options keep just the latest call.
 */
using CrumpleZone.Engine.Ads;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>An ad service that only records what it was asked, so a test can answer each request itself.</summary>
internal sealed class RecordingAdService : IAdService
{
    public bool Supported { get; set; } = true;

    public bool Initialized { get; set; }

    public int InitializeCalls { get; private set; }

    public IAdsInitializationListener? InitListener { get; private set; }

    public List<(string Unit, IAdsLoadListener? Listener)> Loads { get; } = new();

    public List<(string Unit, IAdsShowListener? Listener)> Shows { get; } = new();

    public BannerPosition? Position { get; private set; }

    public BannerLoadOptions? BannerLoad { get; private set; }

    public List<string> BannerShows { get; } = new();

    public List<bool> BannerHides { get; } = new();

    public bool IsInitialized => Initialized;

    public bool IsSupported => Supported;

    /// <summary>
    /// Does not set Initialized, so IsInitialized stays false after this call until the test sets
    /// it.
    /// </summary>
    public void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener)
    {
        InitializeCalls++;
        InitListener = listener;
    }

    public void Load(string adUnitId, IAdsLoadListener? listener) => Loads.Add((adUnitId, listener));

    public void Show(string adUnitId, IAdsShowListener? listener) => Shows.Add((adUnitId, listener));

    public void SetBannerPosition(BannerPosition position) => Position = position;

    public void LoadBanner(string adUnitId, BannerLoadOptions? options) => BannerLoad = options;

    public void ShowBanner(string adUnitId, BannerOptions? options) => BannerShows.Add(adUnitId);

    public void HideBanner(bool destroy) => BannerHides.Add(destroy);
}
