using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests;

/// <summary>
/// The career's event scripts of tests/scripts, each played as a new player would from the garage
/// on a fresh data folder with --dev; each ends on the money its event earned. The time trial is
/// steered by timed key presses, so it is played headless, where every frame is the same length.
/// </summary>
public sealed class EventScriptTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ITestOutputHelper _output;

    public EventScriptTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _dir.Dispose();

    [WindowTheory]
    [InlineData("event-crash-test.script", new[] { "crash-test-0-list.png", "crash-test-1-start.png", "crash-test-2-hud.png", "crash-test-3-result.png", "crash-test-4-garage.png" })]
    [InlineData("event-jump.script", new[] { "jump-1-start.png", "jump-2-run-up.png", "jump-3-flight.png", "jump-4-result.png" })]
    [InlineData("event-derby.script", new[] { "derby-0-list.png", "derby-1-start.png", "derby-2-hud.png", "derby-3-result.png" })]
    [InlineData("event-wreck-bonus.script", new[] { "wreck-1-start.png", "wreck-2-cones.png", "wreck-3-saloon.png" })]
    public void An_event_played_from_the_garage_pays_what_its_script_expects(string script, string[] pictures)
    {
        var run = RepositoryScript.Play(_dir, _output, script, "--dev");
        if (run is null)
        {
            return;
        }

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string picture in pictures)
        {
            Assert.True(File.Exists(_dir.File("out/" + picture)), $"no {picture}\n{run}");
        }
    }

    [Fact]
    public void The_time_trial_pays_a_silver_lap_and_shows_its_ghost_on_the_retry()
    {
        string script = Path.Combine(RepositoryScript.RepositoryRoot(), "tests", "scripts", "event-lap.script");
        var run = GameProcess.Run(["--headless", "--dev", "--script", script, "--data-dir", _dir.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
    }
}
