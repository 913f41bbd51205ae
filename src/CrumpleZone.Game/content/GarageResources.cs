using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Content;

/// <summary>The player state's assets, registered by name so the store's look-ups find them.</summary>
public static class GarageResources
{
    private static Brint_Settings? _settings;
    private static Brint_PlayerVehicles? _catalogue;

    /// <summary>
    /// Registers the settings and the catalogue. Assets built for an earlier game loop are
    /// destroyed, so the store's cached look-ups build fresh ones whose templates belong to this loop.
    /// </summary>
    public static void Register()
    {
        EngineObject.DestroyImmediate(_settings);
        EngineObject.DestroyImmediate(_catalogue);
        _settings = null;
        _catalogue = null;
        Resources.Register(Brint_Settings.ResourceName, static () => _settings = DataAsset.Create<Brint_Settings>());
        Resources.Register(Brint_PlayerVehicles.ResourceName, static () => _catalogue = PlayerCatalogue.Create());
    }

    /// <summary>
    /// Builds the catalogue's five cars now, on the calling thread, if nobody has yet. The window
    /// calls it on a worker while the main thread opens the window and compiles its shaders (which
    /// make no objects), and waits for it before the first scene loads: building the cars in code
    /// is the longest step of the start.
    /// </summary>
    public static void BuildCatalogue() => _ = Brint_PlayerVehicles.Instance;
}
