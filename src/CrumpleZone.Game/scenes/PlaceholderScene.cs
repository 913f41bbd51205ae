/*
 * Builds a small stand-alone scene from code: a 3D view and a UI panel that do not depend on each
 * other. Build runs BuildWorld and then BuildPanel, which create their objects through the helpers
 * Solid, Child and Caption and keep no references in the class. After that the scene runs on its
 * components and listeners: the spinner turns one box, the button writes a log line, and the
 * dropdown changes the real quality level.
 */
using CrumpleZone.Game.Content;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The start scene until the garage exists: lit ground and boxes, one of them turning, and a
/// panel with a button, a slider, a dropdown and a label, so screenshots show both the 3D view
/// and the UI, and scripts have a button to click.
/// Kept until the garage lands at build index 0: the program tests click its button and screenshot it.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";
    /// <summary>
    /// The button's scene object carries this name and a click logs ClickedMessage, so a script
    /// that finds the one and waits for the other depends on both strings.
    /// </summary>
    public const string ButtonName = "PlaceholderButton";
    public const string ClickedMessage = "Placeholder button clicked";

    public static void Build(Scene scene)
    {
        BuildWorld();
        BuildPanel();
    }

    private static void BuildWorld()
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 4.5f, -9f);
        // The rotation is worked out from the position, so the position has to be set first.
        // Looking from (0, 4.5, -9) to (0, 0.8, 0) tilts the view down by about 22 degrees.
        camera.Transform.Rotation = Mathx.LookRotation(new Vector3(0f, 0.8f, 0f) - camera.Transform.Position);
        camera.AddComponent<Camera>().ClearColor = new ColorRgba(0.35f, 0.5f, 0.7f);
        camera.Tag = "MainCamera";

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new ColorRgba(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;

        Solid("Ground", PrimitiveMeshes.Plane(40f, 40f), new Vector3(0f, 0f, 0f), new ColorRgba(0.32f, 0.42f, 0.3f));
        // A box's y is its centre, so half its height rests it on the ground: 0.75 for this one
        // and 1.25 for the blue box. The turning box, 1.2 high with its centre at 1.2, floats 0.6
        // above the ground.
        Solid("Red Box", PrimitiveMeshes.Box(new Vector3(1.5f, 1.5f, 1.5f)), new Vector3(-3f, 0.75f, 1f), new ColorRgba(0.8f, 0.2f, 0.15f));
        Solid("Blue Box", PrimitiveMeshes.Box(new Vector3(1f, 2.5f, 1f)), new Vector3(3.2f, 1.25f, 2f), new ColorRgba(0.2f, 0.35f, 0.85f));
        var turning = Solid("Turning Box", PrimitiveMeshes.Box(new Vector3(1.8f, 1.2f, 1.8f)), new Vector3(0f, 1.2f, 0f), new ColorRgba(0.95f, 0.75f, 0.15f));
        // This is only the starting angle; the spinner adds to it every frame, and at its default
        // 45 degrees per second a full turn takes 8 seconds.
        turning.Transform.Rotation = Mathx.Euler(0f, 30f, 0f);
        turning.AddComponent<PlaceholderSpinner>();
    }

    /// <summary>
    /// Makes a visible object only: mesh and renderer, with no collider added. Each call creates
    /// its own material, named after the object, so recolouring one leaves the others alone.
    /// </summary>
    private static SceneObject Solid(string name, Mesh mesh, Vector3 position, ColorRgba color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().SharedMesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
        return obj;
    }

    private static void BuildPanel()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();

        var panel = Child(canvas, "Panel").Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 80f), new Vector2(520f, 420f));
        // The alpha of 0.85 lets a little of the 3D view show through the panel.
        panel.SceneObject.AddComponent<Image>().Color = new ColorRgba(0.08f, 0.09f, 0.12f, 0.85f);

        // The children down to the dropdown hang from the panel's top centre with y growing
        // downwards: the title covers 20 to 80, the button 100 to 180, the slider 210 to 240 and
        // the dropdown 280 to 340 of the panel's 420.
        var title = Child(panel.SceneObject, "Title").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(480f, 60f));
        var titleLabel = title.SceneObject.AddComponent<Label>();
        titleLabel.Text = "CrumpleZone";
        titleLabel.FontSize = 44f;
        titleLabel.Color = ColorRgba.White;

        var button = Child(panel.SceneObject, ButtonName).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(400f, 80f));
        button.SceneObject.AddComponent<Image>().Color = new ColorRgba(0.85f, 0.35f, 0.1f);
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Log.Info(ClickedMessage));
        Caption(button.SceneObject, "Click me", 32f);

        var slider = Child(panel.SceneObject, "PlaceholderSlider").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(400f, 30f));
        slider.SceneObject.AddComponent<Image>().Color = new ColorRgba(0.25f, 0.25f, 0.3f);
        var fill = Child(slider.SceneObject, "Fill");
        fill.SizeDelta = Vector2.Zero;
        fill.SceneObject.AddComponent<Image>().Color = new ColorRgba(0.3f, 0.7f, 0.4f);
        var handle = Child(slider.SceneObject, "Handle");
        handle.SizeDelta = new Vector2(24f, 16f);
        handle.SceneObject.AddComponent<Image>().Color = ColorRgba.White;
        var sliderControl = slider.SceneObject.AddComponent<Slider>();
        sliderControl.FillRect = fill;
        sliderControl.HandleRect = handle;
        // No listener is attached to this slider, so the value only moves the fill and the handle.
        sliderControl.Value = 0.6f;

        var dropdown = Child(panel.SceneObject, "PlaceholderDropdown").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 280f), new Vector2(400f, 60f));
        dropdown.SceneObject.AddComponent<Image>().Color = new ColorRgba(0.2f, 0.2f, 0.24f);
        var dropdownControl = dropdown.SceneObject.AddComponent<Dropdown>();
        // The index of an entry is used directly as the quality level, both when reading the
        // current level and when setting a new one, so these entries must keep the order and
        // number of QualitySettings.Names.
        dropdownControl.Options.AddRange(["Low", "Medium", "High", "Ultra"]);
        dropdownControl.CaptionLabel = Caption(dropdown.SceneObject, "", 28f);
        dropdownControl.CaptionLabel.Color = ColorRgba.White;
        // Shows the level already in force without raising the change event. It comes after the
        // options are filled, so the index has an entry to point at, and RefreshShownValue then
        // puts that entry's text in the caption.
        dropdownControl.SetValueWithoutNotify(QualitySettings.GetQualityLevel());
        dropdownControl.RefreshShownValue();
        dropdownControl.OnValueChanged.AddListener(level =>
        {
            QualitySettings.SetQualityLevel(level);
            // Reads the level back instead of using the argument, so the log names the level
            // actually in force.
            Log.Info($"Quality set to {QualitySettings.Names[QualitySettings.GetQualityLevel()]}");
        });

        // Anchored to the bottom edge instead of the top, so the negative offset lifts it: it ends
        // 16 above the panel's bottom, at 404, and starts at 364, clear of the dropdown.
        var note = Child(panel.SceneObject, "Note").Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(480f, 40f));
        var noteLabel = note.SceneObject.AddComponent<Label>();
        noteLabel.Text = "The garage is on its way.";
        noteLabel.FontSize = 24f;
        noteLabel.Color = new ColorRgba(0.8f, 0.8f, 0.85f);
    }

    /// <summary>
    /// Passing false to SetParent keeps the new object's local transform as it is relative to the
    /// parent. The returned UIRect is what callers go on to place, stretch or size.
    /// </summary>
    private static UIRect Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<UIRect>();
    }

    /// <summary>
    /// The text sits in a child object stretched over the whole parent, so it follows the control's
    /// size. The label is returned because the dropdown needs it as its CaptionLabel; the button
    /// ignores it.
    /// </summary>
    private static Label Caption(SceneObject parent, string text, float size)
    {
        var rect = Child(parent, "Text").Stretch();
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }
}
