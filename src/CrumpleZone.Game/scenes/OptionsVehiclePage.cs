using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.UI;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The vehicle page: the gear lever (D, N, R, P), the gearbox mode, neon and spoiler on the left;
/// picture quality, sound, the scene buttons and the credits on the right.
/// </summary>
internal static class OptionsVehiclePage
{
    public const string GearSliderName = "GearSlider";
    public const string GearboxDropdownName = "GearboxDropdown";
    public const string QualityDropdownName = "QualityDropdown";
    public const string SoundDropdownName = "SoundDropdown";

    private const float Left = 48f;
    private const float Right = 872f;
    private const float Width = 720f;

    private static readonly (string Name, ColorRgba Color)[] Neons =
    [
        ("Blue", new ColorRgba(0.15f, 0.45f, 1f)),
        ("Pink", new ColorRgba(1f, 0.2f, 0.75f)),
        ("Green", new ColorRgba(0.2f, 1f, 0.4f)),
        ("Amber", new ColorRgba(1f, 0.6f, 0.1f)),
    ];

    // The underglow's shape: bright in the middle, fading out towards a rounded-rectangle edge.
    private static readonly Lazy<ProceduralTexture> Glow = new(() => new ProceduralTexture(128, 128, (x, y) =>
    {
        float u = MathF.Abs(((x + 0.5f) / 128f * 2f) - 1f);
        float v = MathF.Abs(((y + 0.5f) / 128f * 2f) - 1f);
        float d = MathF.Pow(MathF.Pow(u, 4f) + MathF.Pow(v, 4f), 0.25f);
        float a = Math.Clamp((1f - d) / 0.55f, 0f, 1f);
        return new ColorRgba(1f, 1f, 1f, a * a * (3f - (2f * a)));
    }));

    public static void Build(SceneObject page, OptionsScreen screen)
    {
        GearLever(page);

        OptionsLook.Heading(page, "GEARBOX", new Vector2(Left, 300f), Width);
        var gearbox = OptionsLook.Dropdown(page, GearboxDropdownName, new Vector2(Left, 342f), new Vector2(Width, 64f), ["Automatic", "Automatic (D-N-R-P)", "Manual"]);
        var setGearbox = gearbox.SceneObject.AddComponent<Zelvo_UI_SetGearbox>();
        gearbox.OnValueChanged.AddListener(setGearbox.GetGearbox);

        OptionsLook.Heading(page, "NEON", new Vector2(Left, 440f), Width);
        float neonWidth = (Width - 40f) / 5f;
        NeonButton(page, "NeonOff", "Off", null, new Vector2(Left, 482f), neonWidth);
        for (int i = 0; i < Neons.Length; i++)
        {
            var (name, color) = Neons[i];
            var material = new Material("Neon " + name, color) { EmissiveColor = color, ShaderName = "Unlit", Texture = Glow.Value };
            NeonButton(page, "Neon" + name, name, material, new Vector2(Left + ((i + 1) * (neonWidth + 10f)), 482f), neonWidth);
        }

        OptionsLook.Heading(page, "SPOILER", new Vector2(Left, 580f), Width);
        float spoilerWidth = (Width - 20f) / 3f;
        string[] spoilers = ["None", "Spoiler 1", "Spoiler 2"];
        for (int i = 0; i < spoilers.Length; i++)
        {
            var button = OptionsLook.Button(page, "Spoiler" + (i - 1 < 0 ? "None" : i.ToString(System.Globalization.CultureInfo.InvariantCulture)), spoilers[i], new Vector2(Left + (i * (spoilerWidth + 10f)), 622f), new Vector2(spoilerWidth, 64f), 24f);
            int index = i - 1;
            var spoiler = button.SceneObject.AddComponent<Zelvo_UI_Spoiler>(s => s.index = index);
            button.OnClick.AddListener(spoiler.OnClick);
        }

        UIKit.Text(page, "Fit Note", new Vector2(Left, 700f), new Vector2(Width, 30f), 20f, TextAlignment.MiddleLeft, OptionsLook.Muted).Text =
            "Neon and spoilers fit the cars built for them.";

        OptionsLook.Heading(page, "PICTURE QUALITY", new Vector2(Right, 130f), Width);
        var quality = OptionsLook.Dropdown(page, QualityDropdownName, new Vector2(Right, 172f), new Vector2(Width, 64f), QualitySettings.Names);
        var setQuality = quality.SceneObject.AddComponent<Zelvo_UI_SetQuality>();
        quality.OnValueChanged.AddListener(_ => setQuality.SetQualityLevel(quality));

        OptionsLook.Heading(page, "SOUND", new Vector2(Right, 270f), Width);
        var sound = OptionsLook.Dropdown(page, SoundDropdownName, new Vector2(Right, 312f), new Vector2(Width, 64f), ["On", "Off"]);
        var setAudio = sound.SceneObject.AddComponent<Zelvo_UI_SetAudio>();
        sound.OnValueChanged.AddListener(_ => setAudio.SetAudio(sound));

        OptionsLook.Heading(page, "DRIVE IN", new Vector2(Right, 410f), Width);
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
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        UIKit.Round(fill.SceneObject.AddComponent<Image>(), OptionsLook.TabOn, 22f).RaycastTarget = false;
        var handle = UIKit.Rect(track, "Handle");
        handle.SizeDelta = new Vector2(60f, 0f);
        UIKit.Round(handle.SceneObject.AddComponent<Image>(), OptionsLook.Accent, 22f).RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 3f;
        slider.WholeNumbers = true;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Colors = OptionsLook.Tints with { NormalColor = OptionsLook.TrackColor };
        slider.SetValueWithoutNotify(0f);
        track.AddComponent<Zelvo_UI_DashboardSlider>(d => d.slider = slider);

        string[] letters = ["D", "N", "R", "P"];
        float span = Width - 60f;
        for (int i = 0; i < letters.Length; i++)
        {
            float x = Left + 30f + (span * i / 3f) - 30f;
            var letter = UIKit.Text(page, "Gear " + letters[i], new Vector2(x, 228f), new Vector2(60f, 40f), 28f, TextAlignment.MiddleCenter, ColorRgba.White);
            letter.Text = letters[i];
            letter.Bold = true;
        }
    }

    private static void NeonButton(SceneObject page, string name, string caption, Material? material, Vector2 position, float width)
    {
        var button = OptionsLook.Button(page, name, caption, position, new Vector2(width, 64f), 22f);
        if (material is not null)
        {
            var swatch = UIKit.Rect(button.SceneObject, "Swatch");
            swatch.AnchorMin = new Vector2(0f, 1f);
            swatch.AnchorMax = new Vector2(1f, 1f);
            swatch.Pivot = new Vector2(0.5f, 1f);
            swatch.AnchoredPosition = new Vector2(0f, -8f);
            swatch.SizeDelta = new Vector2(-28f, 6f);
            var image = UIKit.Round(swatch.SceneObject.AddComponent<Image>(), material.BaseColor, 3f);
            image.RaycastTarget = false;
        }

        var neon = button.SceneObject.AddComponent<Zelvo_UI_Neon>(n => n.material = material);
        button.OnClick.AddListener(neon.Upgrade);
    }

    private static void SceneButton(SceneObject page, OptionsScreen screen, string name, string caption, Zelvo_UI_SceneSelector.DemoScene scene, Vector2 position, float width)
    {
        var button = OptionsLook.Button(page, name, caption, position, new Vector2(width, 64f), 22f);
        var selector = button.SceneObject.AddComponent<Zelvo_UI_SceneSelector>(s => s.demoScene = scene);
        button.OnClick.AddListener(() =>
        {
            screen.Close();
            selector.OnClick();
        });
    }
}
