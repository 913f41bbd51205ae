/*
 * Drives the components that start the ad service and that load and show interstitial, rewarded
 * and banner ads, and judges them by the log, the service's state and the game's time scale. Every
 * test installs its own service in the static Advertisement.Service before the components use it.
 * The service answers in later frames, so a request is followed by RunFrames before anything is
 * checked. Initialised prepares a service that has finished starting, with an empty log; the
 * start-up tests install theirs directly, because starting it is what they test.
 */
using CrumpleZone.Engine.Ads;
using CrumpleZone.Game.Ads;
using CrumpleZone.Game.Tests.Fixtures;

namespace CrumpleZone.Game.Tests.Ads;

public sealed class AdPlacementTests : IDisposable
{
    /// <summary>
    /// One frame in seconds, so 60 frames make one second of ad time.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly TestLoop _test = new();
    private readonly GameLoop _loop;

    public AdPlacementTests()
    {
        _loop = _test.Loop;
    }

    public void Dispose() => _test.Dispose();

    [Fact]
    public void The_service_is_initialised_once_however_many_scenes_carry_the_component()
    {
        var service = new LocalAdService(HouseAds());
        Advertisement.Service = service;

        new SceneObject("Ads").AddComponent<initializeAds>(a => a.androidGameId = "5550001");
        _loop.RunFrames(5, Dt);
        // The second component arrives when the service is already up, as happens after a scene
        // change, and must add no second log line.
        new SceneObject("Ads again").AddComponent<initializeAds>(a => a.androidGameId = "5550001");
        _loop.RunFrames(5, Dt);

        Assert.True(service.IsInitialized);
        Assert.Equal(1, Log.Count("Ads initialized!!"));
    }

    [Fact]
    public void Where_ads_are_not_supported_nothing_is_initialised_and_nothing_is_logged()
    {
        // The recording service counts the calls made to it, so the test can tell that Initialize
        // was never called, not merely that it had no effect.
        var service = new RecordingAdService { Supported = false };
        Advertisement.Service = service;

        new SceneObject("Ads").AddComponent<initializeAds>(a => a.androidGameId = "5550001");
        _loop.RunFrames(3, Dt);

        Assert.Equal(0, service.InitializeCalls);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void A_failed_start_up_logs_its_line_and_the_game_goes_on()
    {
        Advertisement.Service = new LocalAdService(HouseAds(), new LocalAdSettings { Mode = LocalAdMode.FailInitialize });

        new SceneObject("Ads").AddComponent<initializeAds>(a => a.androidGameId = "5550001");
        _loop.RunFrames(5, Dt);

        Assert.True(Log.Contains("failed to initialize!!"));
        Assert.False(Log.Contains("Ads initialized!!"));
        Assert.False(Advertisement.Service.IsInitialized);
    }

    [Fact]
    public void A_loaded_interstitial_is_shown_at_once_and_answers_arrive_frames_after_the_call()
    {
        // Two frames of latency leave room in the six frames below for the answer to the load and
        // then for the answer to the show that follows it.
        var service = Initialised(new LocalAdSettings { LatencyFrames = 2 });
        var ad = new SceneObject("Interstitial").AddComponent<loadInterstitial>(a => a.androidAdUnitId = "Interstitial_Android");

        ad.LoadAd();
        // Nothing answered inside the call: the caller is never re-entered.
        Assert.Equal(new[] { "Loading interstitial!!" }, Lines());

        _loop.RunFrames(6, Dt);

        Assert.Equal(new[] { "Loading interstitial!!", "interstitial loaded!!", "showing ad!!", "interstitial show start" }, Lines());
        Assert.Equal("Interstitial_Android", service.Showing);
        // A full-screen ad stops the game's clock while it is showing.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_gives_the_game_its_clock_back()
    {
        var service = Initialised(new LocalAdSettings { InterstitialCountdown = 1f });
        var ad = new SceneObject("Interstitial").AddComponent<loadInterstitial>(a => a.androidAdUnitId = "Interstitial_Android");
        ad.LoadAd();
        _loop.RunFrames(10, Dt);

        // Ten frames are about 0.17 s, short of the one-second countdown, so closing is refused.
        // Sixty more bring it to about 1.17 s. The time scale is zero all the while, so the
        // countdown cannot depend on the scaled clock.
        Assert.False(service.CloseFullScreen());
        _loop.RunFrames(60, Dt);
        Assert.True(service.CloseFullScreen());

        Assert.Null(service.Showing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Log.Contains("interstitial show complete"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_rewarded_ad_logs_the_reward_once_when_watched_to_its_end_and_never_when_skipped(bool watch, int rewards)
    {
        // Listing the unit in RewardedUnits is what makes the service treat it as a rewarded ad.
        var service = Initialised(new LocalAdSettings { RewardedLength = 1f, RewardedUnits = { "Rewarded_Android" } });
        var ad = new SceneObject("Rewarded").AddComponent<loadRewarded>(a => a.androidAdUnitId = "Rewarded_Android");
        int earned = 0;
        // Counts the event apart from the log line, so the two must agree on how often the reward
        // was given.
        ad.onRewardEarned.AddListener(() => earned++);
        ad.LoadAd();
        _loop.RunFrames(10, Dt);
        Assert.Equal("Rewarded_Android", service.Showing);

        if (watch)
        {
            // 200 frames are about 3.3 s, well past the one-second ad, which then closes without a
            // call to CloseFullScreen.
            _loop.RunFrames(200, Dt);
        }
        else
        {
            // Unlike the interstitial, a rewarded ad may be closed before its end; the price is
            // the reward.
            Assert.True(service.CloseFullScreen());
            _loop.RunFrames(5, Dt);
        }

        Assert.Null(service.Showing);
        Assert.Equal(rewards, Log.Count("Rewarded show complete , Distribute the rewards"));
        Assert.Equal(rewards, earned);
        Assert.True(Log.Contains("Rewarded show start"));
    }

    [Fact]
    public void A_load_answer_for_another_placement_shows_the_interstitial_but_not_the_rewarded_ad()
    {
        var service = new RecordingAdService { Initialized = true };
        Advertisement.Service = service;
        var interstitial = new SceneObject("Interstitial").AddComponent<loadInterstitial>(a => a.androidAdUnitId = "Interstitial_Android");
        var rewarded = new SceneObject("Rewarded").AddComponent<loadRewarded>(a => a.androidAdUnitId = "Rewarded_Android");
        int earned = 0;
        rewarded.onRewardEarned.AddListener(() => earned++);

        // The callbacks are called directly, with an id belonging to neither component. The
        // interstitial shows its own unit whatever id was loaded, while the rewarded ad compares
        // the id first.
        interstitial.OnAdLoaded("Someone_Else");
        rewarded.OnAdLoaded("Someone_Else");
        rewarded.OnShowComplete("Someone_Else", ShowCompletionState.Completed);
        // The right unit is not enough: a completion state other than Completed earns nothing.
        rewarded.OnShowComplete("Rewarded_Android", ShowCompletionState.Unknown);
        Assert.Equal(0, earned);

        Assert.Equal(new[] { "Interstitial_Android" }, service.Shows.Select(s => s.Unit));
        Assert.False(Log.Contains("Rewarded loaded!!"));
        Assert.False(Log.Contains("Distribute the rewards"));
    }

    /// <summary>
    /// The first text picks both the failure mode and the request to make; the second is the line
    /// the log must hold exactly once.
    /// </summary>
    public static TheoryData<string, string> FailureLines() => new()
    {
        { "interstitial load", "interstitial failed to load" },
        { "interstitial show", "interstitial show failure" },
        { "rewarded load", "Rewarded failed to load" },
        { "rewarded show", "Rewarded show failure" },
        { "banner load", "Banner failed to load No banner to show right now." },
    };

    [Theory]
    [MemberData(nameof(FailureLines))]
    public void Every_failure_logs_its_line_and_leaves_the_placement_as_it_was(string what, string line)
    {
        // Names ending in "show" let the load succeed and fail the show after it; the others fail
        // at the load because the service has no ad to give.
        var mode = what.EndsWith("show", StringComparison.Ordinal) ? LocalAdMode.FailShow : LocalAdMode.NoFill;
        var service = Initialised(new LocalAdSettings { Mode = mode, RewardedUnits = { "Rewarded_Android" } });
        var interstitial = new SceneObject("Interstitial").AddComponent<loadInterstitial>(a => a.androidAdUnitId = "Interstitial_Android");
        var rewarded = new SceneObject("Rewarded").AddComponent<loadRewarded>(a => a.androidAdUnitId = "Rewarded_Android");
        var banner = new SceneObject("Banner").AddComponent<loadBanner>(a => a.androidAdUnitId = "Banner_Android");
        _loop.RunFrames(1, Dt);

        // The arms are tried in order, so whatever is neither the banner nor an interstitial is a
        // rewarded case. The show cases call LoadAd too, since a successful load leads straight to
        // the show.
        Action request = what switch
        {
            "banner load" => banner.LoadBanner,
            _ when what.StartsWith("interstitial", StringComparison.Ordinal) => interstitial.LoadAd,
            _ => rewarded.LoadAd,
        };
        request();
        _loop.RunFrames(20, Dt);

        Assert.Equal(1, Log.Count(line));
        Assert.Null(service.Showing);
        Assert.False(service.BannerVisible);
        Assert.Equal(1f, Time.TimeScale);

        // Left as it was: the same placement works again once the service has ads.
        service.Settings.Mode = LocalAdMode.On;
        request();
        _loop.RunFrames(20, Dt);
        // The banner row ends with a visible banner and the others with a full-screen ad, so
        // either one proves the recovery.
        Assert.True(service.Showing is not null || service.BannerVisible);
    }

    [Fact]
    public void A_loaded_banner_shows_at_once_where_the_placement_put_it_and_hides_without_being_destroyed()
    {
        var service = Initialised(new LocalAdSettings());
        var banner = new SceneObject("Banner").AddComponent<loadBanner>(a => a.androidAdUnitId = "Banner_Android");
        _loop.RunFrames(1, Dt);

        banner.LoadBanner();
        _loop.RunFrames(10, Dt);

        Assert.True(Log.Contains("Banner Loaded!!"));
        Assert.Equal(BannerPosition.BottomCenter, service.BannerPosition);
        Assert.True(service.BannerVisible);

        banner.HideBannerAd();
        _loop.RunFrames(5, Dt);
        Assert.False(service.BannerVisible);
        // Hiding keeps the loaded banner in the service, which is why showing it below needs no
        // second load.
        Assert.Equal("Banner_Android", service.LoadedBanner);

        banner.showBannerAd();
        _loop.RunFrames(5, Dt);
        Assert.True(service.BannerVisible);
    }

    [Fact]
    public void The_house_ads_shipped_with_the_game_read_back_whole()
    {
        // Reads the real catalogue and not the two samples from HouseAds. The accent must be a
        // hash and six lower-case hex digits, so "#FFAA00" would fail, and the empty log shows
        // that reading raised no complaint.
        var ads = CrumpleZone.Game.Content.HouseAdCatalogue.Load();

        Assert.True(ads.Length >= 5);
        Assert.All(ads, ad =>
        {
            Assert.False(string.IsNullOrWhiteSpace(ad.Title));
            Assert.False(string.IsNullOrWhiteSpace(ad.Tagline));
            Assert.False(string.IsNullOrWhiteSpace(ad.CallToAction));
            Assert.Matches("^#[0-9a-f]{6}$", ad.Accent);
        });
        Assert.Empty(Log.Entries);
    }

    /// <summary>
    /// Gives the whole log in order, so comparing it with a list also catches extra or misplaced
    /// lines.
    /// </summary>
    private static string[] Lines() => Log.Entries.Select(e => e.Text).ToArray();

    /// <summary>
    /// Installs the service, starts it and runs two frames more than its latency, so a latency of 2
    /// gives 4 frames for the answer to arrive. The log is cleared last, which leaves tests with
    /// only the lines their own steps write.
    /// </summary>
    private LocalAdService Initialised(LocalAdSettings settings)
    {
        var service = new LocalAdService(HouseAds(), settings);
        Advertisement.Service = service;
        service.Initialize("5550001", true, null);
        _loop.RunFrames(settings.LatencyFrames + 2, Dt);
        Log.ClearMemory();
        return service;
    }

    private static AdCreative[] HouseAds() =>
    [
        new AdCreative { Title = "The Muscle Car", Tagline = "Big engine, bigger dents.", CallToAction = "See it in the garage" },
        new AdCreative { Title = "The Proving Ground", Tagline = "Hills, ramps and a wall.", CallToAction = "Drive it now" },
    ];
}
