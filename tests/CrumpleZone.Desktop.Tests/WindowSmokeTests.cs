/*
 * Starts the game through xvfb-run with a 1280x720 virtual screen, then checks its exit code,
 * messages and saved screenshot. Each test writes into its own temporary folder and looks at the
 * picture only after the process has ended. If no virtual screen could be had, the test writes a
 * note to its output and returns early, which counts as a pass. WindowFact skips the tests
 * beforehand where xvfb-run is not available.
 */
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
        // Only the path is made here, not the "shots" folder, so the test passes only if the
        // program creates it.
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
        // Every fourth pixel each way gives 320 x 180 = 57,600 samples, plenty to tell a drawn
        // scene from a blank window, which would show one colour.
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
        // Unpacks 0xRRGGBB. For example, 0xFF8000 gives 255, 128 and 0, which passes as orange
        // because 255 > 188 and 255 > 100.
        int red = button >> 16, green = (button >> 8) & 0xFF, blue = button & 0xFF;
        Assert.True(red > green + 60 && red > blue + 100, $"the button is not drawn: 0x{button:X6}");
    }

    [WindowFact]
    public void A_window_larger_than_the_display_opens_at_the_display_size()
    {
        string shot = _dir.File("big.png");
        var r = GameProcess.Run(
            ["--frames", "3", "--data-dir", _dir.Path, "--width", "16384", "--height", "16384", "--screenshot", shot],
            wrapper: OwnVirtualScreen());
        if (NoVirtualScreen(r))
        {
            return;
        }

        Assert.True(r.ExitCode == 0, r.ToString());
        var png = PngImage.Load(shot);
        // The display size is an upper bound, not an exact match, so a slightly smaller window
        // passes too.
        Assert.True(png.Width <= 1280 && png.Height <= 720, $"{png.Width}x{png.Height}");
        // The reduced size is reported on stderr, yet the run still counts as a success with exit
        // code 0.
        Assert.Contains("larger than the display (1280x720)", r.Stderr, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_saved_exits_1_with_the_reason()
    {
        // /proc is the kernel's own file system and takes no new folders, even from root, so the
        // save fails whichever user runs the test.
        var r = GameProcess.Run(
            ["--frames", "3", "--data-dir", _dir.Path, "--screenshot", "/proc/crumplezone-nowhere/shot.png"],
            wrapper: OwnVirtualScreen());
        if (NoVirtualScreen(r))
        {
            return;
        }

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("crumplezone: could not save the screenshot to /proc/crumplezone-nowhere/shot.png", r.Stderr, StringComparison.Ordinal);
    }

    /// <summary>True (and said in the test output) when the run never got a screen: the server did not start, or was gone before the window opened.</summary>
    private bool NoVirtualScreen(GameProcess.Result r)
    {
        // A non-zero exit code is needed first, so a successful run is never skipped. The two
        // messages arrive on different streams: the server's on stderr, the failure to open the
        // display on stdout.
        bool none = r.ExitCode != 0
            && (r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal) || r.Stdout.Contains("Failed to open display", StringComparison.Ordinal));
        if (none)
        {
            _output.WriteLine($"Skipped: no virtual X server could be had for this run.\n{r}");
        }

        return none;
    }

    // A server number of its own: "-a" picks the lowest free one, which another test's server may be taking at the same moment.
    private static string[] OwnVirtualScreen() =>
        [WindowFactAttribute.XvfbRun!, "-n", Random.Shared.Next(300, 9000).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x720x24"];
}
