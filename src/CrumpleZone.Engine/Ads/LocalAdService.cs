using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Ads;

/// <summary>
/// An ad service that needs no network: it shows the game's own house ads from a creative list,
/// drawn with the UI toolkit on a canvas above everything else. A full-screen ad pauses the game's
/// clock while it covers the screen. A click is logged and opens nothing.
/// <para>
/// Answers are queued and delivered by a presenter object that the service keeps alive across
/// scene loads, at least one frame after the request, on the main thread; that is also where the
/// ads are drawn and timed. Main thread only.
/// </para>
/// </summary>
public sealed class LocalAdService : IAdService
{
    private readonly List<Pending> _pending = new();
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private readonly List<Action> _afterInitialize = new();
    private AdPresenter? _presenter;
    private bool _initializing;
    private int _nextCreative;

    /// <summary>A service showing <paramref name="creatives"/> (at least one is needed to fill a request) with <paramref name="settings"/>.</summary>
    public LocalAdService(IReadOnlyList<AdCreative> creatives, LocalAdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(creatives);
        Creatives = creatives;
        Settings = settings ?? new LocalAdSettings();
    }

    /// <summary>The ads it can show, in rotation.</summary>
    public IReadOnlyList<AdCreative> Creatives { get; }

    /// <summary>Its behaviour; changes take effect on the next request.</summary>
    public LocalAdSettings Settings { get; }

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public bool IsSupported => true;

    /// <summary>Where the banner goes when it is next shown.</summary>
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>The ad unit whose banner is loaded, or null.</summary>
    public string? LoadedBanner { get; private set; }

    /// <summary>True while the banner is on screen.</summary>
    public bool BannerVisible => _presenter is { IsAlive: true } p && p.BannerVisible;

    /// <summary>The ad unit of the full-screen ad on screen, or null.</summary>
    public string? Showing => _presenter is { IsAlive: true } p ? p.FullScreenUnit : null;

    /// <inheritdoc />
    public void Initialize(string gameId, bool testMode, IAdsInitializationListener? listener)
    {
        if (IsInitialized || _initializing)
        {
            return;
        }

        _initializing = true;
        Later(() =>
        {
            _initializing = false;
            if (Settings.Mode == LocalAdMode.FailInitialize || string.IsNullOrEmpty(gameId))
            {
                var error = string.IsNullOrEmpty(gameId) ? AdsInitializationError.InvalidArgument : AdsInitializationError.InternalError;
                _afterInitialize.Clear();
                listener?.OnInitializationFailed(error, string.IsNullOrEmpty(gameId) ? "No game identifier." : "The local ad service was told to fail its start-up.");
                return;
            }

            IsInitialized = true;
            listener?.OnInitializationComplete();
            var waiting = _afterInitialize.ToArray();
            _afterInitialize.Clear();
            foreach (var request in waiting)
            {
                request();
            }
        });
    }

    /// <inheritdoc />
    public void Load(string adUnitId, IAdsLoadListener? listener)
    {
        WhenInitialized(
            () => Later(() =>
            {
                if (string.IsNullOrEmpty(adUnitId))
                {
                    listener?.OnAdFailedToLoad(adUnitId ?? "", AdsLoadError.InvalidArgument, "No ad unit identifier.");
                }
                else if (Settings.Mode == LocalAdMode.NoFill || Creatives.Count == 0)
                {
                    listener?.OnAdFailedToLoad(adUnitId, AdsLoadError.NoFill, "No ad to show right now.");
                }
                else
                {
                    _loaded.Add(adUnitId);
                    listener?.OnAdLoaded(adUnitId);
                }
            }),
            () => Later(() => listener?.OnAdFailedToLoad(adUnitId ?? "", AdsLoadError.Initializing, "The ad service is not initialised.")));
    }

    /// <inheritdoc />
    public void Show(string adUnitId, IAdsShowListener? listener)
    {
        Later(() =>
        {
            string unit = adUnitId ?? "";
            var presenter = Presenter();
            if (!IsInitialized)
            {
                listener?.OnShowFailure(unit, AdsShowError.NotInitialized, "The ad service is not initialised.");
            }
            else if (!_loaded.Contains(unit))
            {
                listener?.OnShowFailure(unit, AdsShowError.NotReady, "No ad is loaded for this ad unit.");
            }
            else if (presenter.FullScreenUnit is not null)
            {
                listener?.OnShowFailure(unit, AdsShowError.AlreadyShowing, "Another ad is showing.");
            }
            else if (Settings.Mode == LocalAdMode.FailShow)
            {
                _loaded.Remove(unit);
                listener?.OnShowFailure(unit, AdsShowError.InternalError, "The local ad service was told to fail its shows.");
            }
            else
            {
                _loaded.Remove(unit);
                bool rewarded = Settings.RewardedUnits.Contains(unit);
                presenter.ShowFullScreen(unit, NextCreative(), rewarded, rewarded ? Settings.RewardedLength : Settings.InterstitialCountdown, listener);
                listener?.OnShowStart(unit);
            }
        });
    }

    /// <inheritdoc />
    public void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    /// <inheritdoc />
    public void LoadBanner(string adUnitId, BannerLoadOptions? options)
    {
        WhenInitialized(
            () => Later(() =>
            {
                if (string.IsNullOrEmpty(adUnitId))
                {
                    options?.ErrorCallback?.Invoke("No ad unit identifier.");
                }
                else if (Settings.Mode == LocalAdMode.NoFill || Creatives.Count == 0)
                {
                    options?.ErrorCallback?.Invoke("No banner to show right now.");
                }
                else
                {
                    LoadedBanner = adUnitId;
                    options?.LoadCallback?.Invoke();
                }
            }),
            () => Later(() => options?.ErrorCallback?.Invoke("The ad service is not initialised.")));
    }

    /// <inheritdoc />
    public void ShowBanner(string adUnitId, BannerOptions? options)
    {
        Later(() =>
        {
            if (LoadedBanner is null || !string.Equals(LoadedBanner, adUnitId, StringComparison.Ordinal))
            {
                return;
            }

            Presenter().ShowBanner(BannerPosition, NextCreative(), options);
        });
    }

    /// <inheritdoc />
    public void HideBanner(bool destroy)
    {
        if (destroy)
        {
            LoadedBanner = null;
        }

        Later(() => Presenter().HideBanner());
    }

    /// <summary>Closes the full-screen ad on screen as its close button does (skipped if a rewarded ad has not run its length); false when none is up or it cannot be closed yet.</summary>
    public bool CloseFullScreen() => _presenter is { IsAlive: true } p && p.TryClose();

    internal AdCreative NextCreative()
    {
        var creative = Creatives[_nextCreative % Creatives.Count];
        _nextCreative++;
        return creative;
    }

    internal void Pump()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        long now = Time.FrameCount;
        for (int i = 0; i < _pending.Count;)
        {
            if (_pending[i].DueFrame > now)
            {
                i++;
                continue;
            }

            var action = _pending[i].Action;
            _pending.RemoveAt(i);
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"An ad callback failed: {e.Message}");
            }
        }
    }

    private void WhenInitialized(Action request, Action refused)
    {
        if (IsInitialized)
        {
            request();
        }
        else if (_initializing)
        {
            _afterInitialize.Add(request);
        }
        else
        {
            refused();
        }
    }

    private void Later(Action action)
    {
        Presenter();
        int latency = Math.Max(1, Settings.Mode == LocalAdMode.Slow ? Settings.SlowLatencyFrames : Settings.LatencyFrames);
        _pending.Add(new Pending(Time.FrameCount + latency, action));
    }

    private AdPresenter Presenter()
    {
        if (_presenter is { IsAlive: true })
        {
            return _presenter;
        }

        // A presenter of an earlier loop is gone, and so are the answers it was to deliver.
        _pending.Clear();
        var holder = new SceneObject("Ad Service");
        SceneObject.DontDestroyOnLoad(holder);
        _presenter = holder.AddComponent<AdPresenter>();
        _presenter.Service = this;
        return _presenter;
    }

    private readonly record struct Pending(long DueFrame, Action Action);
}
