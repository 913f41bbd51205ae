using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests;

/// <summary>The real window under a virtual X server: a scripted click and a screenshot.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void A_scripted_click_in_a_window_is_seen_and_the_screenshot_shows_the_scene_and_the_ui()
    {
        string shot = _dir.File("shots/garage.png");
        string script = _dir.File("smoke.script", $"""
            wait 0.3
            click NextButton
            wait 0.1
            click PurchaseButton
            expect-log New vehicle has been purchased!
            wait 0.2
            screenshot {shot}
            wait 0.1
            quit
            """);
        var r = GameProcess.Run(
            ["--script", script, "--data-dir", _dir.Path, "--width", "1280", "--height", "720"],
            wrapper: [WindowFactAttribute.XvfbRun!, "-a", "-s", "-screen 0 1280x720x24"]);
        if (r.ExitCode != 0 && r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
        {
            _output.WriteLine($"Skipped: no virtual X server could be started here.\n{r}");
            return;
        }

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(shot), $"no screenshot\n{r}");
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        var colours = new HashSet<int>();
        for (int y = 0; y < png.Height; y += 4)
        {
            for (int x = 0; x < png.Width; x += 4)
            {
                colours.Add(png.Rgb(x, y));
            }
        }

        Assert.True(colours.Count > 50, $"the picture has only {colours.Count} colours");

        // At 1280x720 the garage's orange start button spans y 616..675 and x 59..379; its caption sits in the middle.
        int button = png.Rgb(100, 622);
        int red = button >> 16, green = (button >> 8) & 0xFF, blue = button & 0xFF;
        Assert.True(red > green + 60 && red > blue + 100, $"the button is not drawn: 0x{button:X6}");
    }
}
