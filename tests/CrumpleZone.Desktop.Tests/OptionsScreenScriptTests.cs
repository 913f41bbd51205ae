using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests;

/// <summary>
/// The options screen scripts of tests/scripts played in a real window: throttle rebound to U drives
/// the car, still drives after a restart, and reset brings W back; the neon and spoiler rows offer
/// what was bought; QUIT GAME quits.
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
        var first = RepositoryScript.Play(_dir, _output, "options-rebind.script", "--scene", "9");
        if (first is null)
        {
            return;
        }

        Assert.True(first.ExitCode == 0, first.ToString());
        foreach (string shot in new[] { "options-1-controls.png", "options-2-waiting.png", "options-3-rebound.png", "options-4-vehicle.png" })
        {
            Assert.True(File.Exists(_dir.File("out/" + shot)), $"no {shot}\n{first}");
        }

        var second = RepositoryScript.Play(_dir, _output, "options-rebind-second-run.script", "--scene", "9");
        Assert.NotNull(second);
        Assert.True(second.ExitCode == 0, second.ToString());
    }

    [WindowFact]
    public void The_options_offer_the_neon_bought_in_the_shop_take_it_off_and_on_again_and_quit_the_full_screen_game()
    {
        var run = RepositoryScript.Play(_dir, _output, "options-owned.script", "--fullscreen");
        if (run is null)
        {
            return;
        }

        // The script ends on QUIT GAME: the game quits by itself, normally.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Quit from the options screen.", run.Stdout, StringComparison.Ordinal);
        Assert.True(File.Exists(_dir.File("out/owned-1-fitted.png")) && File.Exists(_dir.File("out/owned-2-off.png")), run.ToString());
    }

    [WindowFact]
    public void A_key_another_action_has_moves_to_the_rebound_action_with_a_line_saying_which_it_left()
    {
        var run = RepositoryScript.Play(_dir, _output, "options-rebind-conflict.script", "--scene", "9");
        if (run is null)
        {
            return;
        }

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string shot in new[] { "conflict-1-waiting.png", "conflict-2-moved.png" })
        {
            Assert.True(File.Exists(_dir.File("out/" + shot)), $"no {shot}\n{run}");
        }
    }
}
