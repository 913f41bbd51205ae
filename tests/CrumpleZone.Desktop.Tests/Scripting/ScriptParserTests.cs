/*
 * Pins down the script language: which text becomes which command, and which message refuses a bad
 * script. Parse takes the whole text, a name to use in messages and whether the run is headless,
 * and returns the commands in order, each with the line it came from. Bad input surfaces as an
 * OptionsException whose message starts with that name and line, so these tests compare message
 * text as well as values.
 */
using System.Numerics;
using CrumpleZone.Desktop;
using CrumpleZone.Desktop.Scripting;
using CrumpleZone.Engine.Input;

namespace CrumpleZone.Desktop.Tests.Scripting;

public sealed class ScriptParserTests
{
    [Fact]
    public void Every_command_parses_and_comments_and_blank_lines_are_skipped()
    {
        const string text = """
            # a comment
            wait 0.5

            click  Buy Button
            key down W
            key up w
            key press F12
            key press 7
            drag 10 20 300.5 40 1.5
            screenshot shots/garage.png
            expect-log Placeholder button clicked
            expect-pref Player Name  Ada Lovelace
            log hello world
            quit
            """;
        var c = ScriptParser.Parse(text, "s.txt", headless: false);
        Assert.Equal(
            [
                ScriptCommandKind.Wait, ScriptCommandKind.Click, ScriptCommandKind.KeyDown, ScriptCommandKind.KeyUp,
                ScriptCommandKind.KeyPress, ScriptCommandKind.KeyPress, ScriptCommandKind.Drag, ScriptCommandKind.Screenshot,
                ScriptCommandKind.ExpectLog, ScriptCommandKind.ExpectPref, ScriptCommandKind.Log, ScriptCommandKind.Quit,
            ],
            c.Select(x => x.Kind));
        Assert.Equal(2, c[0].Line);
        Assert.Equal(0.5f, c[0].Seconds);
        // The extra space after the command word is dropped, while the space inside the name is
        // kept.
        Assert.Equal("Buy Button", c[1].Text);
        Assert.Equal(4, c[1].Line);
        Assert.Equal(Key.W, c[2].Key);
        Assert.Equal(Key.W, c[3].Key);
        Assert.Equal(Key.F12, c[4].Key);
        // The engine names its digit keys with a leading D, so the script's 7 has to become D7.
        Assert.Equal(Key.D7, c[5].Key);
        Assert.Equal((new Vector2(10f, 20f), new Vector2(300.5f, 40f), 1.5f), (c[6].From, c[6].To, c[6].Seconds));
        Assert.Equal("shots/garage.png", c[7].Text);
        Assert.Equal("Placeholder button clicked", c[8].Text);
        // The key ends at the first space, so a preference key with a space in it cannot be
        // written here; the rest is the value, with its double space intact.
        Assert.Equal(("Player", "Name  Ada Lovelace"), (c[9].Text, c[9].Value));
        Assert.Equal("hello world", c[10].Text);
    }

    [Theory]
    [InlineData("A", Key.A)]
    [InlineData("z", Key.Z)]
    [InlineData("0", Key.D0)]
    [InlineData("9", Key.D9)]
    [InlineData("Space", Key.Space)]
    [InlineData("enter", Key.Enter)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("Tab", Key.Tab)]
    [InlineData("Backspace", Key.Backspace)]
    [InlineData("Up", Key.Up)]
    [InlineData("Down", Key.Down)]
    [InlineData("Left", Key.Left)]
    [InlineData("Right", Key.Right)]
    [InlineData("LeftShift", Key.LeftShift)]
    [InlineData("LeftControl", Key.LeftControl)]
    [InlineData("F1", Key.F1)]
    [InlineData("F10", Key.F10)]
    public void Key_names_map_onto_the_engine_keys(string name, Key key)
    {
        var c = ScriptParser.Parse($"key press {name}", "s.txt", headless: true);
        // Assert.Single also proves that one press line gives one command, not a separate down and
        // up.
        Assert.Equal(key, Assert.Single(c).Key);
    }

    [Theory]
    [InlineData("jump 3", 1, "unknown command \"jump\"")]
    [InlineData("wait 1\n\n# fine\nfly", 4, "unknown command \"fly\"")]
    [InlineData("Wait 1", 1, "unknown command \"Wait\"")]
    [InlineData("wait", 1, "expected wait SECONDS")]
    [InlineData("wait soon", 1, "\"soon\" is not a number of seconds")]
    [InlineData("wait -1", 1, "\"-1\" is not a number of seconds")]
    [InlineData("wait NaN", 1, "is not a number of seconds")]
    [InlineData("wait 1 2", 1, "expected wait SECONDS")]
    [InlineData("click", 1, "expected click NAME")]
    [InlineData("key W", 1, "expected key down|up|press KEY")]
    [InlineData("key hold W", 1, "key takes down, up or press, not \"hold\"")]
    [InlineData("key press F13", 1, "unknown key \"F13\"")]
    [InlineData("key press RightShift", 1, "unknown key \"RightShift\"")]
    [InlineData("drag 1 2 3 4", 1, "expected drag X1 Y1 X2 Y2 SECONDS")]
    [InlineData("drag 1 2 3 x 1", 1, "\"x\" is not a pixel coordinate")]
    [InlineData("drag 1 2 3 4 -2", 1, "\"-2\" is not a number of seconds")]
    [InlineData("screenshot", 1, "expected screenshot FILE")]
    [InlineData("expect-log", 1, "expected expect-log TEXT")]
    [InlineData("expect-pref Money", 1, "expect-pref takes a key and a value")]
    [InlineData("log", 1, "expected log TEXT")]
    [InlineData("quit now", 1, "expected quit")]
    public void A_bad_line_refuses_the_script_naming_its_line(string text, int line, string reason)
    {
        var e = Assert.Throws<OptionsException>(() => ScriptParser.Parse(text, "my.script", headless: false));
        // The name and line must match exactly at the start, while the reason may be a fragment,
        // as in the NaN row.
        Assert.StartsWith($"my.script line {line}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_in_a_headless_script_is_refused_at_parse_time()
    {
        // The refusal comes from Parse itself, so not even the valid first line gets to run.
        var e = Assert.Throws<OptionsException>(() => ScriptParser.Parse("log a\nscreenshot a.png", "s.txt", headless: true));
        Assert.Equal("s.txt line 2: screenshot needs a window and cannot be used with --headless", e.Message);
    }

    [Fact]
    public void A_missing_script_file_is_named()
    {
        // The folder is missing as well as the file, a case .NET reports with a different
        // exception when a file is opened; the user must still see this one message.
        string path = Path.Combine(Path.GetTempPath(), "h3c-no-such-dir", "gone.script");
        var e = Assert.Throws<OptionsException>(() => ScriptParser.Load(path, headless: true));
        Assert.Equal($"script file not found: {path}", e.Message);
    }

    [Fact]
    public void Windows_line_endings_keep_the_line_numbers()
    {
        var e = Assert.Throws<OptionsException>(() => ScriptParser.Parse("log a\r\nlog b\r\nbogus\r\n", "s.txt", headless: true));
        Assert.StartsWith("s.txt line 3:", e.Message, StringComparison.Ordinal);
    }
}
