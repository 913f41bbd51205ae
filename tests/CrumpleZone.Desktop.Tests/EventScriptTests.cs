using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests;

/// <summary>
/// The career's event scripts of tests/scripts, each played as a new player would from the garage
/// on a fresh data folder with --dev; each ends on the money its event earned. The time trial and
/// the wreck bonus turn on timed key presses, so they are played headless, where every frame is the
/// same length.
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

    // The time trial pays a silver lap and shows its ghost on the retry; the wreck bonus pays for a
    // cone and the saloon rammed into the crash wall.
    [Theory]
    [InlineData("event-lap.script")]
    [InlineData("event-wreck-bonus.script")]
    public void An_event_steered_by_timed_keys_pays_what_its_script_expects_headless(string name)
    {
        string script = Path.Combine(RepositoryScript.RepositoryRoot(), "tests", "scripts", name);
        var run = GameProcess.Run(["--headless", "--dev", "--script", script, "--data-dir", _dir.Path]);

        Assert.True(run.ExitCode == 0, run.ToString());
    }
}
