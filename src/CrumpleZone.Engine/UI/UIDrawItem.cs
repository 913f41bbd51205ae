using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// One thing to draw, in window pixels. <see cref="Color"/> is final (tints and group alpha applied);
/// <see cref="FontSize"/> is in pixels. Rect items with a fill below 1 draw only
/// <see cref="FilledRect"/> (Horizontal, Vertical) or a clockwise pie from the top (Radial360).
/// <see cref="CornerRadius"/> rounds the corners of a rect item, in pixels (0 for square corners);
/// <see cref="Rotation"/> turns a rect item clockwise about its centre, in degrees.
/// </summary>
public readonly record struct UIDrawItem(
    UIDrawKind Kind,
    ScreenRect Rect,
    ColorRgba Color,
    string? Text,
    float FontSize,
    TextAlignment Alignment,
    float FillAmount,
    FillMethod FillMethod,
    string? SpriteName,
    Graphic Source,
    float CornerRadius = 0f,
    float Rotation = 0f)
{
    /// <summary>The part of <see cref="Rect"/> a horizontal or vertical fill covers (the whole rect otherwise).</summary>
    public ScreenRect FilledRect => FillAmount >= 1f || Kind != UIDrawKind.Rect
        ? Rect
        : FillMethod switch
        {
            FillMethod.Horizontal => Rect with { Width = Rect.Width * FillAmount },
            FillMethod.Vertical => new ScreenRect(Rect.X, Rect.Bottom - (Rect.Height * FillAmount), Rect.Width, Rect.Height * FillAmount),
            _ => Rect,
        };
}
