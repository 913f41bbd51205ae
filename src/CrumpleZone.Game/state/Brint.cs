using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.State;

/// <summary>
/// The player's persistent state: money, the selected vehicle, owned vehicles, the chosen driving
/// scene and the volumes. It keeps nothing itself: every value lives in the preference store under
/// the keys the settings asset names, and every call reads the settings and catalogue afresh.
/// </summary>
public static class Brint
{
    /// <summary>Where the chosen picture quality is kept between runs.</summary>
    public const string QualityLevelKey = "QualityLevel";

    /// <summary>What <see cref="QualityLevelKey"/> holds when the player leaves the quality to Auto.</summary>
    public const int AutoQualityLevel = -1;

    // Stands in for a missing settings asset so that no call throws; the error says what is wrong.
    private static readonly Brint_Settings FallbackSettings = DataAsset.Create<Brint_Settings>();

    private static PreferenceStore Store => PreferenceStore.Shared;

    private static Brint_Settings Settings
    {
        get
        {
            var settings = Brint_Settings.Instance;
            if (settings is null)
            {
                Log.Error("Brint_Settings couldn't be loaded from the resources, the defaults of a new settings asset are used.");
                return FallbackSettings;
            }

            return settings;
        }
    }

    private static Brint_PlayerVehicles.PlayerVehicle[] Catalogue
    {
        get
        {
            var catalogue = Brint_PlayerVehicles.Instance;
            if (catalogue is null)
            {
                Log.Error("Brint_PlayerVehicles couldn't be loaded from the resources.");
                return [];
            }

            return catalogue.playerVehicles;
        }
    }

    /// <summary>The player's money, or the settings' starting money for a new player.</summary>
    public static int GetMoney()
    {
        var settings = Settings;
        return Store.GetInt(settings.prefKeyPlayerMoney, settings.defaultMoney);
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the money, which may go below zero. A sum beyond the range
    /// of a 32-bit integer stops at its end instead of wrapping round to the other sign.
    /// </summary>
    public static void ChangeMoney(int amount)
    {
        long sum = (long)GetMoney() + amount;
        Store.SetInt(Settings.prefKeyPlayerMoney, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }

    /// <summary>The selected vehicle index, repaired to the default when the stored one is not usable; the default vehicle is always owned.</summary>
    public static int GetVehicle()
    {
        var settings = Settings;
        UnlockVehicle(settings.defaultSelectedVehicleIndex);
        int stored = Store.GetInt(settings.prefKeyPlayerVehicle, settings.defaultSelectedVehicleIndex);
        if (HasVehicle(stored))
        {
            return stored;
        }

        Store.SetInt(settings.prefKeyPlayerVehicle, settings.defaultSelectedVehicleIndex);
        return settings.defaultSelectedVehicleIndex;
    }

    /// <summary>Stores the selection as given, unchecked.</summary>
    public static void SetVehicle(int vehicleIndex) => Store.SetInt(Settings.prefKeyPlayerVehicle, vehicleIndex);

    /// <summary>
    /// Whether the catalogue has a usable vehicle at that index. An index out of range resets the
    /// stored selection; a template without its marker is given one.
    /// </summary>
    public static bool HasVehicle(int vehicleIndex)
    {
        var catalogue = Catalogue;
        if (catalogue.Length == 0)
        {
            Log.Error("Brint_PlayerVehicles doesn't have any vehicles yet, check your Brint_PlayerVehicles.");
            return false;
        }

        var settings = Settings;
        if (vehicleIndex < 0 || vehicleIndex >= catalogue.Length)
        {
            Log.Error("Vehicle index " + vehicleIndex + " is out of bounds of Brint_PlayerVehicles (" + catalogue.Length + " vehicles), check your Brint_PlayerVehicles. Resetting the stored key of the selected vehicle.");
            Store.SetInt(settings.prefKeyPlayerVehicle, settings.defaultSelectedVehicleIndex);
            return false;
        }

        var entry = catalogue[vehicleIndex];
        if (entry is null || !EngineObject.IsLive(entry.vehicle))
        {
            Log.Error("Zelvo_CarController couldn't found on this vehicle, check your Brint_PlayerVehicles.");
            return false;
        }

        var root = entry.vehicle.SceneObject;
        if (root.GetComponent<Brint_Player>() is null)
        {
            Log.Error("Brint_Player component is missing on the vehicle named " + root.Name + ", adding it now. Every vehicle in Brint_PlayerVehicles should carry a Brint_Player component.", root);
            root.AddComponent<Brint_Player>();
        }

        return true;
    }

    /// <summary>
    /// Makes the vehicle at the catalogue index owned (stores its ownership key); nothing for an unusable
    /// index.
    /// </summary>
    public static void UnlockVehicle(int vehicleIndex)
    {
        if (HasVehicle(vehicleIndex))
        {
            Store.SetInt(SaveNameOf(vehicleIndex), 1);
        }
    }

    /// <summary>
    /// Takes the vehicle at the catalogue index away (deletes its ownership key); nothing for an unusable
    /// index.
    /// </summary>
    public static void LockVehicle(int vehicleIndex)
    {
        if (HasVehicle(vehicleIndex))
        {
            Store.DeleteKey(SaveNameOf(vehicleIndex));
        }
    }

    /// <summary>
    /// Makes every catalogue vehicle owned, in one store transaction (the developer panel's "unlock all").
    /// </summary>
    public static void UnlockAllVehicles()
    {
        // Every ownership key changes in this one action: one transaction.
        var catalogue = Catalogue;
        using var batch = Store.BeginBatch();
        for (int i = 0; i < catalogue.Length; i++)
        {
            if (catalogue[i] is not null)
            {
                UnlockVehicle(i);
            }
        }
    }

    /// <summary>Takes every catalogue vehicle away.</summary>
    public static void LockAllVehicles()
    {
        var catalogue = Catalogue;
        for (int i = 0; i < catalogue.Length; i++)
        {
            if (catalogue[i] is not null)
            {
                LockVehicle(i);
            }
        }
    }

    /// <summary>Whether the player owns the vehicle at the catalogue index.</summary>
    public static bool IsOwnedVehicle(int vehicleIndex) => HasVehicle(vehicleIndex) && Store.HasKey(SaveNameOf(vehicleIndex));

    /// <summary>Stores the gameplay scene the garage's start button loads, by build index.</summary>
    public static void SetScene(int sceneIndex) => Store.SetInt(Settings.prefKeySelectedScene, sceneIndex);

    /// <summary>
    /// The stored gameplay scene's build index, or the settings' main menu when none is stored.
    /// </summary>
    public static int GetScene()
    {
        var settings = Settings;
        return Store.GetInt(settings.prefKeySelectedScene, settings.mainMenuSceneIndex);
    }

    /// <summary>Starts loading the stored gameplay scene; it replaces the open scenes at the next frame boundary.</summary>
    public static void StartGameplayScene() => GameLoop.Current?.LoadSceneAsync(GetScene());

    /// <summary>Reloads the active scene.</summary>
    public static void RestartGame() => GameLoop.Current?.ReloadActiveScene();

    /// <summary>Starts loading build index 0, the garage.</summary>
    public static void MainMenu() => GameLoop.Current?.LoadSceneAsync(0);

    /// <summary>Sets the master volume, 0 to 1, and stores it.</summary>
    public static void SetAudioVolume(float volume)
    {
        AudioListener.Volume = volume;
        Store.SetFloat(Settings.prefKeyAudioVolume, volume);
    }

    /// <summary>Stores the music volume; the soundtrack follows it from its next frame.</summary>
    public static void SetMusicVolume(float volume) => Store.SetFloat(Settings.prefKeyMusicVolume, volume);

    /// <summary>The stored music volume, or the settings' default.</summary>
    public static float GetMusicVolume()
    {
        var settings = Settings;
        return Store.GetFloat(settings.prefKeyMusicVolume, settings.defaultMusicVolume);
    }

    /// <summary>Sets the picture quality, with the expensive changes at once, and keeps it for the next run; Auto stops choosing.</summary>
    public static void SetQualityLevel(int level)
    {
        AutoQuality.Disable();
        QualitySettings.SetQualityLevel(level, true);
        Store.SetInt(QualityLevelKey, QualitySettings.GetQualityLevel());
    }

    /// <summary>Lets Auto choose the picture quality from now on, and keeps that choice for the next run.</summary>
    public static void SetAutoQuality()
    {
        Store.SetInt(QualityLevelKey, AutoQualityLevel);
        AutoQuality.Enable();
    }

    /// <summary>True when the player left the quality to Auto (the default, until a level is chosen).</summary>
    public static bool IsAutoQuality() => Store.GetInt(QualityLevelKey, AutoQualityLevel) < 0;

    /// <summary>The quality level kept from an earlier run, or <paramref name="fallback"/> (also when Auto is kept).</summary>
    public static int GetQualityLevel(int fallback)
    {
        int stored = Store.GetInt(QualityLevelKey, fallback);
        return stored < 0 ? fallback : Math.Clamp(stored, 0, 3);
    }

    /// <summary>The stored master volume, 0 to 1, or the settings' default.</summary>
    public static float GetAudioVolume()
    {
        var settings = Settings;
        return Store.GetFloat(settings.prefKeyAudioVolume, settings.defaultAudioVolume);
    }

    /// <summary>Deletes every preference (money, ownership, loadouts, saved damage alike), then reloads the active scene.</summary>
    public static void ResetGame()
    {
        Store.DeleteAll();
        GameLoop.Current?.ReloadActiveScene();
    }

    /// <summary>
    /// What a damaged save gave back, in the player's words ("Your save was damaged; recovered:
    /// $ 12345, 2 cars, 1 loadout and 3 other settings."), from the keys the store salvaged; null
    /// when nothing was.
    /// </summary>
    public static string? RecoveredSummary(IReadOnlyList<string> keys)
    {
        if (keys.Count == 0)
        {
            return null;
        }

        var settings = Settings;
        var ownership = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in Catalogue)
        {
            if (entry is not null && EngineObject.IsLive(entry.vehicle) && entry.vehicle!.SceneObject.GetComponent<Brint_Player>() is { } marker)
            {
                ownership.Add(marker.vehicleSaveName);
            }
        }

        bool money = false;
        int cars = 0, loadouts = 0, damage = 0, other = 0;
        foreach (string key in keys)
        {
            if (key == settings.prefKeyPlayerMoney)
            {
                money = true;
            }
            else if (ownership.Contains(key))
            {
                cars++;
            }
            else if (key.EndsWith("_Customization", StringComparison.Ordinal))
            {
                loadouts++;
            }
            else if (key.EndsWith("_DamageData", StringComparison.Ordinal))
            {
                damage++;
            }
            else
            {
                other++;
            }
        }

        var parts = new List<string>();
        if (money)
        {
            parts.Add("$ " + GetMoney().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        AddCount(parts, cars, "car", "cars");
        AddCount(parts, loadouts, "loadout", "loadouts");
        AddCount(parts, damage, "saved damage", "saved damages");
        AddCount(parts, other, "other setting", "other settings");
        string list = parts.Count == 1 ? parts[0] : string.Join(", ", parts.Take(parts.Count - 1)) + " and " + parts[^1];
        return "Your save was damaged; recovered: " + list + ".";
    }

    private static void AddCount(List<string> parts, int count, string one, string many)
    {
        if (count > 0)
        {
            parts.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + (count == 1 ? one : many));
        }
    }

    // Only called after HasVehicle, which guarantees the entry, its template and the marker.
    private static string SaveNameOf(int vehicleIndex) =>
        Catalogue[vehicleIndex].vehicle!.SceneObject.GetComponent<Brint_Player>()!.vehicleSaveName;
}
