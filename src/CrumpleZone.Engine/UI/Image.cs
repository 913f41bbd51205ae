using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.UI;

/// <summary>A coloured rectangle, optionally textured by sprite name, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    /// <summary>0..1; below 1 only that share is drawn, as <see cref="FillMethod"/> says.</summary>
    public float FillAmount = 1f;

    /// <summary>Which way a partial fill is drawn; see <see cref="FillMethod"/>.</summary>
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>A texture the renderer looks up by name; none draws a plain rectangle.</summary>
    public string? SpriteName;

    /// <summary>Radius of the rounded corners in reference units, scaled with the canvas; 0 keeps them square. Hit testing still uses the whole rect.</summary>
    public float CornerRadius;

    /// <summary>
    /// Degrees the rectangle is turned clockwise on screen about its centre (0 by default). A turned
    /// image is drawn whole and square-cornered; hit testing still uses the unturned rect.
    /// </summary>
    public float Rotation;

    internal override UIDrawItem ToDrawItem(ScreenRect rect, ColorRgba color, float scale) =>
        new(UIDrawKind.Rect, rect, color, null, 0f, TextAlignment.MiddleCenter, Math.Clamp(FillAmount, 0f, 1f), FillMethod, SpriteName, this, CornerRadius * scale, Rotation);
}
