namespace CrumpleZone.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A filled rectangle (an image), possibly partly filled or textured by sprite name.</summary>
    Rect,

    /// <summary>Text inside a rectangle.</summary>
    Text,
}
