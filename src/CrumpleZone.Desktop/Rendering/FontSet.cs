using CrumpleZone.Engine.Core;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The UI font: DejaVu Sans, shipped beside the program (Assets/Fonts, with its licence), with
/// Latin-1 and the few extra signs the game prints. Each text size gets a glyph atlas rasterised
/// at that size, made the first time the size is drawn, so text is crisp at every size instead of
/// a scaled copy of one atlas. Falls back to raylib's own font when the file is missing.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string RelativePath = "Assets/Fonts/DejaVuSans.ttf";

    // A size is rasterised once; beyond this many sizes the nearest loaded one is scaled instead.
    private const int MaxAtlases = 24;

    private readonly Dictionary<int, Font> _bySize = new();
    private readonly int[] _codepoints = Codepoints();
    private readonly string? _path;

    public FontSet()
    {
        string path = Path.Combine(AppContext.BaseDirectory, RelativePath);
        if (File.Exists(path))
        {
            _path = path;
            Font = For(20f);
            if (IsShipped)
            {
                return;
            }
        }

        Log.Info($"The UI font {RelativePath} is missing beside the program; using the built-in font.");
        _path = null;
        Font = Raylib.GetFontDefault();
    }

    /// <summary>The font at 20 px, for small fixed labels.</summary>
    public Font Font { get; }

    /// <summary>True when the shipped font file was loaded (false: raylib's built-in font).</summary>
    public bool IsShipped => _bySize.Count > 0;

    /// <summary>The font rasterised at <paramref name="size"/> pixels (rounded), loaded on first use.</summary>
    public Font For(float size)
    {
        int px = Math.Clamp((int)MathF.Round(size), 6, 200);
        if (_bySize.TryGetValue(px, out var font))
        {
            return font;
        }

        if (_path is null)
        {
            return Raylib.GetFontDefault();
        }

        if (_bySize.Count >= MaxAtlases)
        {
            return Nearest(px);
        }

        font = Raylib.LoadFontEx(_path, px, _codepoints, _codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            return _bySize.Count > 0 ? Nearest(px) : Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize.Add(px, font);
        return font;
    }

    public void Dispose()
    {
        foreach (var font in _bySize.Values)
        {
            Raylib.UnloadFont(font);
        }

        _bySize.Clear();
    }

    private Font Nearest(int px)
    {
        int best = -1;
        foreach (int size in _bySize.Keys)
        {
            if (best < 0 || Math.Abs(size - px) < Math.Abs(best - px))
            {
                best = size;
            }
        }

        return _bySize[best];
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        // Euro, en and em dash, curly quotes, bullet, ellipsis, arrows, check mark.
        list.AddRange([0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713]);
        return list.ToArray();
    }
}
