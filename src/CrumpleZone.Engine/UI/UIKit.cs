using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// The few pieces every screen built in code is made of: a named rect under a parent, a label
/// placed in one, a button with a caption, and a coloured, rounded image. Positions and sizes are
/// reference units from a corner of the parent (the top left unless said otherwise); each screen
/// keeps its own colours and sizes and passes them in.
/// </summary>
public static class UIKit
{
    /// <summary>A new object named <paramref name="name"/> under <paramref name="parent"/>, carrying a rect to place.</summary>
    public static UIRect Rect(SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj.AddComponent<UIRect>();
    }

    /// <summary>A label of <paramref name="color"/> in a rect at <paramref name="position"/> from the parent's top left.</summary>
    public static Label Text(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment, ColorRgba color)
    {
        var label = Rect(parent, name).Place(Vector2.Zero, Vector2.Zero, position, size).SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }

    /// <summary>
    /// A button: an image of <paramref name="color"/> with corners rounded by
    /// <paramref name="cornerRadius"/>, and a white caption filling it (bold unless
    /// <paramref name="boldCaption"/> is false) on a child named "Text". <paramref name="corner"/>
    /// is the corner of the parent it hangs from, and its own corner placed there: (0, 0) the top
    /// left, (1, 0) the top right, and so on.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, ColorRgba color, float fontSize,
        float cornerRadius = 12f, bool boldCaption = true, Vector2 corner = default)
    {
        var rect = Rect(parent, name).Place(corner, corner, position, size);
        Round(rect.SceneObject.AddComponent<Image>(), color, cornerRadius);
        var button = rect.SceneObject.AddComponent<Button>();
        var label = Rect(rect.SceneObject, "Text").Stretch().SceneObject.AddComponent<Label>();
        label.Text = caption;
        label.FontSize = fontSize;
        label.Color = ColorRgba.White;
        label.Bold = boldCaption;
        return button;
    }

    /// <summary>Colours <paramref name="image"/> and rounds its corners by <paramref name="radius"/> reference units; returns it.</summary>
    public static Image Round(Image image, ColorRgba color, float radius)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }
}
