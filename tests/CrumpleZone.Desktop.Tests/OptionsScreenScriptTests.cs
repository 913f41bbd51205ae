using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests;

/// <summary>
/// The options screen scripts of tests/scripts played in a real window, twice on one data folder:
/// throttle rebound to U drives the car, still drives after a restart, and reset brings W back.
/// </summary>
public sealed class OptionsScreenScriptTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ITestOutputHelper _output;

    public OptionsScreenScriptTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void A_throttle_rebound_in_the_options_drives_the_car_survives_a_restart_and_resets_to_W()
    {
        var first = Play("options-rebind.script");
        if (first is null)
        {
            return;
        }

        Assert.True(first.ExitCode == 0, first.ToString());
        foreach (string shot in new[] { "options-1-controls.png", "options-2-waiting.png", "options-3-rebound.png", "options-4-vehicle.png" })
        {
            Assert.True(File.Exists(_dir.File("out/" + shot)), $"no {shot}\n{first}");
        }

        var second = Play("options-rebind-second-run.script");
        Assert.NotNull(second);
        Assert.True(second.ExitCode == 0, second.ToString());
    }

    // Null when no virtual X server could be started here.
    private GameProcess.Result? Play(string scriptName)
    {
        string text = File.ReadAllText(Path.Combine(RepositoryRoot(), "tests", "scripts", scriptName));
        string script = _dir.File(scriptName, text.Replace(" out/", " " + _dir.File("out") + "/", StringComparison.Ordinal));
        var r = GameProcess.Run(
            ["--script", script, "--data-dir", _dir.Path, "--scene", "9", "--width", "1280", "--height", "720"],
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
