using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// Text in its rect. The font size is in reference units, scaled with the canvas. Labels do not
/// catch the pointer unless <see cref="Graphic.RaycastTarget"/> is turned on, so a caption never
/// steals the press from the button under it.
/// </summary>
public sealed class Label : Graphic
{
    /// <summary>The text shown, drawn in <see cref="Graphic.Color"/>; empty shows nothing.</summary>
    public string Text = "";

    /// <summary>Text height in reference units, scaled with the canvas.</summary>
    public float FontSize = 28f;

    /// <summary>Where the text sits inside the rect.</summary>
    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    /// <summary>Drawn in the bold face where the renderer has one (the regular face otherwise).</summary>
    public bool Bold;

    /// <summary>A black label that lets the pointer through.</summary>
    public Label()
    {
        RaycastTarget = false;
        Color = ColorRgba.Black;
    }

    internal override UIDrawItem ToDrawItem(ScreenRect rect, ColorRgba color, float scale) =>
        new(UIDrawKind.Text, rect, color, Text, FontSize * scale, Alignment, 1f, FillMethod.Horizontal, null, this);
}
