namespace CrumpleZone.Game.State;

/// <summary>
/// What a new player starts with and the names of the preference keys the player state lives
/// under. Every read goes through the asset's current values, so a shipped asset may rename keys.
/// </summary>
public sealed class Brint_Settings : DataAsset
{
    public const string ResourceName = "Brint_Settings";

    private static Brint_Settings? instance;

    /// <summary>Build index of the main menu; the selected scene when none was stored.</summary>
    public int mainMenuSceneIndex = 0;
    public int defaultMoney = 10000;

    /// <summary>The vehicle every player owns, selected when no valid selection is stored.</summary>
    public int defaultSelectedVehicleIndex = 0;
    public float defaultAudioVolume = 1f;
    public float defaultMusicVolume = 0.65f;

    public string prefKeyLastSelectedVehicleIndex = "LastSelectedVehicleIndex";
    public string prefKeyPlayerMoney = "Money";
    public string prefKeyPlayerVehicle = "Vehicle";
    public string prefKeyPlayerName = "PlayerName";
    public string prefKeySelectedScene = "Scene";
    public string prefKeyAudioVolume = "AudioVolume";
    public string prefKeyMusicVolume = "MusicVolume";

    /// <summary>Kept with the settings for the menu and gameplay scenes; nothing reads them at run time.</summary>
    public SceneObject? mainMenuResources;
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
