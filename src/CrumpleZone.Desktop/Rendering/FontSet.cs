using CrumpleZone.Engine.Core;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The UI fonts: DejaVu Sans and DejaVu Sans Bold, shipped beside the program (Assets/Fonts, with
/// their licence), with Latin-1 and the few extra signs the game prints. Each face and text size
/// gets a glyph atlas rasterised at that size, made the first time the size is drawn, so text is
/// crisp at every size instead of a scaled copy of one atlas. Falls back to raylib's own font
/// when a file is missing (bold falls back to the regular face).
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string RelativePath = "Assets/Fonts/DejaVuSans.ttf";
    public const string BoldRelativePath = "Assets/Fonts/DejaVuSans-Bold.ttf";

    private readonly int[] _codepoints = Codepoints();
    private readonly Face _regular;
    private readonly Face _bold;

    public FontSet()
    {
        _regular = new Face(Locate(RelativePath), _codepoints);
        _bold = new Face(Locate(BoldRelativePath), _codepoints);
        Font = For(20f);
        if (!IsShipped)
        {
            Log.Info($"The UI font {RelativePath} is missing beside the program; using the built-in font.");
        }
    }

    /// <summary>The regular face at 20 px, for small fixed labels.</summary>
    public Font Font { get; }

    /// <summary>True when the shipped regular font file was loaded (false: raylib's built-in font).</summary>
    public bool IsShipped => _regular.Loaded;

    /// <summary>The regular face rasterised at <paramref name="size"/> pixels (rounded), loaded on first use.</summary>
    public Font For(float size) => For(size, bold: false);

    /// <summary>The regular or bold face at <paramref name="size"/> pixels; bold without its file gives the regular face.</summary>
    public Font For(float size, bool bold)
    {
        if (bold && _bold.Available)
        {
            return _bold.At(size);
        }

        return _regular.Available ? _regular.At(size) : Raylib.GetFontDefault();
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    private static string? Locate(string relativePath)
    {
        string path = Path.Combine(AppContext.BaseDirectory, relativePath);
        return File.Exists(path) ? path : null;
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

    /// <summary>One font file and the atlases made from it, one per pixel size.</summary>
    private sealed class Face(string? path, int[] codepoints) : IDisposable
    {
        // A size is rasterised once; beyond this many sizes the nearest loaded one is scaled instead.
        private const int MaxAtlases = 24;

        private readonly Dictionary<int, Font> _bySize = new();
        private string? _path = path;

        public bool Available => _path is not null;

        public bool Loaded => _bySize.Count > 0;

        public Font At(float size)
        {
            int px = Math.Clamp((int)MathF.Round(size), 6, 200);
            if (_bySize.TryGetValue(px, out var font))
            {
                return font;
            }

            if (_bySize.Count >= MaxAtlases)
            {
                return Nearest(px);
            }

            font = Raylib.LoadFontEx(_path!, px, codepoints, codepoints.Length);
            if (font.GlyphCount <= 0 || font.Texture.Id == 0)
            {
                if (_bySize.Count > 0)
                {
                    return Nearest(px);
                }

                // An unreadable file: stop trying it.
                _path = null;
                return Raylib.GetFontDefault();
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
    }
}
