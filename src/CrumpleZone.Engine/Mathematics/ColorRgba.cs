using System.Numerics;

namespace CrumpleZone.Engine.Mathematics;

/// <summary>A colour with float channels, usually in [0, 1] (emissive colours may exceed 1).</summary>
public struct ColorRgba : IEquatable<ColorRgba>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public ColorRgba(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static ColorRgba White => new(1f, 1f, 1f, 1f);

    public static ColorRgba Black => new(0f, 0f, 0f, 1f);

    public static ColorRgba Clear => new(0f, 0f, 0f, 0f);

    public static ColorRgba Red => new(1f, 0f, 0f, 1f);

    public static ColorRgba Green => new(0f, 1f, 0f, 1f);

    public static ColorRgba Blue => new(0f, 0f, 1f, 1f);

    public static ColorRgba Yellow => new(1f, 0.92f, 0.016f, 1f);

    public static ColorRgba Gray => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>A colour from 0–255 channels.</summary>
    public static ColorRgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    public static ColorRgba LerpUnclamped(ColorRgba a, ColorRgba b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public readonly ColorRgba WithAlpha(float alpha) => new(R, G, B, alpha);

    public static ColorRgba operator *(ColorRgba c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    public static ColorRgba operator *(ColorRgba a, ColorRgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Equal within the squared-difference tolerance 1e-10 over the four channels.</summary>
    public readonly bool Equals(ColorRgba other)
    {
        float dr = R - other.R, dg = G - other.G, db = B - other.B, da = A - other.A;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < Mathx.EqualityTolerance;
    }

    public override readonly bool Equals(object? obj) => obj is ColorRgba c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public static bool operator ==(ColorRgba a, ColorRgba b) => a.Equals(b);

    public static bool operator !=(ColorRgba a, ColorRgba b) => !a.Equals(b);

    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
}
