using CrumpleZone.Game.Content;
using CrumpleZone.Game.Content.Music;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.State;

namespace CrumpleZone.Game;

/// <summary>
/// The game's one entry point for the program: everything the game can load is made known here,
/// so the desktop host, the tests and the benchmarks start the same game.
/// </summary>
public static class GameBoot
{
    /// <summary>Registers the data assets by name and every scene by build index.</summary>
    public static void RegisterScenes(SceneCatalogue scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        KitResources.Register();
        SoundtrackMusic.StartComposing();
        GarageResources.Register();
        GameLayers.Register();
        scenes.Register(GarageScene.BuildIndex, GarageScene.Name, GarageScene.Build);
        scenes.Register(ProvingGroundScene.BuildIndex, ProvingGroundScene.Name, ProvingGroundScene.Build);
        scenes.Register(DemolitionYardScene.BuildIndex, DemolitionYardScene.Name, DemolitionYardScene.Build);
        scenes.Register(CrashLabScene.BuildIndex, CrashLabScene.Name, CrashLabScene.Build);
    }

    /// <summary>
    /// Puts back what the player chose in an earlier run: the picture quality (unless
    /// <paramref name="qualityOverride"/> forces a level), which is Auto until the player picks a
    /// level, and the master volume. Call it once the preference store is open; with Auto the host
    /// sets the level once it knows the renderer.
    /// </summary>
    public static void ApplyStoredSettings(int? qualityOverride)
    {
        if (qualityOverride is null && Brint.IsAutoQuality())
        {
            AutoQuality.Enable();
        }
        else
        {
            AutoQuality.Disable();
            QualitySettings.SetQualityLevel(qualityOverride ?? Brint.GetQualityLevel(QualitySettings.GetQualityLevel()));
        }

        AudioListener.Volume = Brint.GetAudioVolume();
    }
}
