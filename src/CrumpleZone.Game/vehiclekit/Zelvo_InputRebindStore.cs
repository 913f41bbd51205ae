namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Keeps the player's input-binding overrides of the kit's driving actions in the preference store.
/// A saved value that cannot be read whole (bad JSON, an entry that is no override, a control that
/// does not exist) is copied aside under <see cref="UnreadableKey"/> before anything can replace it;
/// its valid entries are applied all the same.
/// </summary>
public static class Zelvo_InputRebindStore
{
    /// <summary>Preference-store key the overrides are saved under, as JSON.</summary>
    public const string PreferenceKey = "Zelvo_InputRebinds";

    /// <summary>Where an unreadable saved value is kept (then "_2", "_3", ... for different ones).</summary>
    public const string UnreadableKey = PreferenceKey + "_Unreadable";

    private const int maxAsideCopies = 100;

    // Set when an unreadable value found no free aside key: saving would then overwrite it.
    private static bool keptInPlace;

    /// <summary>Applies the saved overrides to the driving actions; nothing happens when none are saved.</summary>
    public static void Load()
    {
        var actions = Zelvo_InputActions.Instance?.inputActions;
        if (actions is null)
        {
            Log.Info("Input binding overrides couldn't be loaded: the Zelvo_InputActions asset is missing.");
            return;
        }

        var store = PreferenceStore.Shared;
        keptInPlace = false;
        if (!store.HasKey(PreferenceKey))
        {
            return;
        }

        string text = store.GetString(PreferenceKey);
        bool readable = actions.LoadBindingOverridesFromJson(text, removeExisting: true, out int skipped);
        if (!readable || skipped > 0)
        {
            string kept = KeepAside(store, text);
            Log.Warning("Input binding overrides: " + (readable ? skipped + " saved entries were skipped" : "the saved value cannot be read") + "; it is kept as it was under \"" + kept + "\".");
        }
    }

    // For tests: a new preference store has no unreadable value kept in place.
    internal static void Reset() => keptInPlace = false;

    /// <summary>Stores the current overrides of the driving actions.</summary>
    public static void Save()
    {
        var actions = Zelvo_InputActions.Instance?.inputActions;
        if (actions is null)
        {
            Log.Info("Input binding overrides couldn't be saved: the Zelvo_InputActions asset is missing.");
            return;
        }

        if (keptInPlace)
        {
            Log.Warning("Input binding overrides were not saved: the unreadable saved value is kept in place.");
            return;
        }

        PreferenceStore.Shared.SetString(PreferenceKey, actions.SaveBindingOverridesAsJson());
    }

    /// <summary>Copies the text to the first free aside key (or finds it already kept there); returns that key.</summary>
    private static string KeepAside(PreferenceStore store, string text)
    {
        for (int n = 1; n <= maxAsideCopies; n++)
        {
            string key = n == 1 ? UnreadableKey : UnreadableKey + "_" + n;
            if (!store.HasKey(key))
            {
                store.SetString(key, text);
                return key;
            }

            if (store.GetString(key, "\0") == text)
            {
                return key;
            }
        }

        // Every aside key is taken by another unreadable value: keep this one in place instead.
        keptInPlace = true;
        return PreferenceKey;
    }
}
