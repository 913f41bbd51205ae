using CrumpleZone.Game.Ads;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Garage;
using CrumpleZone.Game.Scenes.Components;
using static CrumpleZone.Engine.UI.UIKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The garage's menus around the main panel: the drag surface that turns the camera, the settings
/// panel (quality and volumes), the soundtrack, the motion of the panels and buttons, and the ads
/// (a banner at the bottom, a rewarded ad behind a button that pays once it is watched to its end,
/// an interstitial on coming back from a drive).
/// </summary>
public static class GarageMenus
{
    /// <summary>Object name of the settings button; scripts reach it with "click SettingsButton".</summary>
    public const string SettingsButtonName = "SettingsButton";

    /// <summary>Object name of the settings panel, "SettingsPanel".</summary>
    public const string SettingsPanelName = "SettingsPanel";

    /// <summary>
    /// Object name of the close settings button; scripts reach it with "click CloseSettingsButton".
    /// </summary>
    public const string CloseSettingsButtonName = "CloseSettingsButton";

    /// <summary>Object name of the master volume slider, "MasterVolumeSlider".</summary>
    public const string MasterVolumeSliderName = "MasterVolumeSlider";

    /// <summary>Object name of the music volume slider, "MusicVolumeSlider".</summary>
    public const string MusicVolumeSliderName = "MusicVolumeSlider";

    /// <summary>
    /// Object name of the rewarded-ad button; scripts reach it with "click RewardedAdButton".
    /// </summary>
    public const string RewardedButtonName = "RewardedAdButton";

    /// <summary>Object name of the Auto quality button, first in the row, "QualityAuto".</summary>
    public const string AutoQualityButtonName = "QualityAuto";

    /// <summary>Object names of the four quality buttons, low to ultra.</summary>
    public static readonly string[] QualityButtonNames = ["QualityLow", "QualityMedium", "QualityHigh", "QualityUltra"];

    private static readonly ColorRgba PanelColor = new(0.05f, 0.055f, 0.07f, 0.94f);
    private static readonly ColorRgba ButtonColor = new(0.17f, 0.18f, 0.22f, 1f);
    private static readonly ColorRgba TrackColor = new(0.16f, 0.17f, 0.2f, 1f);
    private static readonly ColorRgba Accent = new(0.96f, 0.45f, 0.1f, 1f);
    private static readonly ColorRgba Muted = new(0.62f, 0.65f, 0.72f, 1f);
    private static readonly ColorRgba Glow = new(1f, 0.85f, 0.55f, 1f);
    private static readonly Vector2 TopRight = new(1f, 0f);

    /// <summary>Object name of the quit question, "QuitDialog".</summary>
    public const string QuitDialogName = "QuitDialog";

    /// <summary>Object name of the quit question's QUIT button; scripts reach it with "click QuitGameButton".</summary>
    public const string QuitButtonName = "QuitGameButton";

    /// <summary>Object name of the quit question's CANCEL button; scripts reach it with "click CancelQuitButton".</summary>
    public const string CancelQuitButtonName = "CancelQuitButton";

    /// <summary>
    /// Adds the menus to the garage canvas; <paramref name="mainPanel"/> and <paramref name="cash"/>
    /// get their motion, <paramref name="navigation"/> the settings panel.
    /// </summary>
    public static void Build(SceneObject canvas, SceneObject mainPanel, Label cash, GarageNavigation navigation)
    {
        BuildDragSurface(canvas);
        Animate(mainPanel);
        cash.SceneObject.AddComponent<Brint_UI_TextPopperOnTextChange>();

        var settings = BuildSettingsPanel(canvas);
        navigation.settingsPanel = settings;
        navigation.settingsFirst = settings.Transform.Find(CloseSettingsButtonName)?.SceneObject;
        var open = Button(canvas, SettingsButtonName, "SETTINGS", new Vector2(-48f, 148f), new Vector2(164f, 60f), ButtonColor, 22f, corner: TopRight);
        open.OnClick.AddListener(() => settings.SetActive(!settings.ActiveSelf));

        var rewarded = BuildAds();
        var watch = Button(canvas, RewardedButtonName, "WATCH AD", new Vector2(-224f, 148f), new Vector2(164f, 60f), ButtonColor, 22f, corner: TopRight);
        watch.OnClick.AddListener(rewarded.LoadAd);

        BuildSoundtrack();
    }

    /// <summary>
    /// The quit question over everything (built last, so it is drawn on top): "Quit?" with QUIT and
    /// CANCEL, on a shade that keeps clicks off the garage behind it.
    /// </summary>
    public static void BuildQuitDialog(SceneObject canvas, GarageNavigation navigation)
    {
        var shade = Rect(canvas, QuitDialogName).Stretch().SceneObject;
        shade.AddComponent<Image>().Color = new ColorRgba(0f, 0f, 0f, 0.6f);
        var box = Rect(shade, "Quit Box").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 300f)).SceneObject;
        Round(box.AddComponent<Image>(), PanelColor, 18f);
        var title = Text(box, "Quit Title", new Vector2(40f, 32f), new Vector2(560f, 60f), 44f, TextAlignment.MiddleLeft, ColorRgba.White);
        title.Text = "Quit?";
        title.Bold = true;
        Text(box, "Quit Note", new Vector2(40f, 96f), new Vector2(560f, 40f), 22f, TextAlignment.MiddleLeft, Muted).Text = "Your money, cars and their parts are saved.";

        var quit = Button(box, QuitButtonName, "QUIT", new Vector2(40f, 184f), new Vector2(270f, 80f), Accent, 30f);
        quit.OnClick.AddListener(navigation.Quit);
        var cancel = Button(box, CancelQuitButtonName, "CANCEL", new Vector2(330f, 184f), new Vector2(270f, 80f), ButtonColor, 30f);
        cancel.OnClick.AddListener(navigation.CancelQuit);

        navigation.quitDialog = shade;
        navigation.quitButton = quit.SceneObject;
        shade.SetActive(false);
    }

    // Behind every panel, so a drag anywhere outside them turns the camera.
    private static void BuildDragSurface(SceneObject canvas)
    {
        var surface = new SceneObject("Drag Surface");
        surface.Transform.SetParent(canvas.Transform, false);
        surface.Transform.SetAsFirstSibling();
        surface.AddComponent<UIRect>().Stretch();
        // Fully transparent, yet needed: the image gives the pointer something to hit, so drags
        // reach Brint_UI_Drag.
        surface.AddComponent<Image>().Color = new ColorRgba(0f, 0f, 0f, 0f);
        surface.AddComponent<Brint_UI_Drag>();
    }

    private static SceneObject BuildSettingsPanel(SceneObject canvas)
    {
        var panel = Rect(canvas, SettingsPanelName).Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(180f, 0f), new Vector2(760f, 600f)).SceneObject;
        Round(panel.AddComponent<Image>(), PanelColor, 18f);
        var settings = panel.AddComponent<Brint_UI_Settings>();

        var title = Text(panel, "Settings Title", new Vector2(40f, 32f), new Vector2(680f, 44f), 28f, TextAlignment.MiddleLeft, Accent);
        title.Text = "SETTINGS";
        title.Bold = true;

        Text(panel, "Quality Heading", new Vector2(40f, 100f), new Vector2(680f, 34f), 22f, TextAlignment.MiddleLeft, Muted).Text = "PICTURE QUALITY";
        // Auto first, then the four levels.
        var quality = new Button[5];
        for (int slot = 0; slot < 5; slot++)
        {
            string name = slot == 0 ? AutoQualityButtonName : QualityButtonNames[slot - 1];
            string text = slot == 0 ? "AUTO" : QualitySettings.Names[slot - 1].ToUpperInvariant();
            var button = Button(panel, name, text, new Vector2(40f + (slot * 137f), 144f), new Vector2(128f, 72f), new ColorRgba(1f, 1f, 1f, 1f), 22f);
            button.Colors = button.Colors with
            {
                HighlightedColor = Accent,
                DisabledColor = ButtonColor,
                NormalColor = ColorRgba.White,
            };
            button.TargetGraphic = button.GetComponent<Image>();
            button.GetComponent<Image>()!.Color = ButtonColor;
            int level = slot - 1;
            button.OnClick.AddListener(level < 0 ? settings.SetAutoQuality : () => settings.SetQualityLevel(level));
            quality[slot] = button;
        }

        settings.autoQualityButton = quality[0];
        settings.lowQualityButton = quality[1];
        settings.medQualityButton = quality[2];
        settings.highQualityButton = quality[3];
        settings.ultraQualityButton = quality[4];

        settings.audioSlider = VolumeSlider(panel, MasterVolumeSliderName, "MASTER VOLUME", 262f);
        settings.audioSlider.OnValueChanged.AddListener(_ => settings.SetAudioVolume(settings.audioSlider));
        settings.musicSlider = VolumeSlider(panel, MusicVolumeSliderName, "MUSIC", 382f);
        settings.musicSlider.OnValueChanged.AddListener(_ => settings.SetMusicVolume(settings.musicSlider));

        var close = Button(panel, CloseSettingsButtonName, "CLOSE", new Vector2(40f, 500f), new Vector2(680f, 68f), Accent, 26f);
        close.OnClick.AddListener(() => panel.SetActive(false));

        Animate(panel);
        panel.SetActive(false);
        return panel;
    }

    private static Slider VolumeSlider(SceneObject panel, string name, string heading, float y)
    {
        // The track lies 46 past the heading: for a y of 262 it covers 308 to 348, which leaves
        // room before the next heading at 382.
        Text(panel, name + " Heading", new Vector2(40f, y), new Vector2(680f, 34f), 22f, TextAlignment.MiddleLeft, Muted).Text = heading;
        var track = Rect(panel, name).Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, y + 46f), new Vector2(680f, 40f)).SceneObject;
        Round(track.AddComponent<Image>(), TrackColor, 20f);
        track.AddComponent<RectMask>();
        var fill = Rect(track, "Fill");
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(1f, 1f);
        fill.SizeDelta = Vector2.Zero;
        // Fill, handle and sweep ignore the pointer so that it reaches the track, the object that
        // holds the Slider.
        Round(fill.SceneObject.AddComponent<Image>(), Accent, 20f).RaycastTarget = false;
        var handle = Rect(track, "Handle");
        handle.SizeDelta = new Vector2(40f, 0f);
        Round(handle.SceneObject.AddComponent<Image>(), ColorRgba.White, 20f).RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = handle.SceneObject.GetComponent<Image>();
        Sweep(track);
        return slider;
    }

    private static loadRewarded BuildAds()
    {
        var ads = new SceneObject("Ads");
        ads.AddComponent<initializeAds>(a => a.androidGameId = HouseAdCatalogue.GameId);
        var banner = ads.AddComponent<loadBanner>(b => b.androidAdUnitId = HouseAdCatalogue.BannerUnit);
        var interstitial = ads.AddComponent<loadInterstitial>(i => i.androidAdUnitId = HouseAdCatalogue.InterstitialUnit);
        var rewarded = ads.AddComponent<loadRewarded>(r => r.androidAdUnitId = HouseAdCatalogue.RewardedUnit);
        var reward = ads.AddComponent<GarageAdReward>();
        rewarded.onRewardEarned.AddListener(reward.Grant);
        ads.AddComponent<GarageAdBreaks>(g =>
        {
            g.banner = banner;
            g.interstitial = interstitial;
        });
        return rewarded;
    }

    private static void BuildSoundtrack()
    {
        var music = new SceneObject("Brint_Soundtrack");
        var source = music.AddComponent<AudioSource>();
        source.Clip = Content.Music.SoundtrackMusic.Clip;
        music.AddComponent<Brint_Soundtrack>(s => s.AuthoringReset());
        // Checked after Brint_Soundtrack is added, because the object may no longer be alive by
        // then. The loader is added only when it is alive and the source still has no clip; a clip
        // that is ready needs no loader.
        if (music.IsAlive && source.Clip is null)
        {
            music.AddComponent<SoundtrackClipLoader>(l => l.source = source);
        }
    }

    // A panel fades in and its elements pop one after another each time it is shown.
    private static void Animate(SceneObject panel)
    {
        // The group goes on before the fader, so it is present when the fader is added.
        panel.AddComponent<CanvasGroup>();
        panel.AddComponent<Brint_UI_CanvasGroupFader>();
        panel.AddComponent<Brint_UI_LayoutGroupElementPopper>();
        // Hidden buttons are included, as a panel may be decorated before parts of it are shown. A
        // button without a label gets no text highlighter.
        foreach (var button in panel.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.GetComponentInChildren<Label>(includeInactive: true) is { } caption)
            {
                button.SceneObject.AddComponent<Brint_UI_TextHighlighter>(h =>
                {
                    h.text = caption;
                    h.highlightColor = Glow;
                });
            }

            // Chosen by name and case-sensitive: "StartButton" gets the sweep, "RestartButton"
            // does not. Renaming a button can therefore change its look. The mask clips the sweep
            // to the button's area.
            if (button.SceneObject.Name.Contains("Start", StringComparison.Ordinal))
            {
                button.SceneObject.AddComponent<RectMask>();
                Sweep(button.SceneObject);
            }
        }
    }

    // A light sweep that crosses the control once each time the pointer enters it.
    private static void Sweep(SceneObject control)
    {
        var sweep = Rect(control, "Sweep");
        // Both anchors lie on the left edge and span the full height, so the strip is as tall as
        // its control and 60 wide whatever the control's size.
        sweep.AnchorMin = new Vector2(0f, 0f);
        sweep.AnchorMax = new Vector2(0f, 1f);
        sweep.Pivot = new Vector2(0.5f, 0.5f);
        sweep.SizeDelta = new Vector2(60f, 0f);
        var image = sweep.SceneObject.AddComponent<Image>();
        image.Color = new ColorRgba(1f, 1f, 1f, 0.22f);
        image.RaycastTarget = false;
        control.AddComponent<Brint_UI_SliderHighlighter>(h => h.slider = image);
    }
}
