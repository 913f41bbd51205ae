/*
 * Uploads a procedural texture on first request and again whenever its version differs from the
 * uploaded one, keyed by object identity. The cache owns the textures it uploads, so callers must
 * not unload them.
 */
using CrumpleZone.Engine.Rendering;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>GPU copies of procedural textures, refreshed when their pixels change.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<ProceduralTexture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    /// <summary>raylib's 1x1 white texture, for surfaces without one.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D Get(ProceduralTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }

        if (_textures.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version)
            {
                return entry.Texture;
            }

            // The old GPU texture goes before its replacement is made, so a handle kept from an
            // earlier call is dead after a version change; ask again for each use.
            Raylib.UnloadTexture(entry.Texture);
        }

        var image = Raylib.GenImageColor(texture.Width, texture.Height, Color.White);
        // A view straight into the image's native memory, valid only until UnloadImage below.
        var pixels = new Span<Color>(image.Data, texture.Width * texture.Height);
        var source = texture.Pixels;
        // The first uploaded row is sampled at v = 0, which is the texture's row 0, so no flip.
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = GpuMesh.ToColor(source[i]);
        }

        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        _textures[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        // The shared white texture is never stored here, so raylib's own default is not unloaded.
        foreach (var (texture, _) in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
    }
}
