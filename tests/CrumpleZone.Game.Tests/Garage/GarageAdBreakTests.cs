/*
 * Checks when the garage asks for its banner and its interstitial, by moving between a garage
 * scene and an empty drive scene and reading what a recording ad service was told. The service
 * goes into the static Advertisement.Service, so the constructor sets it before any scene loads.
 * Two frames run after each scene change before the recorded calls are read.
 */
using CrumpleZone.Engine.Ads;
using CrumpleZone.Game.Ads;
using CrumpleZone.Game.Garage;

namespace CrumpleZone.Game.Tests.Garage;

public sealed class GarageAdBreakTests : IDisposable
{
    private readonly TestLoop _test = new();
    private readonly GameLoop _loop;
    private readonly RecordingAdService _ads = new() { Initialized = true };

    public GarageAdBreakTests()
    {
        Advertisement.Service = _ads;
        _loop = _test.Loop;
        // The builder runs at each load, so a return to the garage gets new components; whatever
        // tells it from a first visit must outlive them.
        _loop.Scenes.Register(0, "Garage", _ => Garage());
        _loop.Scenes.Register(1, "Drive", _ => { });
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void The_banner_comes_with_the_garage_and_goes_when_the_player_leaves_for_a_drive()
    {
        _loop.LoadSceneNow(0);
        _loop.RunFrames(2);
        Assert.NotNull(_ads.BannerLoad);

        _loop.LoadSceneNow(1);
        _loop.RunFrames(2);
        Assert.Equal(new[] { false }, _ads.BannerHides);
    }

    [Fact]
    public void An_interstitial_greets_a_return_from_a_drive_but_not_the_first_visit_nor_a_return_within_three_minutes()
    {
        _loop.LoadSceneNow(0);
        _loop.RunFrames(2);
        Assert.Empty(_ads.Loads);

        _loop.LoadSceneNow(1);
        _loop.RunFrames(2);
        _loop.LoadSceneNow(0);
        _loop.RunFrames(2);
        Assert.Equal(new[] { "Interstitial_Android" }, _ads.Loads.Select(l => l.Unit));

        // Only a few frames have run since the interstitial above, so this second return adds no
        // load.
        _loop.LoadSceneNow(1);
        _loop.RunFrames(2);
        _loop.LoadSceneNow(0);
        _loop.RunFrames(2);
        Assert.Single(_ads.Loads);
    }

    private static void Garage()
    {
        var ads = new SceneObject("Ads");
        var banner = ads.AddComponent<loadBanner>(b => b.androidAdUnitId = "Banner_Android");
        var interstitial = ads.AddComponent<loadInterstitial>(i => i.androidAdUnitId = "Interstitial_Android");
        ads.AddComponent<GarageAdBreaks>(g =>
        {
            g.banner = banner;
            g.interstitial = interstitial;
        });
    }
}
