/*
 * Shows ads over the game and reports what the player does with them. The interface is built on
 * first use and then reused: the show methods fill in its texts and colours and switch the banner
 * or overlay on. Each update pumps the service, rotates the banner and advances the full-screen
 * ad. An open full-screen ad holds the game's time scale at 0, so its timers run on unscaled time.
 * Closing, whether by button, Escape or timeout, ends in Finish, which restores the time scale
 * before telling the listener.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using CrumpleZone.Engine.Mathematics;
using CrumpleZone.Engine.UI;

namespace CrumpleZone.Engine.Ads;

/// <summary>
/// The local ad service's hands in the scene: delivers its queued answers each frame and draws the
/// banner and the full-screen ads on a canvas above every other. Lives across scene loads.
/// </summary>
internal sealed class AdPresenter : Component
{
    private const int CanvasOrder = 10000;
    private static readonly ColorRgba Panel = new(0.07f, 0.08f, 0.1f, 0.96f);
    private static readonly ColorRgba Muted = new(0.72f, 0.75f, 0.8f);

    private SceneObject? _canvas;
    private SceneObject? _banner;
    private Label? _bannerTitle;
    private Label? _bannerTagline;
    private Label? _bannerCall;
    private Image? _bannerAccent;
    private Image? _bannerCallBack;
    /// <summary>
    /// Options from the latest ShowBanner call; hide and click callbacks go to these, even if the
    /// banner was first shown with others.
    /// </summary>
    private BannerOptions? _bannerOptions;
    private AdCreative? _bannerCreative;
    /// <summary>
    /// Unscaled seconds since the current creative was put in the banner; Fill sets it back to 0.
    /// </summary>
    private float _bannerShownFor;

    private SceneObject? _overlay;
    private Label? _title;
    private Label? _tagline;
    private Label? _call;
    private Label? _countdown;
    private Label? _closeCaption;
    private Image? _accentBand;
    private Image? _callBack;
    private Image? _progress;
    private SceneObject? _close;
    private IAdsShowListener? _showListener;
    private AdCreative? _creative;
    private bool _rewarded;
    /// <summary>
    /// Seconds the ad must run before it counts as watched, compared with _elapsed, which counts
    /// unscaled seconds since it opened.
    /// </summary>
    private float _length;
    private float _elapsed;
    /// <summary>
    /// The game's time scale from just before the ad froze it, put back by Finish or OnDestroyed.
    /// </summary>
    private float _savedTimeScale = 1f;

    internal LocalAdService? Service;

    internal bool BannerVisible => _banner is { IsAlive: true } b && b.ActiveSelf;

    /// <summary>
    /// The unit of the open full-screen ad. Null means none is open, and the update, close and
    /// click paths test it for that.
    /// </summary>
    internal string? FullScreenUnit { get; private set; }

    internal void ShowBanner(BannerPosition position, AdCreative creative, BannerOptions? options)
    {
        Build();
        _bannerOptions = options;
        Place(_banner!.GetComponent<UIRect>()!, position);
        Fill(creative);
        // Read before the banner is switched on, so ShowCallback runs only when it goes from
        // hidden to visible. A call on a visible banner just moves it and changes its content and
        // options.
        bool wasVisible = _banner.ActiveSelf;
        _banner.SetActive(true);
        if (!wasVisible)
        {
            options?.ShowCallback?.Invoke();
        }
    }

    internal void HideBanner()
    {
        // Hiding an already hidden or never built banner does nothing, so HideCallback runs once
        // per hide.
        if (BannerVisible)
        {
            _banner!.SetActive(false);
            _bannerOptions?.HideCallback?.Invoke();
        }
    }

    internal void ShowFullScreen(string unit, AdCreative creative, bool rewarded, float length, IAdsShowListener? listener)
    {
        Build();
        FullScreenUnit = unit;
        _creative = creative;
        _rewarded = rewarded;
        // A negative length becomes 0, which makes the ad closable, and a rewarded one earned, at
        // once.
        _length = Math.Max(0f, length);
        _elapsed = 0f;
        _showListener = listener;
        _title!.Text = creative.Title;
        _tagline!.Text = creative.Tagline;
        _call!.Text = creative.CallToAction;
        var accent = creative.AccentColor;
        _accentBand!.Color = accent;
        _callBack!.Color = accent;
        _progress!.Color = accent;
        // The progress fill's parent is the track, so this hides the whole bar for ads without a
        // reward. Putting another object between the two in Build would break it.
        _progress.SceneObject.Transform.Parent!.SceneObject.SetActive(rewarded);
        // The scale has to be saved before the next line overwrites it with 0.
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        _overlay!.SetActive(true);
        // Sets the countdown and close button now, so the first picture does not show those of the
        // previous ad.
        Refresh();
    }

    /// <summary>
    /// Closes the open ad if that is allowed. With a length of 5 and 3 seconds elapsed, a plain ad
    /// stays open and this returns false, while a rewarded one closes as Skipped. From 5 seconds
    /// on, both close as Completed.
    /// </summary>
    internal bool TryClose()
    {
        if (FullScreenUnit is null || (!_rewarded && _elapsed < _length))
        {
            return false;
        }

        Finish(_rewarded && _elapsed < _length ? ShowCompletionState.Skipped : ShowCompletionState.Completed);
        return true;
    }

    protected internal override void OnUpdate()
    {
        // Pumping comes first and does not depend on an ad being visible, so queued answers are
        // delivered even when nothing is on screen.
        Service?.Pump();
        // Rotation needs a second creative to change to; with one, the timer does not run.
        if (_banner is { IsAlive: true } && _banner.ActiveSelf && _bannerCreative is not null && Service is not null && Service.Creatives.Count > 1)
        {
            _bannerShownFor += Time.UnscaledDeltaTime;
            if (_bannerShownFor >= Service.Settings.BannerRotation)
            {
                Fill(Service.NextCreative());
            }
        }

        if (FullScreenUnit is null)
        {
            return;
        }

        // Scaled time stands still while the ad is open, so only the unscaled delta can move the
        // countdown.
        _elapsed += Time.UnscaledDeltaTime;
        Refresh();
        if (CrumpleZone.Engine.Input.Input.GetKeyDown(Key.Escape))
        {
            TryClose();
        }
        else if (_rewarded && _elapsed >= _length + 1.5f)
        {
            // A watched rewarded ad closes by itself shortly after it says the reward is earned.
            Finish(ShowCompletionState.Completed);
        }
    }

    /// <summary>
    /// If the presenter goes away with an ad open, Finish will not run, so the game would stay
    /// frozen without this. A scale other than 0 means something else has set it since, and it is
    /// left alone.
    /// </summary>
    protected internal override void OnDestroyed()
    {
        if (FullScreenUnit is not null && Time.TimeScale == 0f)
        {
            Time.TimeScale = _savedTimeScale;
        }
    }

    private void Refresh()
    {
        float left = MathF.Max(0f, _length - _elapsed);
        // Rounding up keeps the count from reaching 0 early: length 5 with 3.2 elapsed leaves 1.8
        // and shows 2.
        int seconds = (int)MathF.Ceiling(left);
        if (_rewarded)
        {
            _countdown!.Text = left > 0f ? $"Reward in {seconds} s" : "Reward earned";
            _closeCaption!.Text = left > 0f ? "Skip" : "Close";
            // A length of 0 would divide by zero, so the bar is simply full.
            _progress!.FillAmount = _length > 0f ? Math.Clamp(_elapsed / _length, 0f, 1f) : 1f;
            _close!.SetActive(true);
        }
        else
        {
            _countdown!.Text = left > 0f ? $"Close in {seconds}" : "";
            _closeCaption!.Text = "Close";
            // A plain ad has no close button until its time is up, which matches the refusal in
            // TryClose; a rewarded ad can be skipped at any time.
            _close!.SetActive(left <= 0f);
        }
    }

    /// <summary>
    /// Callers must make sure an ad is open, as the unit is read without a check. Unit and listener
    /// are copied and cleared, and the time scale restored, before the callback, so a listener that
    /// opens another ad from it does not have its new state wiped afterwards.
    /// </summary>
    private void Finish(ShowCompletionState state)
    {
        string unit = FullScreenUnit!;
        FullScreenUnit = null;
        _overlay!.SetActive(false);
        if (Time.TimeScale == 0f)
        {
            Time.TimeScale = _savedTimeScale;
        }

        var listener = _showListener;
        _showListener = null;
        listener?.OnShowComplete(unit, state);
    }

    /// <summary>
    /// Needs Build to have run. It also restarts the rotation timer, so each creative gets its full
    /// time whether it came from ShowBanner or from rotation.
    /// </summary>
    private void Fill(AdCreative creative)
    {
        _bannerCreative = creative;
        _bannerShownFor = 0f;
        _bannerTitle!.Text = creative.Title;
        _bannerTagline!.Text = creative.Tagline;
        _bannerCall!.Text = creative.CallToAction;
        _bannerAccent!.Color = creative.AccentColor;
        _bannerCallBack!.Color = creative.AccentColor;
    }

    private void BannerClicked()
    {
        Log.Info($"Ad clicked: {_bannerCreative?.Title} (banner; nothing is opened outside the game)");
        _bannerOptions?.ClickCallback?.Invoke();
    }

    /// <summary>
    /// A click is logged and reported but leaves the ad open and its timer running.
    /// </summary>
    private void FullScreenClicked()
    {
        if (FullScreenUnit is null)
        {
            return;
        }

        Log.Info($"Ad clicked: {_creative?.Title} ({FullScreenUnit}; nothing is opened outside the game)");
        _showListener?.OnShowClick(FullScreenUnit);
    }

    /// <summary>
    /// The same fractions are passed twice, with x from left to right and y from top to bottom, so
    /// BottomRight is (1, 1). A position not listed falls to bottom centre.
    /// </summary>
    private static void Place(UIRect rect, BannerPosition position)
    {
        (float x, float y) = position switch
        {
            BannerPosition.TopLeft => (0f, 0f),
            BannerPosition.TopCenter => (0.5f, 0f),
            BannerPosition.TopRight => (1f, 0f),
            BannerPosition.BottomLeft => (0f, 1f),
            BannerPosition.BottomRight => (1f, 1f),
            BannerPosition.Center => (0.5f, 0.5f),
            _ => (0.5f, 1f),
        };
        rect.Place(new Vector2(x, y), new Vector2(x, y), Vector2.Zero, new Vector2(700f, 96f));
    }

    /// <summary>
    /// Creates the object tree once and returns early while the canvas is alive; if it was
    /// destroyed, the next show builds a new one and replaces every reference. Parts are made
    /// parent first, since each child attaches to an existing object. The show methods must call
    /// this before touching any label or image.
    /// </summary>
    private void Build()
    {
        if (_canvas is { IsAlive: true })
        {
            return;
        }

        _canvas = Child(SceneObject, "Ad Canvas");
        _canvas.AddComponent<Canvas>().SortOrder = CanvasOrder;

        _banner = Child(_canvas, "Ad Banner");
        var bannerRect = _banner.AddComponent<UIRect>();
        Place(bannerRect, BannerPosition.BottomCenter);
        _banner.AddComponent<Image>().Color = Panel;
        _banner.AddComponent<Button>().OnClick.AddListener(BannerClicked);
        // The banner is 700 wide: the badge fills 0 to 72, the texts 88 to 508 and the call box
        // 516 to 686. Widening one means moving its neighbours.
        _bannerAccent = Box(_banner, "Badge", Vector2.Zero, new Vector2(72f, 96f), ColorRgba.White);
        Text(_bannerAccent.SceneObject, "Badge Text", Vector2.Zero, new Vector2(72f, 96f), 26f, ColorRgba.White, TextAlignment.MiddleCenter).Text = "AD";
        _bannerTitle = Text(_banner, "Title", new Vector2(88f, 12f), new Vector2(420f, 40f), 28f, ColorRgba.White, TextAlignment.MiddleLeft);
        _bannerTagline = Text(_banner, "Tagline", new Vector2(88f, 54f), new Vector2(420f, 30f), 16f, Muted, TextAlignment.MiddleLeft);
        _bannerCallBack = Box(_banner, "Call", new Vector2(516f, 20f), new Vector2(170f, 56f), ColorRgba.White);
        _bannerCall = Text(_bannerCallBack.SceneObject, "Call Text", Vector2.Zero, new Vector2(170f, 56f), 17f, ColorRgba.White, TextAlignment.MiddleCenter);
        // Starting hidden lets the first ShowBanner see a change to visible and run its callback.
        _banner.SetActive(false);

        _overlay = Child(_canvas, "Ad Overlay");
        _overlay.AddComponent<UIRect>().Stretch();
        _overlay.AddComponent<Image>().Color = new ColorRgba(0.02f, 0.02f, 0.03f, 0.94f);
        Text(_overlay, "Ad Label", new Vector2(40f, 80f), new Vector2(400f, 40f), 24f, Muted, TextAlignment.MiddleLeft).Text = "ADVERTISEMENT";
        _countdown = Text(_overlay, "Countdown", new Vector2(1380f, 30f), new Vector2(280f, 60f), 30f, ColorRgba.White, TextAlignment.MiddleRight);

        _close = Child(_overlay, "Ad Close");
        _close.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(1680f, 28f), new Vector2(200f, 64f));
        _close.AddComponent<Image>().Color = new ColorRgba(0.22f, 0.24f, 0.28f);
        // Shares TryClose with the Escape key, so both obey the same rules; the result is not
        // needed here.
        _close.AddComponent<Button>().OnClick.AddListener(() => TryClose());
        _closeCaption = Text(_close, "Text", Vector2.Zero, new Vector2(200f, 64f), 28f, ColorRgba.White, TextAlignment.MiddleCenter);

        var card = Child(_overlay, "Ad Card");
        card.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100f, 620f));
        card.AddComponent<Image>().Color = Panel;
        // The whole card is the click area, not just the coloured call box.
        card.AddComponent<Button>().OnClick.AddListener(FullScreenClicked);
        _accentBand = Box(card, "Accent", Vector2.Zero, new Vector2(1100f, 14f), ColorRgba.White);
        _title = Text(card, "Title", new Vector2(0f, 120f), new Vector2(1100f, 110f), 76f, ColorRgba.White, TextAlignment.MiddleCenter);
        _tagline = Text(card, "Tagline", new Vector2(0f, 250f), new Vector2(1100f, 60f), 34f, Muted, TextAlignment.MiddleCenter);
        _callBack = Box(card, "Call", new Vector2(330f, 420f), new Vector2(440f, 92f), ColorRgba.White);
        _call = Text(_callBack.SceneObject, "Call Text", Vector2.Zero, new Vector2(440f, 92f), 32f, ColorRgba.White, TextAlignment.MiddleCenter);

        var track = Box(_overlay, "Reward Track", Vector2.Zero, new Vector2(1100f, 14f), new ColorRgba(0.2f, 0.21f, 0.24f));
        // Box has already placed the track from the zero corner; this second call replaces that
        // with a centred placement.
        track.SceneObject.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, 340f), new Vector2(1100f, 14f));
        _progress = Box(track.SceneObject, "Reward Fill", Vector2.Zero, new Vector2(1100f, 14f), ColorRgba.White);
        _progress.FillMethod = FillMethod.Horizontal;
        _overlay.SetActive(false);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    private static Image Box(SceneObject parent, string name, Vector2 position, Vector2 size, ColorRgba color)
    {
        var obj = Child(parent, name);
        obj.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, position, size);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        // Boxes are decoration laid over a clickable parent, so they are kept out of pointer hits
        // and the banner or card button gets the click.
        image.RaycastTarget = false;
        return image;
    }

    private static Label Text(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, ColorRgba color, TextAlignment alignment)
    {
        var obj = Child(parent, name);
        obj.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, position, size);
        var label = obj.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }
}
