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
        var first = RepositoryScript.Play(_dir, _output, "garage-buy-and-drive.script");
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
}
