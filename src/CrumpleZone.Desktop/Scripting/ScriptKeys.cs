/*
 * Builds one case-insensitive table from script key names to engine keys, once, when the class is
 * first used. The parser looks each name up through TryGet, which returns false for a name not in
 * the table.
 */
using CrumpleZone.Engine.Input;

namespace CrumpleZone.Desktop.Scripting;

/// <summary>The key names a script may use, matched without regard to case.</summary>
internal static class ScriptKeys
{
    private static readonly Dictionary<string, Key> ByName = Build();

    public static bool TryGet(string name, out Key key) => ByName.TryGetValue(name, out key);

    private static Dictionary<string, Key> Build()
    {
        var map = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        for (var k = Key.A; k <= Key.Z; k++)
        {
            map[k.ToString()] = k;
        }

        // Digits are entered as "0" to "9" because the enum names them D0 onwards, so a script
        // writes 7, not D7.
        for (int d = 0; d <= 9; d++)
        {
            map[d.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.D0 + d;
        }

        for (int f = 1; f <= 12; f++)
        {
            map["F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.F1 + (f - 1);
        }

        Key[] named =
        [
            Key.Space, Key.Enter, Key.Escape, Key.Tab, Key.Backspace,
            Key.Up, Key.Down, Key.Left, Key.Right, Key.LeftShift, Key.LeftControl,
        ];
        foreach (var k in named)
        {
            map[k.ToString()] = k;
        }

        return map;
    }
}
