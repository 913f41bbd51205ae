using CrumpleZone.Engine.Core;
using Raylib_cs;

namespace CrumpleZone.Desktop.Rendering;

/// <summary>
/// The UI fonts: DejaVu Sans and DejaVu Sans Bold with Latin-1 and the few extra signs the game
/// prints, else raylib's own font (which then also serves for bold).
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string DejaVuBoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int AtlasSize = 48;

    private readonly bool _loaded;
    private readonly bool _boldLoaded;

    public FontSet()
    {
        if (File.Exists(DejaVuPath))
        {
            var codepoints = Codepoints();
            Font = Raylib.LoadFontEx(DejaVuPath, AtlasSize, codepoints, codepoints.Length);
            _loaded = Font.GlyphCount > 0 && Font.Texture.Id != 0;
            if (_loaded)
            {
                Raylib.SetTextureFilter(Font.Texture, TextureFilter.Bilinear);
                Bold = Font;
                if (File.Exists(DejaVuBoldPath))
                {
                    var bold = Raylib.LoadFontEx(DejaVuBoldPath, AtlasSize, codepoints, codepoints.Length);
                    _boldLoaded = bold.GlyphCount > 0 && bold.Texture.Id != 0;
                    if (_boldLoaded)
                    {
                        Raylib.SetTextureFilter(bold.Texture, TextureFilter.Bilinear);
                        Bold = bold;
                    }
                }

                return;
            }
        }

        Log.Info("DejaVu Sans not found; using the built-in font.");
        Font = Raylib.GetFontDefault();
        Bold = Font;
    }

    public Font Font { get; }

    public Font Bold { get; }

    public void Dispose()
    {
        if (_loaded)
        {
            Raylib.UnloadFont(Font);
        }

        if (_boldLoaded)
        {
            Raylib.UnloadFont(Bold);
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        // Euro, en and em dash, curly quotes, bullet, ellipsis, arrows, check mark, multiply.
        list.AddRange([0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x00D7]);
        return list.ToArray();
    }
}
