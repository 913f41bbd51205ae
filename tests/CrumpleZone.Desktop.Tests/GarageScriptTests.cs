using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests;

/// <summary>
/// The garage scripts of tests/scripts played in a real window, twice on one data folder: a new
/// player buys, selects and drives a car, and the next launch still has the money, the car and
/// the selection.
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
        var first = RepositoryScript.Play(_dir, _output, "garage-buy-and-drive.script", "--dev");
        if (first is null)
        {
            return;
        }

        Assert.True(first.ExitCode == 0, first.ToString());
        foreach (string shot in new[] { "garage-1-first.png", "garage-2-shortfall.png", "garage-3-bought.png", "garage-4-selected.png", "garage-5-driving.png" })
        {
            Assert.True(File.Exists(_dir.File("out/" + shot)), $"no {shot}\n{first}");
        }

        var second = RepositoryScript.Play(_dir, _output, "garage-second-run.script");
        Assert.NotNull(second);
        Assert.True(second.ExitCode == 0, second.ToString());
    }

    [WindowFact]
    public void A_player_with_only_a_keyboard_buys_paints_and_quits_a_full_screen_garage_and_the_next_launch_has_it_all()
    {
        var first = RepositoryScript.Play(_dir, _output, "garage-keyboard.script", "--fullscreen");
        if (first is null)
        {
            return;
        }

        // The script ends on the quit question's Enter: the game quits by itself, normally.
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("Quit from the garage.", first.Stdout, StringComparison.Ordinal);
        foreach (string shot in new[] { "keys-1-second-car.png", "keys-2-painted.png", "keys-3-cart.png", "keys-4-quit.png" })
        {
            Assert.True(File.Exists(_dir.File("out/" + shot)), $"no {shot}\n{first}");
        }

        var second = RepositoryScript.Play(_dir, _output, "garage-keyboard-second-run.script");
        Assert.NotNull(second);
        Assert.True(second.ExitCode == 0, second.ToString());
    }

    [WindowFact]
    public void The_garage_shows_a_banner_plays_a_rewarded_ad_to_its_end_and_greets_a_return_with_an_interstitial()
    {
        var run = RepositoryScript.Play(_dir, _output, "garage-ads.script");
        if (run is null)
        {
            return;
        }

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(_dir.File("out/ads-3-interstitial.png")), run.ToString());
    }

    [WindowFact]
    public void The_garage_camera_turns_on_its_own_and_with_a_drag_and_the_settings_panel_fades_in_and_keeps_the_quality()
    {
        var run = RepositoryScript.Play(_dir, _output, "garage-settings.script");
        if (run is null)
        {
            return;
        }

        Assert.True(run.ExitCode == 0, run.ToString());
        // The car turns on its turntable between the first two pictures, with no input at all.
        var before = PngImage.Load(_dir.File("out/settings-1-orbit-a.png"));
        var after = PngImage.Load(_dir.File("out/settings-2-orbit-b.png"));
        int changed = 0;
        for (int y = before.Height / 4; y < before.Height * 3 / 4; y += 8)
        {
            for (int x = before.Width / 3; x < before.Width; x += 8)
            {
                changed += before.Rgb(x, y) != after.Rgb(x, y) ? 1 : 0;
            }
        }

        Assert.True(changed > 100, $"{changed} sampled pixels changed while the camera should have been circling");
    }
}
