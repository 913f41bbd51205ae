namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// The side graphics a car can wear, drawn in code on a transparent ground: racing stripes,
/// flames licking up from the sill, a race number in a roundel and a chequered band. Each is
/// twice as wide as high, u running along the car and v up its flank. Also the soft patch the
/// neon underglow throws on the ground. Each is drawn once and shared by every car built (a car's
/// materials differ, their textures do not): 2.3 MB of pixels a car otherwise.
/// </summary>
public static class DecalTextures
{
    /// <summary>The decals' names, in the order of their indices.</summary>
    public static readonly string[] Names = ["Stripes", "Flames", "Number 07", "Checks"];

    private const int Width = 256;
    private const int Height = 128;

    private static readonly Lazy<ProceduralTexture>[] Drawn =
    [
        new(Stripes),
        new(Flames),
        new(Number),
        new(Checks),
    ];

    private static readonly Lazy<ProceduralTexture> Glow = new(DrawNeonGlow);

    /// <summary>Decal <paramref name="decal"/> (0 stripes, 1 flames, 2 number, 3 checks), drawn on first use and shared.</summary>
    public static ProceduralTexture Build(int decal) => Drawn[decal is >= 0 and < 3 ? decal : 3].Value;

    /// <summary>Bright in the middle, fading out towards a rounded-rectangle edge.</summary>
    public static ProceduralTexture NeonGlow() => Glow.Value;

    private static ProceduralTexture DrawNeonGlow() => new(128, 128, (x, y) =>
    {
        float u = MathF.Abs(((x + 0.5f) / 128f * 2f) - 1f);
        float v = MathF.Abs(((y + 0.5f) / 128f * 2f) - 1f);
        float d = MathF.Pow(MathF.Pow(u, 4f) + MathF.Pow(v, 4f), 0.25f);
        float a = Math.Clamp((1f - d) / 0.55f, 0f, 1f);
        return new ColorRgba(1f, 1f, 1f, a * a * (3f - (2f * a)));
    });

    private static ProceduralTexture Stripes() => new(Width, Height, (x, y) =>
    {
        float v = (y + 0.5f) / Height;
        bool wide = v is > 0.42f and < 0.62f;
        bool thin = v is > 0.28f and < 0.34f;
        return wide || thin ? new ColorRgba(0.97f, 0.97f, 0.97f, 1f) : default;
    });

    private static ProceduralTexture Flames() => new(Width, Height, (x, y) =>
    {
        float u = (x + 0.5f) / Width;
        float v = (y + 0.5f) / Height;
        // Tongues of different heights along the car, each a rounded peak.
        float phase = u * 9f;
        float tongue = 0.5f + (0.5f * MathF.Cos(phase * MathF.PI * 2f));
        float height = 0.25f + (0.55f * MathF.Pow(tongue, 2.2f) * (0.75f + (0.25f * MathF.Sin(phase * 2.3f))));
        if (v > height)
        {
            return default;
        }

        float t = v / height;
        var core = new ColorRgba(1f, 0.93f, 0.35f, 1f);
        var mid = new ColorRgba(1f, 0.5f, 0.08f, 1f);
        var edge = new ColorRgba(0.85f, 0.12f, 0.05f, 1f);
        var color = t < 0.5f ? ColorRgba.Lerp(core, mid, t * 2f) : ColorRgba.Lerp(mid, edge, (t - 0.5f) * 2f);
        return t > 0.9f ? new ColorRgba(0.1f, 0.02f, 0.02f, 1f) : color;
    });

    private static ProceduralTexture Checks() => new(Width, Height, (x, y) =>
    {
        float v = (y + 0.5f) / Height;
        if (v is < 0.3f or > 0.7f)
        {
            return default;
        }

        int cell = Height / 10;
        return (((x / cell) + (y / cell)) & 1) == 0 ? new ColorRgba(0.05f, 0.05f, 0.05f, 1f) : new ColorRgba(0.97f, 0.97f, 0.97f, 1f);
    });

    // Seven-segment digits: a, b, c, d, e, f, g.
    private static readonly bool[][] Segments =
    [
        [true, true, true, true, true, true, false],
        [false, true, true, false, false, false, false],
        [true, true, false, true, true, false, true],
        [true, true, true, true, false, false, true],
        [false, true, true, false, false, true, true],
        [true, false, true, true, false, true, true],
        [true, false, true, true, true, true, true],
        [true, true, true, false, false, false, false],
        [true, true, true, true, true, true, true],
        [true, true, true, true, false, true, true],
    ];

    private static ProceduralTexture Number() => new(Width, Height, (x, y) =>
    {
        // A white roundel in the middle with a thin dark ring and "07" in it.
        float px = x + 0.5f - (Width * 0.5f);
        float py = y + 0.5f - (Height * 0.5f);
        float r = MathF.Sqrt((px * px) + (py * py)) / (Height * 0.47f);
        if (r > 1f)
        {
            return default;
        }

        if (r > 0.9f)
        {
            return new ColorRgba(0.08f, 0.08f, 0.1f, 1f);
        }

        var ink = new ColorRgba(0.08f, 0.08f, 0.1f, 1f);
        var paper = new ColorRgba(0.97f, 0.97f, 0.97f, 1f);
        float digitW = Height * 0.3f, digitH = Height * 0.56f, gap = Height * 0.08f;
        float left = -digitW - (gap * 0.5f);
        if (InDigit(0, px - left, py + (digitH * 0.5f), digitW, digitH) || InDigit(7, px - (gap * 0.5f), py + (digitH * 0.5f), digitW, digitH))
        {
            return ink;
        }

        return paper;
    });

    private static bool InDigit(int digit, float x, float y, float w, float h)
    {
        if (x < 0f || x > w || y < 0f || y > h)
        {
            return false;
        }

        float t = w * 0.2f;
        float half = h * 0.5f;
        var s = Segments[digit];
        // y runs upwards: a is the top bar.
        return (s[0] && y > h - t)
            || (s[1] && x > w - t && y > half)
            || (s[2] && x > w - t && y < half)
            || (s[3] && y < t)
            || (s[4] && x < t && y < half)
            || (s[5] && x < t && y > half)
            || (s[6] && MathF.Abs(y - half) < t * 0.5f);
    }
}
