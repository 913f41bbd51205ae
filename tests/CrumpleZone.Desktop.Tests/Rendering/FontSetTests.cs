/*
 * Checks that the font files and their licence lie in the program's output folder and that FontSet
 * serves them with a glyph atlas per size; the second check needs a window and is skipped without
 * a display.
 */
using CrumpleZone.Desktop.Rendering;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Desktop.Tests.Rendering;

public sealed class FontSetTests
{
    [Fact]
    public void The_fonts_and_their_licence_are_copied_beside_the_program()
    {
        string folder = Path.GetDirectoryName(Path.Combine(AppContext.BaseDirectory, FontSet.RelativePath))!;
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, FontSet.RelativePath)));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, FontSet.BoldRelativePath)));
        Assert.True(File.Exists(Path.Combine(folder, "DejaVu-LICENSE.txt")));
    }

    [DisplayFact]
    public void The_shipped_font_is_loaded_with_an_atlas_rasterised_at_each_drawn_size()
    {
        using var loop = new GameLoop();
        using var host = new DesktopHost(160, 120, false, 0) { FpsVisible = false };
        // Declared after the host, so it is disposed first, before the host is.
        using var fonts = new FontSet();

        Assert.True(fonts.IsShipped);
        var small = fonts.For(13f);
        var large = fonts.For(64f);
        Assert.Equal(13, small.BaseSize);
        Assert.Equal(64, large.BaseSize);
        // 13.2 is served from the size 13 atlas, so close sizes do not each cost a texture.
        Assert.Equal(small.Texture.Id, fonts.For(13.2f).Texture.Id);
        Assert.True(small.GlyphCount > 224, "the euro sign and the other extra signs are in the atlas");
    }
}
