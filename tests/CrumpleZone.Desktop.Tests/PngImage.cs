/*
 * Copies a picture's pixels into a managed array, so that tests can compare colours after raylib's
 * own image has been released. Load is the only way to get an instance, and Rgb then reads from
 * the copy.
 */
using Raylib_cs;

namespace CrumpleZone.Desktop.Tests;

/// <summary>A screenshot read back through raylib's own image loader, the one the game writes them with.</summary>
internal sealed class PngImage
{
    /// <summary>
    /// Rows lie one after another: at width 1280, pixel (2, 1) is at index 1282. An x of Width or
    /// more would land in a later row.
    /// </summary>
    private readonly int[] _rgb;

    private PngImage(int width, int height, int[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel as 0xRRGGBB.</summary>
    public int Rgb(int x, int y) => _rgb[(y * Width) + x];

    public static PngImage Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("no image to read", path);
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        // raylib reports a failed load as an empty image, not an exception.
        if (image.Width <= 0 || image.Height <= 0)
        {
            throw new InvalidDataException($"{path} is not an image raylib can read");
        }

        try
        {
            var rgb = new int[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Alpha is dropped: 255, 128, 0 packs to 0xFF8000.
                    rgb[(y * image.Width) + x] = (c.R << 16) | (c.G << 8) | c.B;
                }
            }

            return new PngImage(image.Width, image.Height, rgb);
        }
        finally
        {
            // The pixels are native memory, which the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }
}
