/*
 * Plays one fixed input script in a separate game process for each scene, then judges the run by
 * its exit code and its log. The temporary folder holds the script and also serves as the data
 * folder, which is why the log is found there.
 */
namespace CrumpleZone.Desktop.Tests;

/// <summary>The driving scenes run headless for a minute of game time under a driver's script.</summary>
public sealed class DrivingSceneRunTests : IDisposable
{
    /// <summary>
    /// The waits add up to 60 seconds. The final quit matters: without it the process would run
    /// into GameProcess's three-minute limit and the test would end in a TimeoutException.
    /// </summary>
    private const string Drive = """
        wait 1
        key down W
        wait 8
        click RepairButton
        click HazardButton
        key down D
        wait 6
        key up D
        key down A
        wait 6
        key up A
        key up W
        key down S
        wait 4
        key up S
        key press C
        key press C
        key press C
        key press C
        drag 300 300 700 400 1
        wait 1
        key press C
        key press R
        key press I
        key press I
        key down W
        wait 12
        key down D
        wait 10
        key up D
        key up W
        click HazardButton
        wait 12
        quit
        """;

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_minute_of_scripted_driving_logs_no_warning_or_error(int scene)
    {
        string script = _dir.File("drive.script", Drive);
        var r = GameProcess.Run(["--headless", "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", script, "--data-dir", _dir.Path]);

        Assert.True(r.ExitCode == 0, r.ToString());
        var log = File.ReadAllLines(_dir.File("crumplezone.log"));
        // Proves the log belongs to a run of this scene; an empty log would pass the next check.
        Assert.Contains(log, l => l.Contains($"CrumpleZone starting: scene {scene}", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains(" WARN ", StringComparison.Ordinal) || l.Contains(" ERROR ", StringComparison.Ordinal));
    }
}
