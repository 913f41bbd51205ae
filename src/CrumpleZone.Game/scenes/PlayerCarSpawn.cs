using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// Puts the player's car into a driving scene at this object's pose on the first frame, with its
/// engine running and, at night, its headlights on. The design is picked by index into the
/// game's vehicle designs (the crash lab's list without the kit car); a garage selection
/// replaces this with the player's own car and loadout.
/// </summary>
public sealed class PlayerCarSpawn : Component
{
    /// <summary>The design the driving scenes start with until the player's own choice takes over.</summary>
    public static int SelectedDesign { get; set; }

    /// <summary>Index into <see cref="VehicleDesigns.All"/>; out of range picks the first design.</summary>
    public int designIndex = 0;

    public bool isNight = false;

    public Zelvo_CarController? spawnedPlayer;

    private SceneObject? _template;

    protected override void OnStart()
    {
        var designs = VehicleDesigns.All;
        var entry = designs[(uint)designIndex < (uint)designs.Count ? designIndex : 0];
        _template = entry.Create();
        spawnedPlayer = Zelvo_CarSpawner.SpawnVehicle(_template, Transform.Position, Transform.Rotation, true, true, true);
        if (spawnedPlayer?.Lights is { } lights)
        {
            lights.lowBeamHeadlights = isNight;
        }

        Log.Info("Driving " + entry.Name + ".", this);
    }

    protected override void OnDestroyed()
    {
        if (_template is not null && _template.IsAlive)
        {
            EngineObject.Destroy(_template);
        }
    }
}
