using System.Collections.Concurrent;

namespace CrumpleZone.Game.Content.Vehicles;

/// <summary>
/// Pictures drawn in code for a car's fittings: the printed face of a number plate (a border, a
/// blue band and the registration in a blocky type), and the insides of the lamps (the bright
/// reflector bowls of a headlamp, the cells of a tail lamp). A lamp's picture is grey, tinted by
/// its lens; its alpha marks where the bulbs glow when the lamp is lit. Drawn once and shared.
/// </summary>
public static class DetailTextures
{
    private const int PlateWidth = 256;
    private const int PlateHeight = 64;
    private const int GlyphScale = 4;

    // The type: five columns by seven rows a character, a row a string, '#' inked.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
    };

    private static readonly ConcurrentDictionary<string, ProceduralTexture> Plates = new();
    private static readonly Lazy<ProceduralTexture> Head = new(DrawHeadlamp);
    private static readonly Lazy<ProceduralTexture> Tail = new(DrawTailLamp);

    /// <summary>The face of a plate reading <paramref name="registration"/> (letters and digits the type has; anything else is a gap).</summary>
    public static ProceduralTexture Plate(string registration)
    {
        ArgumentNullException.ThrowIfNull(registration);
        return Plates.GetOrAdd(registration, DrawPlate);
    }

    /// <summary>The inside of a headlamp: two reflector bowls with a bulb in each, in a dark housing.</summary>
    public static ProceduralTexture Headlamp() => Head.Value;

    /// <summary>The inside of a tail lamp: a row of cells with ridged reflectors.</summary>
    public static ProceduralTexture TailLamp() => Tail.Value;

    private static ProceduralTexture DrawPlate(string text)
    {
        var ink = new ColorRgba(0.03f, 0.03f, 0.04f, 1f);
        var paper = new ColorRgba(0.96f, 0.96f, 0.93f, 1f);
        var band = new ColorRgba(0.05f, 0.16f, 0.6f, 1f);
        var pixels = new ColorRgba[PlateWidth * PlateHeight];
        Array.Fill(pixels, paper);
        const int bandWidth = 22, border = 3;
        for (int y = 0; y < PlateHeight; y++)
        {
            for (int x = 0; x < PlateWidth; x++)
            {
                bool edge = x < border || y < border || x >= PlateWidth - border || y >= PlateHeight - border;
                pixels[(y * PlateWidth) + x] = edge ? ink : x < bandWidth ? band : paper;
            }
        }

        int advance = 6 * GlyphScale;
        int textWidth = (text.Length * advance) - GlyphScale;
        int left = bandWidth + ((PlateWidth - bandWidth - textWidth) / 2);
        int top = (PlateHeight + (7 * GlyphScale)) / 2;
        for (int c = 0; c < text.Length; c++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[c]), out var rows))
            {
                continue;
            }

            for (int row = 0; row < 7; row++)
            {
                for (int col = 0; col < 5; col++)
                {
                    if (rows[row][col] != '#')
                    {
                        continue;
                    }

                    for (int dy = 0; dy < GlyphScale; dy++)
                    {
                        for (int dx = 0; dx < GlyphScale; dx++)
                        {
                            int x = left + (c * advance) + (col * GlyphScale) + dx;
                            int y = top - (row * GlyphScale) - dy - 1;
                            if (x >= 0 && x < PlateWidth && y >= 0 && y < PlateHeight)
                            {
                                pixels[(y * PlateWidth) + x] = ink;
                            }
                        }
                    }
                }
            }
        }

        return new ProceduralTexture(PlateWidth, PlateHeight, (x, y) => pixels[(y * PlateWidth) + x]);
    }

    private static ProceduralTexture DrawHeadlamp() => new(128, 64, (x, y) =>
    {
        float u = (x + 0.5f) / 128f, v = (y + 0.5f) / 64f;

        // Two bowls side by side, the outer one a little larger; across the lens 2:1.
        float best = float.MaxValue, radius = 1f;
        foreach (var (cx, r) in (ReadOnlySpan<(float, float)>)[(0.3f, 0.2f), (0.7f, 0.17f)])
        {
            float dx = (u - cx) * 2f, dy = v - 0.5f;
            float d = MathF.Sqrt((dx * dx) + (dy * dy));
            if (d / r < best / radius)
            {
                best = d;
                radius = r;
            }
        }

        float t = best / (radius * 2f);
        if (t > 1f)
        {
            return new ColorRgba(0.22f, 0.22f, 0.24f, 0.15f);
        }

        // Bright at the bulb, rings of reflector out to a dark chrome rim.
        float bulb = 1f - SmoothStep(0.08f, 0.2f, t);
        float rings = 0.7f + (0.2f * MathF.Cos(t * 40f));
        float rim = SmoothStep(0.85f, 1f, t);
        float k = ((rings * (1f - rim)) + (0.35f * rim)) + (0.3f * bulb);
        return new ColorRgba(MathF.Min(1f, k), MathF.Min(1f, k), MathF.Min(1f, k * 1.03f), 0.35f + (0.65f * MathF.Max(bulb, 1f - t)));
    });

    private static ProceduralTexture DrawTailLamp() => new(128, 64, (x, y) =>
    {
        float u = (x + 0.5f) / 128f, v = (y + 0.5f) / 64f;

        // Three cells across, each with fine horizontal ridges and a dark seam between.
        float cell = (u * 3f) - MathF.Floor(u * 3f);
        float seam = MathF.Min(cell, 1f - cell) < 0.05f || v < 0.06f || v > 0.94f ? 1f : 0f;
        float ridge = 0.8f + (0.2f * MathF.Abs(MathF.Sin(v * 40f)));
        float k = seam > 0f ? 0.35f : ridge;
        return new ColorRgba(k, k, k, seam > 0f ? 0.3f : 1f);
    });

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
