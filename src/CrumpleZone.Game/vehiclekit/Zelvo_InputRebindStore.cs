using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.VehicleKit;

/// <summary>Keeps the player's input-binding overrides of the kit's driving actions in the preference store.</summary>
public static class Zelvo_InputRebindStore
{
    public const string PreferenceKey = "Zelvo_InputRebinds";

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
        if (!store.HasKey(PreferenceKey))
        {
            return;
        }

        actions.LoadBindingOverridesFromJson(store.GetString(PreferenceKey));
    }

    /// <summary>Stores the current overrides of the driving actions.</summary>
    public static void Save()
    {
        var actions = Zelvo_InputActions.Instance?.inputActions;
        if (actions is null)
        {
            Log.Info("Input binding overrides couldn't be saved: the Zelvo_InputActions asset is missing.");
            return;
        }

        PreferenceStore.Shared.SetString(PreferenceKey, actions.SaveBindingOverridesAsJson());
    }
}
