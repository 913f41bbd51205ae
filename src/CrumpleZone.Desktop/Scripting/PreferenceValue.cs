using System.Globalization;
using CrumpleZone.Engine.Storage;

namespace CrumpleZone.Desktop.Scripting;

/// <summary>
/// Reads a preference without knowing its type. The store answers a get of the wrong type with
/// the default given, so a key holds a type exactly when two different defaults give the same answer.
/// </summary>
internal static class PreferenceValue
{
    private const string NotA = "\u0001";
    private const string NotB = "\u0002";

    /// <summary>"int 5", "float 0.5" or "string \"Ada\"", or null when the key is absent.</summary>
    public static string? Describe(PreferenceStore store, string key)
    {
        if (!store.HasKey(key))
        {
            return null;
        }

        if (IsInt(store, key))
        {
            return "int " + store.GetInt(key).ToString(CultureInfo.InvariantCulture);
        }

        if (IsFloat(store, key))
        {
            return "float " + store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture);
        }

        return "string " + ScriptText.Quote(store.GetString(key));
    }

    /// <summary>True when the key holds <paramref name="expected"/> read as the key's own type.</summary>
    public static bool Matches(PreferenceStore store, string key, string expected)
    {
        if (IsInt(store, key))
        {
            return int.TryParse(expected, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && i == store.GetInt(key);
        }

        if (IsFloat(store, key))
        {
            return float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                && f.Equals(store.GetFloat(key));
        }

        return store.GetString(key, NotA) == expected && store.GetString(key, NotB) == expected;
    }

    private static bool IsInt(PreferenceStore store, string key) => store.GetInt(key, 0) == store.GetInt(key, 1);

    private static bool IsFloat(PreferenceStore store, string key) => store.GetFloat(key, 0f).Equals(store.GetFloat(key, 1f));
}
