namespace CrumpleZone.Engine.UI;

/// <summary>Space kept free inside a layout group's edges, in reference units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    /// <summary>The same space on all four edges.</summary>
    public static Padding All(float value) => new(value, value, value, value);
}
