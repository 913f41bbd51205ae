using CrumpleZone.Game.Content;
using CrumpleZone.Game.Scenes;

namespace CrumpleZone.Game;

/// <summary>
/// The game's one entry point for the program: everything the game can load is made known here,
/// so the desktop host, the tests and the benchmarks start the same game.
/// </summary>
public static class GameBoot
{
    /// <summary>Registers every scene by build index.</summary>
    public static void RegisterScenes(SceneCatalogue scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        KitResources.Register();
        GameLayers.Register();
        scenes.Register(0, PlaceholderScene.Name, PlaceholderScene.Build);
        scenes.Register(ProvingGroundScene.BuildIndex, ProvingGroundScene.Name, ProvingGroundScene.Build);
        scenes.Register(DemolitionYardScene.BuildIndex, DemolitionYardScene.Name, DemolitionYardScene.Build);
        scenes.Register(CrashLabScene.BuildIndex, CrashLabScene.Name, CrashLabScene.Build);
    }
}
