using System.Globalization;
using CrumpleZone.Desktop.Tests.Fixtures;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Storage;
using Xunit.Abstractions;

namespace CrumpleZone.Desktop.Tests;

/// <summary>The program as a process among others: one copy per data folder, signals, a full disk, a window the system does not give.</summary>
public sealed class ProgramLifetimeTests : IDisposable
{
    private const string Purchase = "wait 0.2\nclick NextButton\nwait 0.1\nclick PurchaseButton\nexpect-log New vehicle has been purchased!\nlog bought\n";

    private readonly TempFolder _dir = new();
    private readonly ITestOutputHelper _output;

    public ProgramLifetimeTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_copy_on_the_same_data_folder_names_the_first_and_exits_1()
    {
        // No --frames: the first copy runs until it is told to stop.
        using var first = GameProcess.Start(["--headless", "--data-dir", _dir.Path]);
        Assert.True(first.WaitFor("CrumpleZone starting"), first.Stdout);

        var second = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", _dir.Path]);

        Assert.True(second.ExitCode == 1, second.ToString());
        Assert.Equal(
            $"crumplezone: the data folder {_dir.Path} is in use by another copy of the game (process {first.Id.ToString(CultureInfo.InvariantCulture)}); quit that one first, or start this one with another --data-dir",
            Assert.Single(second.ErrorLines));
        Assert.DoesNotContain("CrumpleZone starting", second.Stdout, StringComparison.Ordinal);

        GameProcess.Signal(first.Id, "TERM");
        Assert.Equal(0, first.Exit().ExitCode);

        // The lock went with the process.
        var third = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", _dir.Path]);
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_stop_signal_quits_as_the_player_would_and_keeps_what_was_bought(string signal)
    {
        string script = _dir.File("buy.script", Purchase);
        using var game = GameProcess.Start(["--headless", "--script", script, "--data-dir", _dir.Path]);
        Assert.True(game.WaitFor("bought"), game.Stdout);

        GameProcess.Signal(game.Id, signal);
        var r = game.Exit();

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains($"SIG{signal} received: the game quits as if the player had quit.", r.Stdout, StringComparison.Ordinal);

        // The shutdown ran to its end: the write-ahead log was folded into prefs.db.
        Assert.False(new FileInfo(_dir.File("prefs.db-wal")) is { Exists: true, Length: > 0 }, "the shutdown did not fold the save");
        using var store = PreferenceStore.Open(_dir.Path);
        Assert.Equal(10000 - 7500, store.GetInt("Money"));
    }

    [Fact]
    public void A_disk_full_from_the_start_costs_the_log_and_the_saves_and_the_game_plays()
    {
        var r = OnSmallDisk(fillKilobytes: 1024, "--headless", "--frames", "60");
        if (r is null)
        {
            return;
        }

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Garage ready", r.Stdout, StringComparison.Ordinal);
        Assert.Single(r.ErrorLines, l => l.Contains("cannot take another line (No space left on device)", StringComparison.Ordinal));
        Assert.Single(r.ErrorLines, l => l.Contains("Preferences will not be saved this session", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", r.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_disk_that_fills_during_the_game_costs_the_log_and_the_saves_and_the_game_plays_on()
    {
        // Log lines enough to fill a megabyte, then a purchase the disk has no room for.
        var text = new System.Text.StringBuilder("wait 0.2\n");
        for (int i = 0; i < 100; i++)
        {
            text.Append("log ").Append(new string('x', 8000)).Append('\n');
        }

        text.Append(Purchase).Append("wait 1\nlog still playing\nquit\n");
        string script = _dir.File("fill.script", text.ToString());
        var r = OnSmallDisk(fillKilobytes: 200, "--headless", "--script", script);
        if (r is null)
        {
            return;
        }

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("still playing", r.Stdout, StringComparison.Ordinal);
        Assert.Single(r.ErrorLines, l => l.Contains("cannot take another line (No space left on device)", StringComparison.Ordinal));
        Assert.Contains("Could not save preferences to", r.Stderr, StringComparison.Ordinal);
        Assert.StartsWith("crumplezone: could not save the preferences: ", r.ErrorLines[^1], StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", r.Stderr, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_display_without_OpenGL_exits_1_with_one_line()
    {
        var r = GameProcess.Run(
            ["--frames", "3", "--data-dir", _dir.Path],
            wrapper: [WindowFactAttribute.XvfbRun!, "-n", Random.Shared.Next(300, 9000).ToString(CultureInfo.InvariantCulture), "-s", "-screen 0 1280x720x24 -extension GLX"]);
        if (r.ExitCode != 1 && r.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal))
        {
            _output.WriteLine($"Skipped: no virtual X server could be started here.\n{r}");
            return;
        }

        Assert.True(r.ExitCode == 1, r.ToString());
        // xvfb-run may add a line of its own about its clean-up; the game says one.
        Assert.Contains("offers no OpenGL (GLX)", Assert.Single(r.ErrorLines, l => l.StartsWith("crumplezone:", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_window_the_system_does_not_give_is_asked_for_once_more_then_refused_in_one_line()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The display goes away between the program's check and the window (no server has this number).
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        VirtualDisplay.SetDisplay(":31999");
        Log.ClearMemory();
        try
        {
            var e = Assert.Throws<WindowUnavailableException>(() => new DesktopHost(160, 120, false, 0));

            Assert.Equal("the game window could not be opened on display ':31999', twice (cannot open X display ':31999'); run with --headless, or under xvfb-run", e.Message);
            Assert.DoesNotContain('\n', e.Message);
            Assert.Equal(1, Log.Count("The game window could not be opened (cannot open X display ':31999'); trying once more.", LogLevel.Warning));
        }
        finally
        {
            VirtualDisplay.SetDisplay(display);
        }
    }

    /// <summary>
    /// Runs the game on a data folder that is a tmpfs of 1 MB of its own (in a mount namespace of
    /// its own, gone with the process), <paramref name="fillKilobytes"/> of it taken up before the
    /// game starts; null (and said in the output) where this system does not allow that.
    /// </summary>
    private GameProcess.Result? OnSmallDisk(int fillKilobytes, params string[] args)
    {
        string disk = Path.Combine(_dir.Path, "disk");
        Directory.CreateDirectory(disk);
        string fill = fillKilobytes > 0 ? $"dd if=/dev/zero of={disk}/fill bs=1k count={fillKilobytes} 2>/dev/null; " : "";
        var r = GameProcess.Run(
            [.. args, "--data-dir", disk],
            wrapper: ["unshare", "-m", "sh", "-c", $"mount -t tmpfs -o size=1m tmpfs {disk} || exit 97; {fill}exec \"$@\"", "sh"]);
        if (r.ExitCode == 97 || r.Stderr.Contains("unshare:", StringComparison.Ordinal))
        {
            _output.WriteLine($"Skipped: this system lets the tests mount no small disk of their own.\n{r}");
            return null;
        }

        return r;
    }
}
