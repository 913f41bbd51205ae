namespace CrumpleZone.Engine.UI;

/// <summary>What a <see cref="UIDrawItem"/> asks the renderer to draw.</summary>
public enum UIDrawKind
{
    /// <summary>A filled rectangle (an image), possibly partly filled or textured by sprite name.</summary>
    Rect,

    /// <summary>Text inside a rectangle.</summary>
    Text,
}
