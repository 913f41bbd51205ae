namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The options screen's look, the garage's in a pause menu: dark rounded panels, bold white
/// captions, orange for the focus and the page shown.
/// </summary>
internal static class OptionsLook
{
    public const float PanelWidth = 1640f;
    public const float PanelHeight = 980f;

    public static readonly ColorRgba PanelColor = new(0.05f, 0.055f, 0.07f, 1f);
    public static readonly ColorRgba ButtonColor = new(0.17f, 0.18f, 0.22f, 1f);
    public static readonly ColorRgba HoverColor = new(0.27f, 0.29f, 0.35f, 1f);
    public static readonly ColorRgba Accent = new(0.96f, 0.45f, 0.1f, 1f);
    public static readonly ColorRgba PressedColor = new(0.7f, 0.3f, 0.06f, 1f);
    public static readonly ColorRgba TabOn = new(0.42f, 0.22f, 0.09f, 1f);
    public static readonly ColorRgba Muted = new(0.62f, 0.65f, 0.72f, 1f);
    public static readonly ColorRgba TrackColor = new(0.16f, 0.17f, 0.2f, 1f);

    /// <summary>Tints for a control drawn white: dark at rest, lighter under the pointer, orange with the focus.</summary>
    public static ColorBlock Tints => new(ButtonColor, HoverColor, PressedColor, Accent, new ColorRgba(0.11f, 0.11f, 0.13f, 0.7f), 1f, 0.08f);

    public static Label Heading(SceneObject parent, string text, Vector2 position, float width)
    {
        var label = UIKit.Text(parent, text + " Heading", position, new Vector2(width, 34f), 22f, TextAlignment.MiddleLeft, Muted);
        label.Text = text;
        label.Bold = true;
        return label;
    }

    /// <summary>A rounded button with a bold caption, tinted by <see cref="Tints"/>.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, float fontSize)
    {
        var button = UIKit.Button(parent, name, caption, position, size, ColorRgba.White, fontSize);
        button.Colors = Tints;
        return button;
    }

    /// <summary>A page filling the panel, hidden until its tab is chosen.</summary>
    public static SceneObject Page(SceneObject panel, string name) => UIKit.Rect(panel, name).Stretch().SceneObject;

    /// <summary>A rounded dropdown showing its choice on the left and a hint that Left / Right change it.</summary>
    public static Dropdown Dropdown(SceneObject parent, string name, Vector2 position, Vector2 size, IEnumerable<string> options)
    {
        var rect = UIKit.Rect(parent, name).Place(Vector2.Zero, Vector2.Zero, position, size);
        UIKit.Round(rect.SceneObject.AddComponent<Image>(), ColorRgba.White, 12f);
        var dropdown = rect.SceneObject.AddComponent<Dropdown>();
        dropdown.Colors = Tints;
        dropdown.Options.AddRange(options);
        dropdown.ItemHeight = 56f;
        dropdown.ItemFontSize = 24f;
        dropdown.CurrentItemColor = PressedColor;
        var caption = UIKit.Text(rect.SceneObject, "Caption", new Vector2(22f, 0f), new Vector2(size.X - 110f, size.Y), 24f, TextAlignment.MiddleLeft, ColorRgba.White);
        caption.Bold = true;
        dropdown.CaptionLabel = caption;
        UIKit.Text(rect.SceneObject, "Arrows", new Vector2(size.X - 84f, 0f), new Vector2(64f, size.Y), 24f, TextAlignment.MiddleRight, Muted).Text = "< >";
        return dropdown;
    }
}
