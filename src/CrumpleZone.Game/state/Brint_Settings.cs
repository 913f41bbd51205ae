namespace CrumpleZone.Game.State;

/// <summary>
/// What a new player starts with and the names of the preference keys the player state lives
/// under. Every read goes through the asset's current values, so a shipped asset may rename keys.
/// </summary>
public sealed class Brint_Settings : DataAsset
{
    /// <summary>Name the asset is registered under in the resources.</summary>
    public const string ResourceName = "Brint_Settings";

    private static Brint_Settings? instance;

    /// <summary>Build index of the main menu; the selected scene when none was stored.</summary>
    public int mainMenuSceneIndex = 0;

    /// <summary>Money a new player starts with (10 000 by default).</summary>
    public int defaultMoney = 10000;

    /// <summary>The vehicle every player owns, selected when no valid selection is stored.</summary>
    public int defaultSelectedVehicleIndex = 0;

    /// <summary>Master volume of a new player, 0 to 1 (1 by default).</summary>
    public float defaultAudioVolume = 1f;

    /// <summary>Music volume of a new player, 0 to 1 (0.65 by default).</summary>
    public float defaultMusicVolume = 0.65f;

    /// <summary>Preference key of the vehicle last shown in the garage.</summary>
    public string prefKeyLastSelectedVehicleIndex = "LastSelectedVehicleIndex";

    /// <summary>Preference key of the player's money.</summary>
    public string prefKeyPlayerMoney = "Money";

    /// <summary>Preference key of the selected vehicle's catalogue index.</summary>
    public string prefKeyPlayerVehicle = "Vehicle";

    /// <summary>Preference key of the player's name.</summary>
    public string prefKeyPlayerName = "PlayerName";

    /// <summary>Preference key of the selected gameplay scene's build index.</summary>
    public string prefKeySelectedScene = "Scene";

    /// <summary>Preference key of the master volume.</summary>
    public string prefKeyAudioVolume = "AudioVolume";

    /// <summary>Preference key of the music volume.</summary>
    public string prefKeyMusicVolume = "MusicVolume";

    /// <summary>Kept with the settings for the menu and gameplay scenes; nothing reads them at run time.</summary>
    public SceneObject? mainMenuResources;

    /// <summary>Kept with the settings for the gameplay scenes; nothing reads it at run time.</summary>
    public SceneObject? gameplayResources;

    /// <summary>The asset registered under <see cref="ResourceName"/>, or none; a failed load is tried again next time.</summary>
    public static Brint_Settings? Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance))
            {
                instance = Resources.Load<Brint_Settings>(ResourceName);
            }

            return instance;
        }
    }
}
