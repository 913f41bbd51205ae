namespace CrumpleZone.Engine.Physics;

/// <summary>
/// Tyre grip against slip, as a multiple of the load: it rises to its peak (<see cref="ExtremumValue"/>
/// at <see cref="ExtremumSlip"/>) and falls to a sliding value (<see cref="AsymptoteValue"/> from
/// <see cref="AsymptoteSlip"/> on). <see cref="Stiffness"/> scales the whole curve (wet roads, ice).
/// </summary>
public struct WheelFrictionCurve
{
    /// <summary>Slip at which grip peaks; below it grip rises from zero.</summary>
    public float ExtremumSlip;
    /// <summary>Peak grip as a multiple of the wheel's load.</summary>
    public float ExtremumValue;
    /// <summary>
    /// Slip from which the tyre slides with the grip <see cref="AsymptoteValue"/>; between the two slips
    /// grip eases from peak to sliding.
    /// </summary>
    public float AsymptoteSlip;
    /// <summary>Sliding grip as a multiple of the load, usually below the peak.</summary>
    public float AsymptoteValue;
    /// <summary>
    /// Multiplies the whole curve: 1 for a dry road, lower for wet or icy ground. Driving aids and ground
    /// materials change this, not the shape.
    /// </summary>
    public float Stiffness;

    /// <summary>A curve from its two points; stiffness defaults to 1.</summary>
    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Along the rolling direction; slip is the spin speed minus ground speed over ground speed.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f);

    /// <summary>Across the tyre; slip is the sideways speed over the rolling speed.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>The peak grip, stiffness included.</summary>
    public readonly float Peak => ExtremumValue * Stiffness;

    /// <summary>Grip multiple at <paramref name="slip"/> (its sign is ignored).</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (s <= ExtremumSlip)
        {
            float t = ExtremumSlip > 0f ? s / ExtremumSlip : 1f;
            value = ExtremumValue * t * (2f - t);
        }
        else if (s < AsymptoteSlip)
        {
            float t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            t = t * t * (3f - (2f * t));
            value = ExtremumValue + ((AsymptoteValue - ExtremumValue) * t);
        }
        else
        {
            value = AsymptoteValue;
        }

        return value * Stiffness;
    }
}
