using System.Globalization;
using System.Numerics;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Desktop.Scripting;

/// <summary>
/// Turns a script file into commands, refusing the whole script on the first bad line so a
/// typo fails before the game starts rather than minutes into a run.
/// </summary>
internal static class ScriptParser
{
    /// <summary>The largest script file read: far beyond any hand-written script.</summary>
    public const int MaxScriptBytes = 1024 * 1024;

    /// <summary>Reads and parses the script at <paramref name="path"/>.</summary>
    /// <exception cref="OptionsException">The file is missing, not a regular file, too big or unreadable, or a line is bad.</exception>
    public static IReadOnlyList<ScriptCommand> Load(string path, bool headless) => Parse(ReadLimited(path), path, headless);

    /// <summary>
    /// Reads at most <see cref="MaxScriptBytes"/> of a regular file: a bigger file is refused, and
    /// a pipe, a device or a folder is never read from (a pipe would wait for ever for a writer).
    /// A link to a script is followed: the player named it.
    /// </summary>
    private static string ReadLimited(string path)
    {
        var refusal = SafeFile.TryRead(path, MaxScriptBytes, followLinks: true, out byte[] bytes, out string reason);
        string shown = ScriptText.Shown(path, ScriptText.MaxLine);
        return refusal switch
        {
            FileRefusal.None => new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF'),
            FileRefusal.Missing => throw new OptionsException($"script file not found: {shown}"),
            FileRefusal.Folder => throw new OptionsException($"script {shown} is a folder, not a file"),
            FileRefusal.NotRegular => throw new OptionsException($"script file {shown} is not a regular file (a pipe or a device is not read)"),
            FileRefusal.TooLarge => throw new OptionsException($"script file {shown} is larger than {MaxScriptBytes / (1024 * 1024)} MB"),
            _ => throw new OptionsException($"cannot read script file {shown}: {reason}"),
        };
    }

    /// <summary>Parses script text; <paramref name="source"/> names it in error messages.</summary>
    /// <exception cref="OptionsException">A line is bad; the message gives its number.</exception>
    public static IReadOnlyList<ScriptCommand> Parse(string text, string source, bool headless)
    {
        var commands = new List<ScriptCommand>();
        string[] lines = text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            try
            {
                commands.Add(ParseLine(i + 1, line, headless));
            }
            catch (FormatException e)
            {
                throw new OptionsException($"{ScriptText.Shown(source, ScriptText.MaxLine)} line {i + 1}: {e.Message}");
            }
        }

        return commands;
    }

    private static ScriptCommand ParseLine(int number, string line, bool headless)
    {
        int space = line.IndexOfAny([' ', '\t']);
        string command = space < 0 ? line : line[..space];
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        string[] words = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        switch (command)
        {
            case "wait":
                Expect(words, 1, "wait SECONDS");
                return new ScriptCommand(number, ScriptCommandKind.Wait, Seconds: Seconds(words[0]));
            case "click":
                return new ScriptCommand(number, ScriptCommandKind.Click, Text: Required(rest, "click NAME"));
            case "key":
                return ParseKey(number, words);
            case "drag":
                Expect(words, 5, "drag X1 Y1 X2 Y2 SECONDS");
                return new ScriptCommand(
                    number,
                    ScriptCommandKind.Drag,
                    From: new Vector2(Coordinate(words[0]), Coordinate(words[1])),
                    To: new Vector2(Coordinate(words[2]), Coordinate(words[3])),
                    Seconds: Seconds(words[4]));
            case "screenshot":
                if (headless)
                {
                    throw new FormatException("screenshot needs a window and cannot be used with --headless");
                }

                return new ScriptCommand(number, ScriptCommandKind.Screenshot, Text: Required(rest, "screenshot FILE"));
            case "expect-log":
                return new ScriptCommand(number, ScriptCommandKind.ExpectLog, Text: Required(rest, "expect-log TEXT"));
            case "expect-pref":
                if (words.Length < 2)
                {
                    throw new FormatException("expect-pref takes a key and a value: expect-pref KEY VALUE");
                }

                return new ScriptCommand(number, ScriptCommandKind.ExpectPref, Text: words[0], Value: rest[words[0].Length..].Trim());
            case "log":
                return new ScriptCommand(number, ScriptCommandKind.Log, Text: Required(rest, "log TEXT"));
            case "quit":
                Expect(words, 0, "quit");
                return new ScriptCommand(number, ScriptCommandKind.Quit);
            default:
                throw new FormatException($"unknown command {ScriptText.Quote(command)}");
        }
    }

    private static ScriptCommand ParseKey(int number, string[] words)
    {
        Expect(words, 2, "key down|up|press KEY");
        var kind = words[0] switch
        {
            "down" => ScriptCommandKind.KeyDown,
            "up" => ScriptCommandKind.KeyUp,
            "press" => ScriptCommandKind.KeyPress,
            _ => throw new FormatException($"key takes down, up or press, not {ScriptText.Quote(words[0])}"),
        };
        if (!ScriptKeys.TryGet(words[1], out var key))
        {
            throw new FormatException($"unknown key {ScriptText.Quote(words[1])} (A-Z, 0-9, Space, Enter, Escape, Tab, Backspace, Up, Down, Left, Right, LeftShift, LeftControl, F1-F12)");
        }

        return new ScriptCommand(number, kind, Key: key);
    }

    /// <summary>
    /// The count must match exactly, so "wait 1 2" is refused just as "wait" is.
    /// </summary>
    private static void Expect(string[] words, int count, string usage)
    {
        if (words.Length != count)
        {
            throw new FormatException($"expected {usage}");
        }
    }

    private static string Required(string rest, string usage) =>
        rest.Length > 0 ? rest : throw new FormatException($"expected {usage}");

    private static float Seconds(string word)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0f)
        {
            throw new FormatException($"{ScriptText.Quote(word)} is not a number of seconds (0 or more)");
        }

        return s;
    }

    private static float Coordinate(string word)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
        {
            throw new FormatException($"{ScriptText.Quote(word)} is not a pixel coordinate");
        }

        return v;
    }
}
