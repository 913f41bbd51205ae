/*
 * Runs the built game as a child process and judges it from outside: by exit code, by the two
 * output streams and by the files in its data folder. Most tests put a script or another input
 * file into a temporary folder, pass a --data-dir and compare what comes back. Exit code 0 means
 * the run went well, 1 that a script step failed or no display was found, and 2 that the command
 * line or script was refused. The exit code is asserted with the whole result as its message, so a
 * failure shows what the process said.
 */
namespace CrumpleZone.Desktop.Tests;

/// <summary>The built program run as a process, headless: what tools and CI rely on.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_headless_run_of_60_frames_exits_0_and_logs_into_the_data_folder()
    {
        var r = GameProcess.Run(["--headless", "--frames", "60", "--data-dir", _dir.Path]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // Even a warning on the error stream fails this test, although the exit code would still
        // be 0.
        Assert.Empty(r.Stderr);
        string log = File.ReadAllText(_dir.File("crumplezone.log"));
        Assert.Contains("CrumpleZone starting: scene 0", log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--no-such-option", "crumplezone: unknown option --no-such-option")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs a window")]
    [InlineData("--headless --quality 7", "--quality takes a whole number from 0 to 3")]
    [InlineData("--headless --scene 7", "crumplezone: no scene 7")]
    [InlineData("--headless --crash-test Tractor --speed 50", "crumplezone: --crash-test takes a catalogue design")]
    [InlineData("--headless --crash-test Saloon --speed 0", "crumplezone: --speed takes a number more than 0")]
    public void A_bad_command_line_exits_2_with_one_line(string line, string reason)
    {
        // The line is split at each space, so a test argument cannot hold a space itself. The data
        // folder is added last, so that a run which wrongly got past its options would still write
        // into the temporary folder.
        var r = GameProcess.Run([.. line.Split(' '), "--data-dir", _dir.Path]);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(reason, Assert.Single(r.ErrorLines), StringComparison.Ordinal);
        // A started game writes its log lines to the standard output, so an empty one shows that
        // it was refused before the start.
        Assert.Empty(r.Stdout);
    }

    [Fact]
    public void A_headless_crash_test_prints_one_line_of_json_with_every_key_of_the_report()
    {
        var r = GameProcess.Run(["--headless", "--crash-test", "Saloon", "--speed", "30", "--json", "--data-dir", _dir.Path]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // Only the newline at the end is trimmed, so a log line before or after the JSON would
        // give two entries and fail here.
        string line = Assert.Single(r.Stdout.TrimEnd('\n').Split('\n'));
        using var json = System.Text.Json.JsonDocument.Parse(line);
        var root = json.RootElement;
        string[] keys =
        [
            "design", "speed_kmh", "impact_kmh", "length_before_m", "length_after_m", "crush_by_tenth_m", "crush_mean_middle_m",
            "max_vertex_push_m", "lights_broken", "wheels_bent", "wheels_detached", "parts_loose", "parts_fallen",
        ];
        // The sequences are compared in order, so adding, renaming or moving a key in the report
        // means changing this list too.
        Assert.Equal(keys, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Saloon", root.GetProperty("design").GetString());
        Assert.Equal(30, root.GetProperty("speed_kmh").GetDouble());
        // The speed at the impact may differ from the 30 asked for by at most 1 either way.
        Assert.InRange(root.GetProperty("impact_kmh").GetDouble(), 29, 31);
        Assert.Equal(10, root.GetProperty("crush_by_tenth_m").GetArrayLength());
        // The exact crush is left open: the car only has to end up shorter, with a mean crush
        // above zero. The JSON line is the message, so a failure shows the numbers.
        Assert.True(root.GetProperty("length_after_m").GetDouble() < root.GetProperty("length_before_m").GetDouble(), line);
        Assert.True(root.GetProperty("crush_mean_middle_m").GetDouble() > 0, line);
    }

    [Fact]
    public void A_missing_script_exits_2_naming_the_file()
    {
        // Given a name alone, File returns the path without making the file, which is what this
        // test rests on.
        string script = _dir.File("nowhere.script");
        var r = GameProcess.Run(["--headless", "--script", script, "--data-dir", _dir.Path]);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Equal($"crumplezone: script file not found: {script}", Assert.Single(r.ErrorLines));
    }

    [Theory]
    [InlineData("wait 0.1\nfly away\n", "line 2: unknown command \"fly\"")]
    [InlineData("# picture\nwait 0.1\nscreenshot a.png\n", "line 3: screenshot needs a window and cannot be used with --headless")]
    public void A_bad_script_exits_2_naming_its_line_before_the_game_starts(string text, string reason)
    {
        string script = _dir.File("bad.script", text);
        var r = GameProcess.Run(["--headless", "--script", script, "--data-dir", _dir.Path]);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.EndsWith(reason, Assert.Single(r.ErrorLines), StringComparison.Ordinal);
        // A run that starts leaves this log in the data folder, so its absence shows that the
        // script was checked first.
        Assert.False(File.Exists(_dir.File("crumplezone.log")), "the game must not start on a bad script");
    }

    [Fact]
    public void A_headless_script_buys_the_second_car_in_the_garage_and_quits()
    {
        // No --frames: only the script's quit ends this run.
        string script = _dir.File("click.script", "wait 0.2\nclick NextButton\nwait 0.1\nclick PurchaseButton\nexpect-log New vehicle has been purchased!\nquit\n");
        var r = GameProcess.Run(["--headless", "--script", script, "--data-dir", _dir.Path]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // The script's own expect-log proves that the message came at least once; the count also
        // rules out a purchase logged twice.
        Assert.Equal(1, CountOf(File.ReadAllText(_dir.File("crumplezone.log")), "New vehicle has been purchased!"));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_developer_panel_is_there_only_when_the_game_starts_with_dev(bool dev, int exitCode)
    {
        string script = _dir.File("dev.script", "wait 0.2\nkey press F12\nwait 0.1\nclick AddMoneyButton\nexpect-pref Money 20000\nquit\n");
        string[] args = ["--headless", "--script", script, "--data-dir", _dir.Path];
        var r = GameProcess.Run(dev ? [.. args, "--dev"] : args);
        Assert.True(r.ExitCode == exitCode, r.ToString());
        if (!dev)
        {
            Assert.Equal("crumplezone: script line 4: click AddMoneyButton: no active, interactable button has that name", Assert.Single(r.ErrorLines));
        }
    }

    [Fact]
    public void A_failed_expectation_exits_1_naming_the_line()
    {
        string script = _dir.File("expect.script", "wait 0.2\nexpect-log New vehicle has been purchased!\nquit\n");
        var r = GameProcess.Run(["--headless", "--script", script, "--data-dir", _dir.Path]);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Equal(
            "crumplezone: script line 2: expect-log: nothing logged so far contains \"New vehicle has been purchased!\"",
            Assert.Single(r.ErrorLines));
    }

    [Theory]
    [InlineData("expect-pref Money 250", 0)]
    [InlineData("expect-pref Money 251", 1)]
    [InlineData("expect-pref Name Ada", 0)]
    public void Expect_pref_reads_the_preferences_in_the_data_folder(string line, int exitCode)
    {
        // The preferences are in place before the game starts, as a JSON file, so the values the
        // script sees must have been read from it. 250 passes, while 251 shows that a wrong value
        // is noticed.
        File.WriteAllText(
            _dir.File("prefs.json"),
            """{"version":1,"values":{"Money":{"type":"int","value":250},"Name":{"type":"string","value":"Ada"}}}""");
        string script = _dir.File("pref.script", line + "\nquit\n");
        var r = GameProcess.Run(["--headless", "--script", script, "--data-dir", _dir.Path]);
        Assert.True(r.ExitCode == exitCode, r.ToString());
    }

    [Fact]
    public void Without_a_display_a_window_run_says_so_in_one_line_and_exits_1()
    {
        // Both variables are nulled, so the run finds neither an X nor a Wayland display even when
        // the tests themselves are run on a desktop.
        var r = GameProcess.Run(["--frames", "1", "--data-dir", _dir.Path], environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("No display", Assert.Single(r.ErrorLines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_dir_that_names_a_file_exits_2()
    {
        string file = _dir.File("not-a-folder", "x");
        var r = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", file]);
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Equal($"crumplezone: --data-dir names a file, not a folder: {file}", Assert.Single(r.ErrorLines));
        // The file passed as a folder must keep its content through the refusal.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("a file of 2 MB", "is larger than 1 MB")]
    [InlineData("an endless device", "is not a regular file (a pipe or a device is not read)")]
    [InlineData("a pipe with no writer", "is not a regular file (a pipe or a device is not read)")]
    [InlineData("a folder", "is a folder, not a file")]
    public void A_script_that_is_no_script_file_is_refused_with_exit_2_without_being_read(string what, string reason)
    {
        // The large file and the pipe both take the last arm, which only names a path; the step
        // below makes what belongs there. The device and the folder exist already.
        string script = what switch
        {
            "an endless device" => "/dev/zero",
            "a folder" => _dir.Path,
            _ => _dir.File("script"),
        };
        if (what == "a file of 2 MB")
        {
            using var file = File.Create(script);
            // Setting the length makes the file 2,097,152 bytes long without writing any content,
            // which is enough to pass the limit of 1 MB.
            file.SetLength(2 * 1024 * 1024);
        }
        else if (what == "a pipe with no writer")
        {
            // Opening a pipe for reading normally blocks until someone opens it for writing, and
            // nobody does here, so a game that simply opened the script would hang instead of
            // exiting.
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [script])!;
            mkfifo.WaitForExit();
        }

        // The data folder has a name of its own below the temporary folder, apart from the script.
        var r = GameProcess.Run(["--headless", "--script", script, "--data-dir", _dir.File("data")]);

        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.EndsWith($"{script} {reason}", Assert.Single(r.ErrorLines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_script_line_is_echoed_with_its_control_characters_written_out_and_cut()
    {
        // The control part is 14 characters long: ESC, the 8 of "]0;owned", BEL, ESC and the 3 of
        // "[2J". With 500 x's the line has 514.
        string hostile = "\u001b]0;owned\u0007\u001b[2J" + new string('x', 500);
        string script = _dir.File("hostile.script", "wait 0.1\n" + hostile + "\n");

        var r = GameProcess.Run(["--headless", "--script", script, "--data-dir", _dir.Path]);

        Assert.True(r.ExitCode == 2, r.ToString());
        string line = Assert.Single(r.ErrorLines);
        // The echo is cut after 60 characters of the script's line, counted before the control
        // characters are written out: 14 of them are the control part, which leaves 46 x's. The
        // length in brackets is that of the whole line.
        Assert.EndsWith("line 2: unknown command \"\\x1B]0;owned\\x07\\x1B[2J" + new string('x', 60 - 14) + "\"... (514 characters)", line, StringComparison.Ordinal);
        // A raw ESC would be acted on by a terminal, so none may appear anywhere in the error
        // stream.
        Assert.DoesNotContain('\u001b', r.Stderr);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_runs_with_the_log_on_the_console_and_saves_in_memory()
    {
        // Not even root may make a folder in /proc.
        var r = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", "/proc/crumplezone-nowhere"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // The streams are joined because the notice may come on either one, but it must come once
        // in all.
        Assert.Equal(1, CountOf(r.Stdout + r.Stderr, "saves are kept in memory for this session"));
        Assert.Contains("CrumpleZone starting: scene 0", r.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_file_that_is_a_symbolic_link_is_not_followed()
    {
        string target = _dir.File("elsewhere.txt", "");
        // The link stands at the very path where the game opens its log, so a log opened without a
        // check would write into the target.
        File.CreateSymbolicLink(_dir.File("crumplezone.log"), target);
        var r = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", _dir.Path]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal("", File.ReadAllText(target));
        Assert.Contains("is a symbolic link", r.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var r = GameProcess.Run(["--help"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("--data-dir DIR", r.Stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_version_and_exits_0()
    {
        var r = GameProcess.Run(["--version"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // Three groups of digits, then an optional suffix without spaces, such as 1.2.3-beta. Line
        // endings are made alike first, so a Windows line end passes as well.
        Assert.Matches(@"^\d+\.\d+\.\d+\S*\n?$", r.Stdout.ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Counts matches that do not overlap, since each search starts after the end of the last
    /// match: "aa" is found twice in "aaaa", at 0 and 2. The part must not be empty, or the search
    /// would never move on.
    /// </summary>
    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }
}
