/*
 * Plays short scripts against the small screen of ScriptFixture and checks what the game saw:
 * button clicks, the slider's value, log lines, preferences and the key edges counted by KeyProbe
 * components. Play steps frames until the script finishes, the game asks to quit or the frame
 * limit is reached, then hands back the player, whose Failure is null when nothing went wrong. The
 * log, input and preference store are static, so each test gets a new fixture, which resets them
 * before use and is disposed afterwards.
 */
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Desktop.Tests.Scripting;

public sealed class ScriptPlayerTests : IDisposable
{
    private readonly ScriptFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Click_goes_through_the_event_system_once_and_the_script_goes_on_after_the_release()
    {
        // Starting at -1 tells "the line was never logged" apart from "logged before any click was
        // counted".
        int clicksWhenLogged = -1;
        Log.Logged += OnLogged;
        try
        {
            var player = _f.Play("click Go\nlog after the click");
            Assert.Null(player.Failure);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and be called
            // by later ones.
            Log.Logged -= OnLogged;
        }

        Assert.Equal(1, _f.Clicks);
        Assert.Equal(1, clicksWhenLogged);

        void OnLogged(LogEntry e)
        {
            if (e.Text == "after the click")
            {
                clicksWhenLogged = _f.Clicks;
            }
        }
    }

    [Fact]
    public void Two_clicks_in_a_row_are_two_clicks()
    {
        // The second press must wait for the first release, or the two would merge into one click.
        _f.Play("click Go\nclick Go");
        Assert.Equal(2, _f.Clicks);
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("Off")]
    [InlineData("Hidden")]
    [InlineData("Slider")]
    public void Clicking_a_button_that_is_missing_unusable_or_not_a_button_fails_naming_the_line(string name)
    {
        var player = _f.Play($"log start\n\nclick {name}\nlog never");
        Assert.Equal($"script line 3: click {name}: no active, interactable button has that name", player.Failure);
        // A failure ends the script, so the command after it must not have run.
        Assert.False(Log.Contains("never"));
        Assert.Equal(0, _f.Clicks);
    }

    [Fact]
    public void Key_press_is_one_down_edge_two_held_frames_and_one_up_edge()
    {
        var probe = new SceneObject("probe").AddComponent<KeyProbe>();
        probe.Key = Key.Space;
        // The wait keeps frames coming after the press; Play stops once the script is finished,
        // and the probe could otherwise miss the up edge.
        _f.Play("key press Space\nwait 0.5");
        Assert.Equal((1, 2, 1), (probe.DownEdges, probe.HeldFrames, probe.UpEdges));
    }

    [Fact]
    public void Key_down_holds_until_key_up()
    {
        var probe = new SceneObject("probe").AddComponent<KeyProbe>();
        probe.Key = Key.W;
        _f.Play("key down W\nwait 0.5\nkey up W\nwait 0.1");
        Assert.Equal((1, 1), (probe.DownEdges, probe.UpEdges));
        // Headless game time runs at 60 frames a second, so 0.5 s is 30 frames.
        Assert.Equal(30, probe.HeldFrames);
    }

    [Theory]
    [InlineData("wait 0.5", 30)]
    [InlineData("wait 1", 60)]
    [InlineData("wait 0", 0)]
    [InlineData("wait 0.25\nwait 0.25", 30)]
    public void Wait_lasts_that_much_game_time(string waits, int frames)
    {
        // The "wait 0" row expects frame 0, so the start value must differ from it or a line that
        // was never logged would pass.
        long framesAtLog = -1;
        Log.Logged += OnLogged;
        try
        {
            _f.Play(waits + "\nlog waited");
        }
        finally
        {
            Log.Logged -= OnLogged;
        }

        Assert.Equal(frames, framesAtLog);

        void OnLogged(LogEntry e)
        {
            if (e.Text == "waited")
            {
                framesAtLog = Time.FrameCount;
            }
        }
    }

    [Theory]
    [InlineData("drag 410 95 1100 95 0.3", 1f)]
    [InlineData("drag 990 95 700 95 0", 0.5f)]
    public void Drag_moves_a_pressed_pointer_across_the_slider(string drag, float value)
    {
        // The slider covers x 400..1000 and y 66.7..106.7 in pixels at 1280x720.
        _f.Play(drag);
        // The value is the pointer's share of the slider's width: ending at x 700 gives (700 -
        // 400) / 600 = 0.5, and ending at 1100, past the right edge, is held at 1. A drag of 0
        // seconds must still reach its end point. The tolerance of 0.02 is 12 pixels of travel.
        Assert.Equal(value, _f.Slider.Value, 0.02f);
    }

    [Fact]
    public void Expect_log_passes_on_a_line_logged_before_and_fails_otherwise()
    {
        // This line is logged before the player exists; expect-log searches everything logged so
        // far, not just the script's own lines.
        Log.Info("The engine started in 3 ms");
        Assert.Null(_f.Play("expect-log engine started").Failure);
        Assert.Equal(
            "script line 2: expect-log: nothing logged so far contains \"never said\"",
            _f.Play("log hi\nexpect-log never said").Failure);
    }

    /// <summary>
    /// The stored type decides how the expected text is read: "5.0" does not match the int 5,
    /// "0.50" does match the float 0.5, and strings must agree in case too. A string that looks
    /// like a number stays a string.
    /// </summary>
    [Theory]
    [InlineData("int", "5", "5", true)]
    [InlineData("int", "5", "6", false)]
    [InlineData("int", "5", "5.0", false)]
    [InlineData("int", "-12", "-12", true)]
    [InlineData("float", "0.5", "0.5", true)]
    [InlineData("float", "0.8", "0.8", true)]
    [InlineData("float", "0.5", "0.50", true)]
    [InlineData("float", "0.5", "0.6", false)]
    [InlineData("float", "0", "0", true)]
    [InlineData("string", "Ada Lovelace", "Ada Lovelace", true)]
    [InlineData("string", "5", "5", true)]
    [InlineData("string", "Ada", "ada", false)]
    public void Expect_pref_compares_the_value_as_the_type_the_store_holds(string type, string stored, string expected, bool passes)
    {
        var store = PreferenceStore.Shared;
        switch (type)
        {
            case "int":
                store.SetInt("Key", int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case "float":
                store.SetFloat("Key", float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                store.SetString("Key", stored);
                break;
        }

        var failure = _f.Play($"expect-pref Key {expected}").Failure;
        if (passes)
        {
            Assert.Null(failure);
        }
        else
        {
            Assert.StartsWith($"script line 1: expect-pref Key {expected}: the preferences hold {type} ", failure, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Expect_pref_on_a_missing_key_says_so()
    {
        // Expecting 0 would pass if a missing key were read as a default of zero, so absence has
        // to be told apart from a stored 0.
        Assert.Equal("script line 1: expect-pref Money: the preferences hold no such key", _f.Play("expect-pref Money 0").Failure);
    }

    [Fact]
    public void Quit_asks_the_game_to_quit_and_ends_the_script()
    {
        var player = _f.Play("log one\nquit\nlog two");
        Assert.True(_f.Loop.QuitRequested);
        // Finished is true although a command is left over: quit drops whatever follows it.
        Assert.True(player.Finished);
        Assert.True(Log.Contains("one"));
        Assert.False(Log.Contains("two"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Screenshot_shows_the_game_at_its_line_and_holds_the_next_commands_until_it_is_written(int framesToWrite)
    {
        var held = new SceneObject("held").AddComponent<KeyProbe>();
        held.Key = Key.A;
        var after = new SceneObject("after").AddComponent<KeyProbe>();
        after.Key = Key.R;
        var shots = new List<(string Path, int HeldA, int DownR)>();
        int waited = 0;

        // The callback runs after each frame and gets null until the screenshot line is reached.
        // Returning false leaves the request pending, which must keep "key press R" from starting.
        var player = _f.PlayDrawn("key down A\nwait 0.1\nscreenshot shot.png\nkey press R\nwait 0.1", path =>
        {
            if (path is null)
            {
                return false;
            }

            // The count rises after the comparison: with 3, the first three requests are put off
            // and the fourth is written; with 0, the first one is.
            if (waited++ < framesToWrite)
            {
                return false;
            }

            shots.Add((Path.GetFileName(path), held.HeldFrames, after.DownEdges));
            return true;
        });

        Assert.Null(player.Failure);
        Assert.True(player.Finished);
        var shot = Assert.Single(shots);
        Assert.Equal("shot.png", shot.Path);
        // The counts were taken when the picture was written: A had been held by then, so earlier
        // commands had taken effect, and R had not been pressed.
        Assert.True(shot.HeldA > 0);
        Assert.Equal(0, shot.DownR);
        Assert.Equal(1, after.DownEdges);
    }
}
