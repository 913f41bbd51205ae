using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// Text in its rect. The font size is in reference units, scaled with the canvas. Labels do not
/// catch the pointer unless <see cref="Graphic.RaycastTarget"/> is turned on, so a caption never
/// steals the press from the button under it.
/// </summary>
public sealed class Label : Graphic
{
    public string Text = "";

    public float FontSize = 28f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    /// <summary>Drawn in the bold face where the renderer has one (the regular face otherwise).</summary>
    public bool Bold;

    public Label()
    {
        RaycastTarget = false;
        Color = ColorRgba.Black;
    }

    internal override UIDrawItem ToDrawItem(ScreenRect rect, ColorRgba color, float scale) =>
        new(UIDrawKind.Text, rect, color, Text, FontSize * scale, Alignment, 1f, FillMethod.Horizontal, null, this);
}
