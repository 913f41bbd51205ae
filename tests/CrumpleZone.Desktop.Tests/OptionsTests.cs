/*
 * Fixes what the command line means by calling Options.Parse in the test process with an argument
 * array and checking what comes back. Accepted lines are judged by the properties of the returned
 * object, refused ones by the message of the OptionsException thrown. Most refusals are written as
 * one string and split at spaces, so a value that itself holds a space is passed in an array
 * instead. The message wording is part of the contract, so rewording an error in the parser means
 * changing the rows here. The tests share no state and can run in any order.
 */
using CrumpleZone.Desktop;
using CrumpleZone.Engine.Ads;
using CrumpleZone.Game.Scenes.Components;

namespace CrumpleZone.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void No_options_start_the_first_scene_in_a_1280x720_window()
    {
        var o = Options.Parse([]);
        Assert.Equal((0, 1280, 720, false, false), (o.Scene, o.Width, o.Height, o.Headless, o.Fullscreen));
        // Null means the option was not given, which a default number could not say: 0 is itself a
        // valid quality.
        Assert.Null(o.DataDir);
        Assert.Null(o.Frames);
        Assert.Null(o.ScriptPath);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Quality);
    }

    /// <summary>
    /// The values differ from the defaults (scene 9 against 0, 800x600 against 1280x720), so an
    /// option that is accepted but never stored fails here. The screenshot is allowed because the
    /// line does not ask for --headless.
    /// </summary>
    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        var o = Options.Parse(
        [
            "--data-dir", "/tmp/d", "--scene", "9", "--width", "800", "--height", "600", "--fullscreen",
            "--frames", "120", "--script", "s.txt", "--screenshot", "out.png", "--quality", "3",
        ]);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(9, o.Scene);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen);
        Assert.Equal(120, o.Frames);
        Assert.Equal("s.txt", o.ScriptPath);
        Assert.Equal("out.png", o.ScreenshotPath);
        Assert.Equal(3, o.Quality);
    }

    /// <summary>
    /// The mode is nullable, and null is how "off" comes out. With no arguments the result is
    /// LocalAdMode.On, so leaving --ads out and turning ads off are different outcomes.
    /// </summary>
    [Theory]
    [InlineData(new string[0], LocalAdMode.On)]
    [InlineData(new[] { "--ads", "off" }, null)]
    [InlineData(new[] { "--ads", "no-fill" }, LocalAdMode.NoFill)]
    [InlineData(new[] { "--ads", "fail-init" }, LocalAdMode.FailInitialize)]
    [InlineData(new[] { "--ads", "fail-show" }, LocalAdMode.FailShow)]
    [InlineData(new[] { "--ads", "slow" }, LocalAdMode.Slow)]
    public void Ads_are_on_unless_the_command_line_turns_them_off_or_asks_for_a_failure(string[] args, LocalAdMode? mode)
    {
        Assert.Equal(mode, Options.Parse(args).Ads);
    }

    /// <summary>
    /// The last row also uses both ends of the size range, 1 and 16384, which must be accepted. Its
    /// null frames show that a run without --frames has no frame count.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 1", 0, 1, true)]
    [InlineData("--frames 1 --headless --scene 3", 3, 1, true)]
    [InlineData("--scene 0 --width 1 --height 16384", 0, null, false)]
    public void Options_may_come_in_any_order(string line, int scene, int? frames, bool headless)
    {
        var o = Options.Parse(line.Split(' '));
        Assert.Equal((scene, frames, headless), (o.Scene, o.Frames, o.Headless));
    }

    /// <summary>
    /// A reason is only a fragment of the message, so short rows such as "--scene takes" leave the
    /// rest free. A following option is not swallowed as a value: "--scene --headless" reports a
    /// missing value, while "--scene -1" reads -1 and refuses it by range. 99999999999 is beyond
    /// the 32-bit maximum of 2147483647 and must be refused, not wrapped round. A flag takes no
    /// value, so the "true" after --headless is a stray argument. The screenshot and headless pair
    /// appears in both orders because the clash must be found whichever comes first.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option", "unknown option --no-such-option")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --headless", "--scene needs a value")]
    [InlineData("--scene x", "--scene takes a whole number of at least 0, not \"x\"")]
    [InlineData("--scene -1", "--scene takes a whole number of at least 0, not \"-1\"")]
    [InlineData("--scene 1.5", "--scene takes")]
    [InlineData("--width 0", "--width takes a whole number from 1 to 16384, not \"0\"")]
    [InlineData("--height 99999", "--height takes a whole number from 1 to 16384")]
    [InlineData("--frames 0", "--frames takes a whole number of at least 1, not \"0\"")]
    [InlineData("--frames 99999999999", "--frames takes")]
    [InlineData("--quality 4", "--quality takes a whole number from 0 to 3, not \"4\"")]
    [InlineData("--quality -1", "--quality takes")]
    [InlineData("--ads maybe", "--ads takes on, off, no-fill, fail-init, fail-show or slow, not \"maybe\"")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--script", "--script needs a value")]
    [InlineData("--headless --headless", "--headless is given twice")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--screenshot a.png --headless", "--screenshot needs a window")]
    [InlineData("--headless --fullscreen", "--fullscreen needs a window")]
    [InlineData("--scene 1 --scene 2", "--scene is given twice")]
    [InlineData("--headless true", "unexpected argument \"true\"")]
    [InlineData("-x", "unknown option -x")]
    [InlineData("/h", "unexpected argument \"/h\"")]
    [InlineData("@more-options.txt", "unexpected argument \"@more-options.txt\"")]
    [InlineData("[diagram] --headless", "unexpected argument \"[diagram]\"")]
    [InlineData("--headless -- --scene 1", "unknown option --scene")]
    [InlineData("--version --scene 1", "--version")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string reason)
    {
        // Assert.Throws accepts this exact exception type only, so a FormatException or
        // OverflowException escaping from number parsing fails the test.
        var e = Assert.Throws<OptionsException>(() => Options.Parse(line.Split(' ')));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // The reason has to stay a single line.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Asking for help or the version is a normal result with a flag set, not an exception; the
    /// caller acts on the flag. --version must stand alone, as its row among the refused lines
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("--help", true, false)]
    [InlineData("-h", true, false)]
    [InlineData("--version", false, true)]
    public void Help_and_version_are_asked_for_by_name(string option, bool help, bool version)
    {
        var o = Options.Parse([option]);
        Assert.Equal((help, version), (o.ShowHelp, o.ShowVersion));
    }

    /// <summary>
    /// Assert.Single wants exactly one matching line per option, so a missing entry and a doubled
    /// one both fail. When an option is added to the help, its text has to be added to this list by
    /// hand to be covered.
    /// </summary>
    [Fact]
    public void Help_lists_every_option_on_a_line_of_its_own()
    {
        string[] lines = Options.Help.Split('\n');
        foreach (string option in new[]
        {
            "--data-dir DIR", "--scene N", "--width W", "--height H", "--fullscreen", "--headless", "--frames N",
            "--script FILE", "--screenshot FILE", "--quality N", "--ads MODE", "--dev", "--soak MINUTES",
            "--crash-test DESIGN", "--speed KMH", "--offset FRACTION", "--side", "--json", "--help", "--version",
        })
        {
            // The space or comma after the text stops a longer name from matching and lets a line
            // go on with another spelling of the option. Only the start of a line counts, so a
            // mention inside another option's description does no harm.
            Assert.Single(lines, l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal) || l.TrimStart().StartsWith(option + ",", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--dev" }, true)]
    [InlineData(new[] { "--headless", "--dev", "--frames", "3" }, true)]
    public void The_developer_tools_are_on_only_with_dev(string[] args, bool developer) =>
        Assert.Equal(developer, Options.Parse(args).Developer);

    // A value pasted from somewhere can hold a terminal's escape sequences or be a whole file.
    [Theory]
    [InlineData("--scene", "\u001b[2J\u001b[31m1", "--scene takes a whole number of at least 0, not \"\\x1B[2J\\x1B[31m1\"")]
    [InlineData("--ads", "on\roff", "--ads takes on, off, no-fill, fail-init, fail-show or slow, not \"on\\x0Doff\"")]
    [InlineData("--quality", "\u202e3", "not \"\\u202E3\"")]
    [InlineData("--no-such\u0007", null, "unknown option --no-such\\x07 (try --help)")]
    [InlineData("stray\u001b]0;title\u0007", null, "unexpected argument \"stray\\x1B]0;title\\x07\"")]
    public void A_bad_value_is_echoed_with_its_control_characters_written_out(string first, string? second, string reason)
    {
        string[] args = second is null ? [first] : [first, second];
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // U+202E reverses the direction of displayed text but is a format character, for which
        // char.IsControl returns false, so it needs its own check.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || c == '\u202e');
    }

    [Fact]
    public void A_long_bad_value_is_cut_and_its_length_said()
    {
        // The count is that of the whole value, 5000, not of the part shown. The limit of 200
        // covers the entire message, including the text around the value.
        var e = Assert.Throws<OptionsException>(() => Options.Parse(["--width", new string('9', 5000)]));
        Assert.Contains("... (5000 characters)", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Length < 200, e.Message);
    }

    /// <summary>
    /// Designs are matched without regard to case or to a missing space: "compact hatchback" and
    /// "PickupTruck" come back under their catalogue names. Without --offset the result is 1, the
    /// top of its range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--crash-test", "Saloon", "--speed", "56" }, "Saloon", 56f, 1f, false, false)]
    [InlineData(new[] { "--crash-test", "compact hatchback", "--speed", "30.5", "--json" }, "Compact Hatchback", 30.5f, 1f, false, true)]
    [InlineData(new[] { "--headless", "--crash-test", "PickupTruck", "--speed", "64", "--offset", "0.4" }, "Pickup Truck", 64f, 0.4f, false, false)]
    [InlineData(new[] { "--crash-test", "Police Cruiser", "--side", "--speed", "50", "--screenshot", "s.png" }, "Police Cruiser", 50f, 1f, true, false)]
    public void A_crash_test_names_a_catalogue_design_and_its_speed(string[] args, string design, float speed, float offset, bool side, bool json)
    {
        var o = Options.Parse(args);
        // Tuple equality has no tolerance, so "0.4" must parse to the very same float as the
        // literal 0.4f.
        Assert.Equal((design, speed, offset, side, json), (o.CrashTestDesign, o.CrashSpeed, o.CrashOffset, o.CrashSide, o.Json));
    }

    /// <summary>
    /// The two pictures have separate paths, and this row proves that --screenshot-before fills its
    /// own property while --screenshot is also present.
    /// </summary>
    [Theory]
    [InlineData("front", CrashTestPlacement.Front)]
    [InlineData("side", CrashTestPlacement.Side)]
    [InlineData("above", CrashTestPlacement.Above)]
    [InlineData("rear", CrashTestPlacement.Rear)]
    public void A_crash_test_picture_is_framed_from_the_place_named(string place, CrashTestPlacement expected)
    {
        var o = Options.Parse(["--crash-test", "Saloon", "--speed", "56", "--view", place, "--screenshot", "a.png", "--screenshot-before", "b.png"]);
        Assert.Equal((expected, "b.png"), (o.View, o.BeforeShotPath));
    }

    /// <summary>
    /// The dependency runs both ways: a crash test needs --speed, and --speed, --side, --json,
    /// --view and --screenshot-before are refused without a crash test. Zero is outside the speed
    /// and offset ranges while 400 and 1 are the upper limits, so 401 and 1.5 fail. "1e3" is
    /// refused although decimals such as 30.5 are read. --headless may go with a crash test, but
    /// not together with an option that concerns a picture.
    /// </summary>
    [Theory]
    [InlineData("--crash-test Tractor --speed 50", "--crash-test takes a catalogue design (Compact Hatchback, Saloon, Muscle Car, Pickup Truck, Police Cruiser), not \"Tractor\"")]
    [InlineData("--crash-test KitCar --speed 50", "--crash-test takes a catalogue design")]
    [InlineData("--crash-test Saloon", "--crash-test needs --speed KMH")]
    [InlineData("--crash-test Saloon --speed", "--speed needs a value")]
    [InlineData("--crash-test Saloon --speed fast", "--speed takes a number more than 0 and at most 400, not \"fast\"")]
    [InlineData("--crash-test Saloon --speed 0", "--speed takes a number more than 0")]
    [InlineData("--crash-test Saloon --speed -30", "--speed takes a number more than 0")]
    [InlineData("--crash-test Saloon --speed 1e3", "--speed takes a number")]
    [InlineData("--crash-test Saloon --speed 401", "--speed takes a number more than 0 and at most 400")]
    [InlineData("--crash-test Saloon --speed 50 --offset 0", "--offset takes a number more than 0 and at most 1, not \"0\"")]
    [InlineData("--crash-test Saloon --speed 50 --offset 1.5", "--offset takes a number more than 0 and at most 1")]
    [InlineData("--crash-test Saloon --speed 50 --offset 0.4 --side", "--offset is for the wall and cannot be used with --side")]
    [InlineData("--speed 50", "--speed belongs to a crash test: add --crash-test DESIGN")]
    [InlineData("--json", "--json belongs to a crash test")]
    [InlineData("--side --headless", "--side belongs to a crash test")]
    [InlineData("--crash-test Saloon --speed 50 --scene 1", "--crash-test runs the crash lab itself")]
    [InlineData("--crash-test Saloon --speed 50 --frames 10", "--crash-test runs the crash lab itself")]
    [InlineData("--crash-test Saloon --speed 50 --headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--crash-test Saloon --speed 50 --view behind", "--view takes front, rear, side or above, not \"behind\"")]
    [InlineData("--crash-test Saloon --speed 50 --headless --view side", "--view needs a window")]
    [InlineData("--crash-test Saloon --speed 50 --headless --screenshot-before b.png", "--screenshot-before needs a window")]
    [InlineData("--view front", "--view belongs to a crash test")]
    [InlineData("--screenshot-before b.png", "--screenshot-before belongs to a crash test")]
    public void Bad_crash_tests_are_refused_with_a_reason(string line, string reason)
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(line.Split(' ')));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_value_may_follow_its_option_after_an_equals_sign()
    {
        // Here name and value arrive as one argument, and must give the same result as the
        // two-argument form.
        var o = Options.Parse(["--scene=9", "--data-dir=/tmp/d"]);
        Assert.Equal((9, "/tmp/d"), (o.Scene, o.DataDir));
    }

    /// <summary>
    /// A shell passes an empty argument for a quoted variable that is unset, as in --data-dir
    /// "$DIR". It gets the same message as a value left out, instead of becoming an empty path.
    /// </summary>
    [Fact]
    public void An_empty_value_is_refused()
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(["--data-dir", ""]));
        Assert.Contains("--data-dir needs a value", e.Message, StringComparison.Ordinal);
    }
}
