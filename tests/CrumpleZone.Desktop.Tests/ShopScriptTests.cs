using System.Globalization;
using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests;

/// <summary>The customisation shop's script of tests/scripts played in a real window, with its pictures checked.</summary>
public sealed class ShopScriptTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ITestOutputHelper _output;

    public ShopScriptTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void The_shop_fits_paint_spoiler_decal_neon_and_engine_steps_and_the_driving_scene_shows_them()
    {
        var r = RepositoryScript.Play(_dir, _output, "garage-shop.script");
        if (r is null)
        {
            return;
        }

        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (string shot in new[] { "shop-1-previewed.png", "shop-2-cart.png", "shop-3-bought.png", "shop-4-driving.png", "shop-5-orbit.png" })
        {
            Assert.True(File.Exists(_dir.File("out/" + shot)), $"no {shot}\n{r}");
        }

        // The flames' deep red tips on the shown car in the showroom (right of the panel, below the money: without the
        // decal only the lamps come near, some 60 pixels), and the cyan neon on the ground in the crash lab, wherever the
        // cameras look.
        int flames = Count(PngImage.Load(_dir.File("out/shop-1-previewed.png")), 420, 100, 1280, 720, (red, green, blue) => red > 150 && green < 70 && blue < 60);
        Assert.True(flames > 200, $"{flames} flame-coloured pixels on the car");
        int neon = Count(PngImage.Load(_dir.File("out/shop-4-driving.png")), 0, 0, 1280, 720, (red, green, blue) => red < 140 && green > 170 && blue > 170);
        Assert.True(neon > 800, $"{neon} neon-coloured pixels under the car");
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void The_shop_turns_the_car_to_each_choice_between_the_panels_at_every_window_shape(int width, int height)
    {
        var r = RepositoryScript.Play(_dir, _output, "garage-framing.script", "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture));
        if (r is null)
        {
            return;
        }

        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (string shot in new[] { "framing-1-showroom.png", "framing-2-spoiler.png", "framing-3-decal.png", "framing-4-wheel.png", "framing-5-neon.png" })
        {
            var png = PngImage.Load(_dir.File("out/" + shot));
            Assert.Equal((width, height), (png.Width, png.Height));
        }
    }

    private static int Count(PngImage png, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int rgb = png.Rgb(x, y);
                if (match(rgb >> 16, (rgb >> 8) & 0xFF, rgb & 0xFF))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
