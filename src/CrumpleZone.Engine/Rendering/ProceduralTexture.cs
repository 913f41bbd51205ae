using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.Rendering;

/// <summary>A texture made in code, as a grid of pixels (row 0 is the bottom row, like UV v = 0).</summary>
public sealed class ProceduralTexture : EngineObject
{
    private readonly ColorRgba[] _pixels;

    /// <summary>A transparent black texture of at least 1 by 1 pixels.</summary>
    public ProceduralTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _pixels = new ColorRgba[width * height];
    }

    /// <summary>A texture whose pixel (x, y) is <paramref name="pixel"/>(x, y).</summary>
    public ProceduralTexture(int width, int height, Func<int, int, ColorRgba> pixel)
        : this(width, height)
    {
        ArgumentNullException.ThrowIfNull(pixel);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                _pixels[(y * width) + x] = pixel(x, y);
            }
        }
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Grows on every pixel change so that the GPU copy can follow.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels row by row, bottom row first, without a copy.</summary>
    public ReadOnlySpan<ColorRgba> Pixels => _pixels;

    /// <summary>The pixel at (x, y); coordinates outside the texture are clamped to its edge.</summary>
    public ColorRgba GetPixel(int x, int y) => _pixels[(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];

    /// <summary>
    /// Sets one pixel and bumps <see cref="Version"/>; coordinates outside the texture throw.
    /// </summary>
    public void SetPixel(int x, int y, ColorRgba color)
    {
        _pixels[(y * Width) + x] = color;
        Version++;
    }

    /// <summary>A checker board of <paramref name="cells"/> by <paramref name="cells"/> squares.</summary>
    public static ProceduralTexture Checker(int size, int cells, ColorRgba a, ColorRgba b)
    {
        int cell = Math.Max(1, size / Math.Max(1, cells));
        return new ProceduralTexture(size, size, (x, y) => (((x / cell) + (y / cell)) & 1) == 0 ? a : b);
    }

    /// <summary>Value noise between two colours, the same for the same seed.</summary>
    public static ProceduralTexture Noise(int size, int seed, ColorRgba a, ColorRgba b)
    {
        var random = new Random(seed);
        var t = new ProceduralTexture(size, size);
        for (int i = 0; i < t._pixels.Length; i++)
        {
            t._pixels[i] = ColorRgba.Lerp(a, b, (float)random.NextDouble());
        }

        return t;
    }
}
