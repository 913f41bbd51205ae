using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests;

/// <summary>
/// The garage scripts of tests/scripts played in a real window: twice on one data folder, a new
/// player buys, selects and drives a car, and the next launch still has the money, the car and
/// the selection; and the customisation shop's purchase carried into the driving scene.
/// </summary>
public sealed class GarageScriptTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ITestOutputHelper _output;

    public GarageScriptTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void A_new_player_buys_selects_and_drives_a_car_and_the_next_launch_keeps_it()
    {
        var first = Play("garage-buy-and-drive.script");
        if (first is null)
        {
            return;
        }

        Assert.True(first.ExitCode == 0, first.ToString());
        foreach (string shot in new[] { "garage-1-first.png", "garage-2-shortfall.png", "garage-3-bought.png", "garage-4-selected.png", "garage-5-driving.png" })
        {
            Assert.True(File.Exists(_dir.File("out/" + shot)), $"no {shot}\n{first}");
        }

        var second = Play("garage-second-run.script");
        Assert.NotNull(second);
        Assert.True(second.ExitCode == 0, second.ToString());
    }

    [WindowFact]
    public void The_shop_fits_paint_spoiler_decal_neon_and_engine_steps_and_the_driving_scene_shows_them()
    {
        var r = Play("garage-shop.script");
        if (r is null)
        {
            return;
        }

        Assert.True(r.ExitCode == 0, r.ToString());
        foreach (string shot in new[] { "shop-1-previewed.png", "shop-2-cart.png", "shop-3-bought.png", "shop-4-driving.png", "shop-5-orbit.png" })
        {
            Assert.True(File.Exists(_dir.File("out/" + shot)), $"no {shot}\n{r}");
        }

        // The flames on the shown car's flank in the showroom, and the cyan neon on the ground under the car in the crash lab.
        int flames = Count(PngImage.Load(_dir.File("out/shop-1-previewed.png")), 660, 360, 860, 440, (red, green, blue) => red > 190 && green is > 50 and < 210 && blue < 90);
        Assert.True(flames > 150, $"{flames} flame-coloured pixels on the car's flank");
        int neon = Count(PngImage.Load(_dir.File("out/shop-4-driving.png")), 470, 440, 810, 560, (red, green, blue) => red < 140 && green > 170 && blue > 170);
        Assert.True(neon > 800, $"{neon} neon-coloured pixels under the car");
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

    // Null when no virtual X server could be started here.
    private GameProcess.Result? Play(string scriptName)
    {
        string text = File.ReadAllText(Path.Combine(RepositoryRoot(), "tests", "scripts", scriptName));
        string script = _dir.File(scriptName, text.Replace(" out/", " " + _dir.File("out") + "/", StringComparison.Ordinal));
        var r = GameProcess.Run(
            ["--script", script, "--data-dir", _dir.Path, "--width", "1280", "--height", "720"],
            wrapper: [WindowFactAttribute.XvfbRun!, "-a", "-s", "-screen 0 1280x720x24"]);
        if (r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
        {
            _output.WriteLine($"Skipped: no virtual X server could be started here.\n{r}");
            return null;
        }

        return r;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CrumpleZone.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository root (CrumpleZone.sln) is not above " + AppContext.BaseDirectory);
    }
}
