/*
 * Lays out the vehicle page in two columns at fixed positions and connects each control to the
 * component that carries out its setting. Build works down the left column and then the right. For
 * sliders, dropdowns and buttons alike, the visual part is made first, a handler component is
 * added to the same object, and the two are then linked. Neon and spoiler choices go through a
 * shared path: OptionsRow makes the row and fixes its spacing, then OptionButton adds each button
 * and registers it with the row. The row must therefore exist, with its step set, before any
 * button is made.
 */
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.UI;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The vehicle page: the gear lever (D, N, R, P), the gearbox mode, and the neon and spoilers the
/// player bought in the garage's shop on the left; picture quality, sound, the scene buttons and
/// the credits on the right.
/// </summary>
internal static class OptionsVehiclePage
{
    /// <summary>
    /// These become the names of the scene objects, so any lookup by name depends on them.
    /// </summary>
    public const string GearSliderName = "GearSlider";
    public const string GearboxDropdownName = "GearboxDropdown";
    public const string QualityDropdownName = "QualityDropdown";
    public const string SoundDropdownName = "SoundDropdown";

    /// <summary>
    /// The left column spans 48 to 768 and the right 872 to 1592, which leaves a margin of 48 on
    /// both sides of the 1640 wide panel.
    /// </summary>
    private const float Left = 48f;
    private const float Right = 872f;
    private const float Width = 720f;

    // The underglow's shape, the one the cars' own neon has; made once for every scene's page.
    private static readonly Lazy<ProceduralTexture> Glow = new(DecalTextures.NeonGlow);

    public static void Build(SceneObject page, OptionsScreen screen)
    {
        GearLever(page);

        OptionsLook.Heading(page, "GEARBOX", new Vector2(Left, 300f), Width);
        var gearbox = OptionsLook.Dropdown(page, GearboxDropdownName, new Vector2(Left, 342f), new Vector2(Width, 64f), ["Automatic", "Automatic (D-N-R-P)", "Manual"]);
        var setGearbox = gearbox.SceneObject.AddComponent<Zelvo_UI_SetGearbox>();
        // The handler takes the value the event carries, unlike the quality and sound handlers
        // below, which are given the dropdown itself.
        gearbox.OnValueChanged.AddListener(setGearbox.GetGearbox);

        // Neon and spoilers: only what the player bought in the garage's shop, named as the shop names it.
        OptionsLook.Heading(page, "NEON", new Vector2(Left, 440f), Width);
        // The extra one in the count makes room for the Off button, which is added ahead of the
        // catalogue's entries.
        var neon = OptionsRow(page, "Neon Row", 482f, ShopCatalogue.Neons.Length + 1, "This car is built without neon.", "No neon bought yet: the garage's shop sells it.");
        NeonButton(neon, "OptionsNeonOff", "Off", null, null);
        for (int i = 0; i < ShopCatalogue.Neons.Length; i++)
        {
            var option = ShopCatalogue.Neons[i];
            // The name uses the position in the catalogue, formatted the same in every locale, so
            // reordering the catalogue renames the buttons.
            NeonButton(neon, "OptionsNeon_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), option.Name, option.Color, option.SaveKey);
        }

        OptionsLook.Heading(page, "SPOILER", new Vector2(Left, 580f), Width);
        var spoilers = OptionsRow(page, "Spoiler Row", 622f, ShopCatalogue.Spoilers.Length + 1, "This car is built without spoilers.", "No spoiler bought yet: the garage's shop sells them.");
        // None has no save key, as nothing is bought for it, and carries -1 where the others carry
        // their catalogue index.
        SpoilerButton(spoilers, "OptionsSpoilerNone", "None", -1, null);
        foreach (var option in ShopCatalogue.Spoilers)
        {
            // Named by the entry's own Index and not by its place in the list, so the name and the
            // index handed to the handler agree.
            SpoilerButton(spoilers, "OptionsSpoiler_" + option.Index.ToString(System.Globalization.CultureInfo.InvariantCulture), option.Name, option.Index, option.SaveKey);
        }

        OptionsLook.Heading(page, "PICTURE QUALITY", new Vector2(Right, 130f), Width);
        var quality = OptionsLook.Dropdown(page, QualityDropdownName, new Vector2(Right, 172f), new Vector2(Width, 64f), QualitySettings.Names);
        var setQuality = quality.SceneObject.AddComponent<Zelvo_UI_SetQuality>();
        // The event's value is ignored because SetQualityLevel takes the dropdown.
        quality.OnValueChanged.AddListener(_ => setQuality.SetQualityLevel(quality));

        OptionsLook.Heading(page, "SOUND", new Vector2(Right, 270f), Width);
        var sound = OptionsLook.Dropdown(page, SoundDropdownName, new Vector2(Right, 312f), new Vector2(Width, 64f), ["On", "Off"]);
        var setAudio = sound.SceneObject.AddComponent<Zelvo_UI_SetAudio>();
        sound.OnValueChanged.AddListener(_ => setAudio.SetAudio(sound));

        OptionsLook.Heading(page, "DRIVE IN", new Vector2(Right, 410f), Width);
        // Three buttons with two gaps of 10 fill the column: (720 - 20) / 3 is about 233.3, so
        // they start about 243.3 apart and the last ends at the column's right edge.
        float sceneWidth = (Width - 20f) / 3f;
        SceneButton(page, screen, "SceneProvingGround", "Proving ground", Zelvo_UI_SceneSelector.DemoScene.City, new Vector2(Right, 452f), sceneWidth);
        SceneButton(page, screen, "SceneDemolitionYard", "Demolition yard", Zelvo_UI_SceneSelector.DemoScene.Transport, new Vector2(Right + sceneWidth + 10f, 452f), sceneWidth);
        SceneButton(page, screen, "SceneCrashLab", "Crash lab", Zelvo_UI_SceneSelector.DemoScene.Damage, new Vector2(Right + (2f * (sceneWidth + 10f)), 452f), sceneWidth);

        OptionsLook.Heading(page, "CREDITS", new Vector2(Right, 560f), Width);
        var credits = UIKit.Text(page, "Credits", new Vector2(Right, 600f), new Vector2(Width, 120f), 24f, TextAlignment.TopLeft, ColorRgba.White);
        credits.SceneObject.AddComponent<Zelvo_UI_CreditsText>();
    }

    // Whole numbers 0 to 3 with the letters under the stops.
    private static void GearLever(SceneObject page)
    {
        OptionsLook.Heading(page, "GEAR (AUTOMATIC D-N-R-P)", new Vector2(Left, 130f), Width);
        var track = UIKit.Rect(page, GearSliderName).Place(Vector2.Zero, Vector2.Zero, new Vector2(Left + 30f, 178f), new Vector2(Width - 60f, 44f)).SceneObject;
        UIKit.Round(track.AddComponent<Image>(), ColorRgba.White, 22f);
        var fill = UIKit.Rect(track, "Fill");
        // Anchors from corner to corner with a zero size delta make the fill cover the track until
        // the slider takes charge of it through FillRect.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        UIKit.Round(fill.SceneObject.AddComponent<Image>(), OptionsLook.TabOn, 22f).RaycastTarget = false;
        var handle = UIKit.Rect(track, "Handle");
        handle.SizeDelta = new Vector2(60f, 0f);
        // Fill and handle ignore the pointer, so clicks and drags land on the track, the object
        // that holds the slider.
        UIKit.Round(handle.SceneObject.AddComponent<Image>(), OptionsLook.Accent, 22f).RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 3f;
        slider.WholeNumbers = true;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Colors = OptionsLook.Tints with { NormalColor = OptionsLook.TrackColor };
        // Sets the lever to the first stop, D, without raising the change event, so building the
        // page does not count as a gear change.
        slider.SetValueWithoutNotify(0f);
        track.AddComponent<Zelvo_UI_DashboardSlider>(d => d.slider = slider);

        string[] letters = ["D", "N", "R", "P"];
        float span = Width - 60f;
        for (int i = 0; i < letters.Length; i++)
        {
            // Stops lie 660 / 3 = 220 apart from x = 78. Taking off half the label's width of 60
            // centres each letter on its stop, so the labels start at 48, 268, 488 and 708. The
            // letters' order must match the slider values 0 to 3.
            float x = Left + 30f + (span * i / 3f) - 30f;
            var letter = UIKit.Text(page, "Gear " + letters[i], new Vector2(x, 228f), new Vector2(60f, 40f), 28f, TextAlignment.MiddleCenter, ColorRgba.White);
            letter.Text = letters[i];
            letter.Bold = true;
        }
    }

    // A row of `count` buttons across the page's left column; the row shows those on offer.
    private static OwnedOptionsRow OptionsRow(SceneObject page, string name, float y, int count, string cannotFit, string noneBought)
    {
        var rect = UIKit.Rect(page, name).Place(Vector2.Zero, Vector2.Zero, new Vector2(Left, y), new Vector2(Width, 64f));
        var row = rect.SceneObject.AddComponent<OwnedOptionsRow>();
        // The step is a button's width plus a gap of 10. Adding one gap to the row's width makes
        // up for the last button having none after it: with 5 buttons the step is 730 / 5 = 146,
        // each is 136 wide, and 5 x 136 + 4 x 10 = 720. A count of zero would give no usable step;
        // callers pass at least 1.
        row.step = (Width + 10f) / count;
        row.cannotFitText = cannotFit;
        row.noneBoughtText = noneBought;
        row.note = UIKit.Text(rect.SceneObject, name + " Note", Vector2.Zero, new Vector2(Width, 64f), 20f, TextAlignment.MiddleLeft, OptionsLook.Muted);
        return row;
    }

    /// <summary>
    /// Shared by neon and spoiler buttons; the callers add the colour or index and the click
    /// handler. The button is made at the row's origin and no position is worked out here. A null
    /// saveKey marks the choice that removes the part.
    /// </summary>
    private static OwnedOption OptionButton(OwnedOptionsRow row, string name, string caption, Zelvo_CustomizationKind kind, string? saveKey)
    {
        // Captions of more than 8 characters get the smaller font, since the width depends on how
        // many buttons share the row.
        var button = OptionsLook.Button(row.SceneObject, name, caption, Vector2.Zero, new Vector2(row.step - 10f, 64f), caption.Length > 8 ? 19f : 22f);
        // A tick in the top right corner while the car has it fitted.
        var fitted = UIKit.Text(button.SceneObject, "Fitted", new Vector2(row.step - 34f, 0f), new Vector2(22f, 22f), 16f, TextAlignment.MiddleCenter, ColorRgba.White);
        fitted.Text = "\u2713";
        fitted.Bold = true;
        fitted.SceneObject.SetActive(false);
        var option = button.SceneObject.AddComponent<OwnedOption>(o =>
        {
            o.kind = kind;
            o.saveKey = saveKey;
            o.fittedMark = fitted.SceneObject;
        });
        // Builds a new collection with this option at the end, so the options keep the order in
        // which they were created, Off or None first.
        row.options = [.. row.options, option];
        return option;
    }

    private static void NeonButton(OwnedOptionsRow row, string name, string caption, ColorRgba? color, string? saveKey)
    {
        var option = OptionButton(row, name, caption, Zelvo_CustomizationKind.Neon, saveKey);
        // Stays null for Off, which also gets no swatch; its handler is then given no material.
        Material? material = null;
        if (color is { } glow)
        {
            option.color = glow;
            // The shop's underglow in the shop's colour: the same shape on the ground.
            material = new Material("Neon " + caption, glow) { EmissiveColor = glow, ShaderName = "Unlit", Texture = Glow.Value };
            var swatch = UIKit.Rect(option.SceneObject, "Swatch");
            swatch.AnchorMin = new Vector2(0f, 1f);
            swatch.AnchorMax = new Vector2(1f, 1f);
            swatch.Pivot = new Vector2(0.5f, 1f);
            swatch.AnchoredPosition = new Vector2(0f, -8f);
            // The strip is stretched between the button's top corners, so -28 makes it 28 narrower
            // than the button, 14 on each side. It is 6 high and hangs 8 below the top edge.
            swatch.SizeDelta = new Vector2(-28f, 6f);
            UIKit.Round(swatch.SceneObject.AddComponent<Image>(), glow, 3f).RaycastTarget = false;
        }

        var neon = option.SceneObject.AddComponent<Zelvo_UI_Neon>(n => n.material = material);
        // The lookup cannot come back empty, because OptionButton puts the option on the button's
        // own object.
        option.GetComponent<Button>()!.OnClick.AddListener(neon.Upgrade);
    }

    private static void SpoilerButton(OwnedOptionsRow row, string name, string caption, int index, string? saveKey)
    {
        var option = OptionButton(row, name, caption, Zelvo_CustomizationKind.Spoiler, saveKey);
        // The index is stored twice: here on the option for the row, and below on the component
        // that handles the click. Both must be the same.
        option.index = index;
        var spoiler = option.SceneObject.AddComponent<Zelvo_UI_Spoiler>(s => s.index = index);
        option.GetComponent<Button>()!.OnClick.AddListener(spoiler.OnClick);
    }

    private static void SceneButton(SceneObject page, OptionsScreen screen, string name, string caption, Zelvo_UI_SceneSelector.DemoScene scene, Vector2 position, float width)
    {
        var button = OptionsLook.Button(page, name, caption, position, new Vector2(width, 64f), 22f);
        var selector = button.SceneObject.AddComponent<Zelvo_UI_SceneSelector>(s => s.demoScene = scene);
        button.OnClick.AddListener(() =>
        {
            // The menu is closed first, so the screen's own closing steps run before the selector
            // acts on the chosen scene.
            screen.Close();
            selector.OnClick();
        });
    }
}
