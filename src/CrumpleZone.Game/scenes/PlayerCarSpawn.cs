using System.Collections;
using CrumpleZone.Game.Content.Vehicles;
using CrumpleZone.Game.Vehicle;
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

    /// <summary>
    /// How fast the player's car burns fuel here: a tank lasts about five minutes of brisk
    /// driving, so the scene's gas station matters (the designs' own figure lasts half an hour).
    /// </summary>
    public float fuelConsumption = 100f;

    /// <summary>Share of a full tank the car arrives with: it comes in on its reserve and fills up at the station.</summary>
    public float arrivalFuelShare = 0.4f;

    public Zelvo_CarController? spawnedPlayer;

    private SceneObject? _template;

    protected override void OnStart()
    {
        var designs = VehicleDesigns.All;
        var entry = designs[(uint)designIndex < (uint)designs.Count ? designIndex : 0];
        _template = entry.Create();

        // The player's own car carries a loadout; the parked ones do not.
        if (Zelvo_TryGetComponentInChildren.Get<Zelvo_Customizer>(_template.Transform) is null)
        {
            var customizer = SceneObject.CreateTemplate("Customizer");
            customizer.Transform.SetParent(_template.Transform, false);
            customizer.AddComponent<Zelvo_Customizer>();
        }

        spawnedPlayer = Zelvo_CarSpawner.SpawnVehicle(_template, Transform.Position, Transform.Rotation, true, true, true);
        if (spawnedPlayer?.OtherAddonsManager?.FuelTank is { } tank)
        {
            tank.fuelConsumption = fuelConsumption;
            StartRoutine(ArriveOnReserve(tank));
        }
        if (spawnedPlayer?.Lights is { } lights)
        {
            lights.lowBeamHeadlights = isNight;
        }

        Log.Info("Driving " + entry.Name + ".", this);
    }

    // The tank takes its current fuel as the full amount on its first frame, so the reserve is
    // set only once that has happened.
    private IEnumerator ArriveOnReserve(Vehicle.Zelvo_FuelTank tank)
    {
        yield return null;
        yield return null;
        if (tank.IsAlive)
        {
            tank.fuelTankCapacity = tank.FullTank * arrivalFuelShare;
        }
    }

    protected override void OnDestroyed()
    {
        if (_template is not null && _template.IsAlive)
        {
            EngineObject.Destroy(_template);
        }
    }
}
