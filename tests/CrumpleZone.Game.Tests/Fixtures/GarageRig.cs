/*
 * Builds a working garage on the loop of a catalogue fixture, which this rig owns and disposes.
 * The constructor registers scene 0 with a builder, lets the caller act, then loads that scene and
 * runs two frames, so a test begins with a started garage. The builder wires the manager and the
 * informer by hand and hands them to the test through the properties.
 */
using CrumpleZone.Game.Garage;

namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>
/// A garage scene over a <see cref="CatalogueRig"/>: the scene manager with a spawn point (unless
/// told otherwise), the money and price labels, the select and purchase button objects, the six
/// bars and an informer; scene 9 is an empty driving scene. The first two frames have run.
/// </summary>
public sealed class GarageRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public GarageRig(int[] prices, bool withSpawnPoint = true, Action? beforeStart = null)
    {
        Catalogue = new CatalogueRig(prices);
        Loop.Scenes.Register(0, "Garage", _ => Build(withSpawnPoint));
        Loop.Scenes.Register(9, "Driving", _ => { });
        // The hook comes after the catalogue exists and both scenes are registered, but before
        // scene 0 is built, so state set here is in place when the garage's components first run.
        beforeStart?.Invoke();
        Loop.LoadSceneNow(0);
        Loop.RunFrames(2, Dt);
    }

    public CatalogueRig Catalogue { get; }

    public GameLoop Loop => Catalogue.Loop;

    /// <summary>
    /// Null until the builder has run. Loading scene 0 again builds a new manager and replaces this
    /// one, so a reference kept across a reload is to the old object.
    /// </summary>
    public Brint_SceneManager Manager { get; private set; } = null!;

    public Brint_UI_Informer Informer { get; private set; } = null!;

    public void Dispose() => Catalogue.Dispose();

    private void Build(bool withSpawnPoint)
    {
        var manager = new SceneObject("Brint_SceneManager").AddComponent<Brint_SceneManager>();
        if (withSpawnPoint)
        {
            var point = new SceneObject("Spawn");
            point.Transform.Position = new Vector3(2f, 0f, 3f);
            manager.spawnPoint = point.Transform;
        }

        manager.cashText = new SceneObject("Cash").AddComponent<Label>();
        manager.vehiclePriceText = new SceneObject("Price").AddComponent<Label>();
        manager.selectVehicleButton = new SceneObject("Select");
        manager.purchaseVehicleButton = new SceneObject("Purchase");
        manager.vehicleStats_Engine = new SceneObject("Engine").AddComponent<Image>();
        manager.vehicleStats_Handling = new SceneObject("Handling").AddComponent<Image>();
        manager.vehicleStats_Speed = new SceneObject("Speed").AddComponent<Image>();
        manager.vehicleStats_Engine_Upgraded = new SceneObject("Engine Upgraded").AddComponent<Image>();
        manager.vehicleStats_Handling_Upgraded = new SceneObject("Handling Upgraded").AddComponent<Image>();
        manager.vehicleStats_Speed_Upgraded = new SceneObject("Speed Upgraded").AddComponent<Image>();
        Manager = manager;

        var informer = new SceneObject("Informer").AddComponent<Brint_UI_Informer>();
        informer.content = new SceneObject("Notice");
        // The notice starts hidden, so finding it active means that something has shown it.
        informer.content.SetActive(false);
        informer.infoText = new SceneObject("Notice Text").AddComponent<Label>();
        Informer = informer;
    }
}
