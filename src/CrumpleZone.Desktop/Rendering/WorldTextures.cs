using CrumpleZone.Engine.Rendering;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The detail patterns laid over world surfaces in world space, made in code at start-up: tileable
/// grey-scale grain that multiplies the material's colour, with a paint mask in alpha (the road
/// lines on asphalt, the slab joints on concrete). Each is sampled twice at unrelated scales by
/// the shader, so a tile does not read as repeating.
/// </summary>
internal sealed unsafe class WorldTextures : IDisposable
{
    private const int Size = 256;

    private readonly Texture2D _asphalt;
    private readonly Texture2D _concrete;
    private readonly Texture2D _grass;
    private readonly Texture2D _dirt;
    private readonly Texture2D _flat;

    public WorldTextures()
    {
        _asphalt = Make(Asphalt);
        _concrete = Make(Concrete);
        _grass = Make(Grass);
        _dirt = Make(Dirt);
        _flat = Make((_, _) => (0.87f, 0f));
    }

    /// <summary>The pattern for a surface kind; a flat mid grey for kinds that have none.</summary>
    public Texture2D For(int kind) => kind switch
    {
        (int)SurfaceKind.Asphalt => _asphalt,
        (int)SurfaceKind.Concrete => _concrete,
        (int)SurfaceKind.Grass => _grass,
        (int)SurfaceKind.Dirt => _dirt,
        LitShaderSource.KindTerrain => _grass,
        _ => _flat,
    };

    public void Dispose()
    {
        Raylib.UnloadTexture(_asphalt);
        Raylib.UnloadTexture(_concrete);
        Raylib.UnloadTexture(_grass);
        Raylib.UnloadTexture(_dirt);
        Raylib.UnloadTexture(_flat);
    }

    private static Texture2D Make(Func<float, float, (float Grey, float Mask)> pixel)
    {
        var image = Raylib.GenImageColor(Size, Size, Color.White);
        var pixels = new Span<Color>(image.Data, Size * Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var (grey, mask) = pixel(x / (float)Size, y / (float)Size);
                byte g = (byte)(Math.Clamp(grey, 0f, 1f) * 255f + 0.5f);
                pixels[(y * Size) + x] = new Color(g, g, g, (byte)(Math.Clamp(mask, 0f, 1f) * 255f + 0.5f));
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        // Mipmapped but with the nearest level only: software GL pays dearly for blending two levels.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    // Fine grain with light aggregate flecks and dark pits; a dashed lane line along v at u = 0.5.
    private static (float, float) Asphalt(float u, float v)
    {
        float grain = Fbm(u * 64f, v * 64f, 64, 3);
        float fleck = Hash((int)(u * Size), (int)(v * Size), 11);
        float grey = 0.78f + (grain - 0.5f) * 0.25f;
        if (fleck > 0.93f)
        {
            grey += 0.22f;
        }
        else if (fleck < 0.05f)
        {
            grey -= 0.25f;
        }

        float wear = Fbm(u * 8f, v * 8f, 8, 17);
        bool line = MathF.Abs(u - 0.5f) < 0.009f && (v % 0.5f) < 0.3f;
        float mask = line ? MathF.Max(0f, 0.92f - (wear * 0.35f) - (fleck * 0.1f)) : 0f;
        return (grey, mask);
    }

    // Slab joints at the tile's edges and middle, soft stains and a faint trowel grain.
    private static (float, float) Concrete(float u, float v)
    {
        float grain = Fbm(u * 48f, v * 48f, 48, 5);
        float stain = Fbm(u * 4f, v * 4f, 4, 9);
        float grey = 0.86f + (grain - 0.5f) * 0.12f - MathF.Max(0f, stain - 0.55f) * 0.6f;
        float ju = MathF.Min(MathF.Abs(u % 0.5f), 0.5f - (u % 0.5f));
        float jv = MathF.Min(MathF.Abs(v % 0.5f), 0.5f - (v % 0.5f));
        float joint = MathF.Min(ju, jv) < 0.004f ? 1f : 0f;
        return (grey, joint);
    }

    private static (float, float) Grass(float u, float v)
    {
        float blades = Hash((int)(u * Size), (int)(v * Size), 23);
        float clumps = Fbm(u * 16f, v * 16f, 16, 29);
        return (0.7f + (clumps - 0.5f) * 0.35f + (blades - 0.5f) * 0.18f, 0f);
    }

    private static (float, float) Dirt(float u, float v)
    {
        float clods = Fbm(u * 24f, v * 24f, 24, 31);
        float pebble = Hash((int)(u * Size), (int)(v * Size), 37);
        return (0.78f + (clods - 0.5f) * 0.35f + (pebble > 0.95f ? 0.15f : 0f), 0f);
    }

    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    // Value noise that wraps every `period` cells, so the tile joins up with itself.
    private static float Noise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - (2f * fx));
        fy = fy * fy * (3f - (2f * fy));
        int Wrap(int i) => ((i % period) + period) % period;
        float a = Hash(Wrap(x0), Wrap(y0), seed), b = Hash(Wrap(x0 + 1), Wrap(y0), seed);
        float c = Hash(Wrap(x0), Wrap(y0 + 1), seed), d = Hash(Wrap(x0 + 1), Wrap(y0 + 1), seed);
        return a + ((b - a) * fx) + ((c - a) * fy) + ((a - b - c + d) * fx * fy);
    }

    private static float Fbm(float x, float y, int period, int seed) =>
        (Noise(x, y, period, seed) * 0.55f) + (Noise(x * 2f, y * 2f, period * 2, seed + 1) * 0.3f) + (Noise(x * 4f, y * 4f, period * 4, seed + 2) * 0.15f);
}
