using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.UI;

/// <summary>The tints of a selectable's target graphic per state, multiplied by <see cref="ColorMultiplier"/>, faded over <see cref="FadeDuration"/> real seconds.</summary>
public record struct ColorBlock(
    ColorRgba NormalColor,
    ColorRgba HighlightedColor,
    ColorRgba PressedColor,
    ColorRgba SelectedColor,
    ColorRgba DisabledColor,
    float ColorMultiplier,
    float FadeDuration)
{
    /// <summary>
    /// White when normal, slightly darker when highlighted or selected, darker when pressed and half
    /// transparent when disabled, fading over 0.1 s.
    /// </summary>
    public static ColorBlock Default => new(
        ColorRgba.White,
        new ColorRgba(0.96f, 0.96f, 0.96f),
        new ColorRgba(0.78f, 0.78f, 0.78f),
        new ColorRgba(0.96f, 0.96f, 0.96f),
        new ColorRgba(0.78f, 0.78f, 0.78f, 0.5f),
        1f,
        0.1f);

    /// <summary>The tint for a state, before <see cref="ColorMultiplier"/>.</summary>
    public readonly ColorRgba ColorFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}
