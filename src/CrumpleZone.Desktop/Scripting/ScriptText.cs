using System.Globalization;
using System.Text;

namespace CrumpleZone.Desktop.Scripting;

/// <summary>
/// Text from a script, from the preferences it checks or from the command line, as an error
/// message shows it: control characters written out, so a terminal's escape sequences in a bad
/// line change nothing on the screen it is shown on, and cut to <see cref="MaxShown"/> characters
/// (a path or a whole message to <see cref="MaxLine"/>).
/// </summary>
internal static class ScriptText
{
    public const int MaxShown = 60;

    /// <summary>How much of a path, or of a message that quotes a value, is shown.</summary>
    public const int MaxLine = 240;

    /// <summary>The text in quotes, with quotes and backslashes in it escaped.</summary>
    public static string Quote(string text) => Shown(text, quoted: true, MaxShown);

    /// <summary>The text as it is, only with control characters written out and cut.</summary>
    public static string Shown(string text) => Shown(text, quoted: false, MaxShown);

    /// <summary>The text as it is, only with control characters written out and cut at <paramref name="max"/> characters.</summary>
    public static string Shown(string text, int max) => Shown(text, quoted: false, max);

    private static string Shown(string text, bool quoted, int max)
    {
        var shownText = new StringBuilder(Math.Min(text.Length, max) + 8);
        if (quoted)
        {
            shownText.Append('"');
        }

        int shown = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (shown == max)
            {
                return shownText.Append(quoted ? "\"" : "").Append("... (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)").ToString();
            }

            shown++;
            if (Rune.IsControl(rune) || rune.Value is 0x2028 or 0x2029 || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format)
            {
                shownText.Append(rune.Value <= 0xFF ? $"\\x{rune.Value:X2}" : $"\\u{rune.Value:X4}");
            }
            else if (quoted && rune.Value is '"' or '\\')
            {
                shownText.Append('\\').Append((char)rune.Value);
            }
            else
            {
                shownText.Append(rune.ToString());
            }
        }

        return (quoted ? shownText.Append('"') : shownText).ToString();
    }
}
