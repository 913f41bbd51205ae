/*
 * Runs the game as a separate process in its headless soak mode and judges it by exit code, output
 * and log file. A good run must end with one summary line whose counts are checked piece by piece,
 * and a bad command line must be refused with a single error line.
 */
namespace CrumpleZone.Desktop.Tests;

/// <summary>The crash soak, cut to one simulated minute so the suite keeps it working.</summary>
public sealed class SoakTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_one_minute_soak_crashes_repairs_and_reports_every_vertex_in_bounds()
    {
        var r = GameProcess.Run(["--headless", "--soak", "1", "--data-dir", _dir.Path]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Empty(r.Stderr);
        Assert.Contains("soak minute 1: managed heap", r.Stdout, StringComparison.Ordinal);
        // One simulated minute at 60 frames a second is 3,600 frames.
        string done = Assert.Single(r.Stdout.Split('\n'), l => l.Contains("soak done: 3600 frames", StringComparison.Ordinal));
        Assert.Contains("2 repairs", done, StringComparison.Ordinal);
        // The leading space matters: without it, "10 out of bounds" would also match.
        Assert.Contains(" 0 out of bounds or not finite", done, StringComparison.Ordinal);
        Assert.Contains(", 0 errors", done, StringComparison.Ordinal);
        // With no collisions the zero counts above would prove nothing, so at least one is
        // required.
        Assert.DoesNotContain(" 0 collisions", done, StringComparison.Ordinal);
        Assert.Contains("soak done:", File.ReadAllText(_dir.File("crumplezone.log")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--soak 5", "--soak runs without a window: add --headless")]
    [InlineData("--headless --soak 0", "--soak takes a whole number from 1 to 1440")]
    [InlineData("--headless --soak 2 --frames 10", "cannot be used with --script or --frames")]
    public void A_bad_soak_line_exits_2_with_one_line(string line, string reason)
    {
        var r = GameProcess.Run([.. line.Split(' '), "--data-dir", _dir.Path]);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(reason, Assert.Single(r.ErrorLines), StringComparison.Ordinal);
    }
}
