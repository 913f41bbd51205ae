using System.Numerics;

namespace CrumpleZone.Engine.Mathematics;

/// <summary>A colour with float channels, usually in [0, 1] (emissive colours may exceed 1).</summary>
public struct ColorRgba : IEquatable<ColorRgba>
{
    /// <summary>Red channel, linear.</summary>
    public float R;
    /// <summary>Green channel, linear.</summary>
    public float G;
    /// <summary>Blue channel, linear.</summary>
    public float B;
    /// <summary>Opacity: 0 transparent, 1 opaque. Materials that are not transparent ignore it.</summary>
    public float A;

    /// <summary>A colour from float channels; alpha defaults to opaque.</summary>
    public ColorRgba(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>Opaque white (1, 1, 1).</summary>
    public static ColorRgba White => new(1f, 1f, 1f, 1f);

    /// <summary>Opaque black.</summary>
    public static ColorRgba Black => new(0f, 0f, 0f, 1f);

    /// <summary>Fully transparent black: nothing shows.</summary>
    public static ColorRgba Clear => new(0f, 0f, 0f, 0f);

    /// <summary>Opaque pure red.</summary>
    public static ColorRgba Red => new(1f, 0f, 0f, 1f);

    /// <summary>Opaque pure green.</summary>
    public static ColorRgba Green => new(0f, 1f, 0f, 1f);

    /// <summary>Opaque pure blue.</summary>
    public static ColorRgba Blue => new(0f, 0f, 1f, 1f);

    /// <summary>Opaque warm yellow (1, 0.92, 0.016), not pure (1, 1, 0).</summary>
    public static ColorRgba Yellow => new(1f, 0.92f, 0.016f, 1f);

    /// <summary>Opaque middle grey (0.5).</summary>
    public static ColorRgba Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>A colour from 0–255 channels.</summary>
    public static ColorRgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Blends channel by channel from <paramref name="a"/> at 0 to <paramref name="b"/> at 1; <paramref
    /// name="t"/> is clamped to [0, 1].
    /// </summary>
    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>
    /// Blends channel by channel without clamping <paramref name="t"/>, so it can overshoot either end.
    /// </summary>
    public static ColorRgba LerpUnclamped(ColorRgba a, ColorRgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>The channels as (R, G, B, A), for shaders.</summary>
    public readonly Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>The same colour with another alpha.</summary>
    public readonly ColorRgba WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Scales every channel, alpha included.</summary>
    public static ColorRgba operator *(ColorRgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    /// <summary>Multiplies channel by channel (tinting).</summary>
    public static ColorRgba operator *(ColorRgba a, ColorRgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Equal within the squared-difference tolerance 1e-10 over the four channels.</summary>
    public readonly bool Equals(ColorRgba other)
    {
        float dr = R - other.R, dg = G - other.G, db = B - other.B, da = A - other.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < Mathx.EqualityTolerance;
    }

    /// <summary>Tolerant equality, as <see cref="Equals(ColorRgba)"/>.</summary>
    public override readonly bool Equals(object? obj) => obj is ColorRgba c && Equals(c);

    /// <summary>
    /// Hashes the exact channels. Colours that are only equal within the tolerance can hash apart, so do
    /// not key a dictionary on computed colours.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>Tolerant equality, as <see cref="Equals(ColorRgba)"/>.</summary>
    public static bool operator ==(ColorRgba a, ColorRgba b) => a.Equals(b);

    /// <summary>Tolerant inequality, as <see cref="Equals(ColorRgba)"/>.</summary>
    public static bool operator !=(ColorRgba a, ColorRgba b) => !a.Equals(b);

    /// <summary>"RGBA(r, g, b, a)" with three decimals, for logs.</summary>
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
