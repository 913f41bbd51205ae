/*
 * Runs the game as a separate process on one driving script per test, through
 * RepositoryScript.Play, and judges it from outside by its exit code and the pictures it left.
 * Each test gives the script, the pictures that must exist and the options that pick its scene.
 * The pictures land in the test's own temporary folder, which Dispose removes.
 */
using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests;

/// <summary>
/// The driving scripts of tests/scripts played in a real window: each checks what the player is
/// told (the notice line writes each notice to the log) and leaves its pictures in out/.
/// </summary>
public sealed class DrivingScriptTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ITestOutputHelper _output;

    public DrivingScriptTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The shots are paths below out/, subfolder included; a script may take more pictures than are
    /// listed here.
    /// </summary>
    private void Play(string script, string[] shots, params string[] options)
    {
        var run = RepositoryScript.Play(_dir, _output, script, options);
        // Null means no virtual X server could be started: the test then ends without checking
        // anything, and only its output says so.
        if (run is null)
        {
            return;
        }

        // Checked before the pictures, so a failed run is reported as such and not as a missing
        // picture.
        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (string shot in shots)
        {
            Assert.True(File.Exists(_dir.File("out/" + shot)), $"no {shot}\n{run}");
        }
    }

    [WindowFact]
    public void Fuel_warns_at_15_percent_points_to_the_gas_station_and_a_dry_car_is_towed_and_filled() =>
        Play("driving-fuel.script", ["fuel/2-low-arrow-behind.png", "fuel/4-dry.png", "fuel/5-towed-filling.png"], "--scene", "1", "--dev");

    [WindowFact]
    public void C_names_each_camera_the_orbit_opens_on_a_free_quarter_and_F5_says_the_damage_is_on_disk() =>
        Play("driving-cameras.script", ["cameras/2-saved.png", "cameras/4-orbit-start.png", "cameras/6-orbit-low-behind.png"], "--scene", "9");

    [WindowFact]
    public void After_a_hard_crash_the_replay_is_offered_opens_on_the_car_with_its_own_panel_and_a_loaded_one_too() =>
        Play("driving-replay.script", ["replay/1-offer.png", "replay/2-opened.png", "replay/7-loaded.png"], "--scene", "9");

    [WindowFact]
    public void The_demolition_yard_at_night_shows_its_floor_and_the_cars_low_and_high_beams() =>
        Play("driving-night.script", ["night/1-yard-low-beams.png", "night/2-yard-high-beams.png", "night/3-yard-from-above.png"], "--scene", "2");
}
