using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.State;

/// <summary>Marks a vehicle template as one the player can own; the presence of <see cref="vehicleSaveName"/> in the preference store is the ownership.</summary>
public sealed class Brint_Player : Component
{
    /// <summary>
    /// The preference key whose presence is the ownership; "Player_" and the object's name when left empty.
    /// </summary>
    public string vehicleSaveName = "";

    private Zelvo_CarController? carController;

    /// <summary>The vehicle controller on the marker's own object, or none.</summary>
    public Zelvo_CarController? CarController
    {
        get
        {
            if (!EngineObject.IsLive(carController))
            {
                carController = GetComponent<Zelvo_CarController>();
            }

            return carController;
        }
    }

    /// <summary>
    /// Names the ownership key after the object when it has none, and hands loadout loading and
    /// saving to the garage and the spawner, which do both explicitly.
    /// </summary>
    public override void AuthoringValidate()
    {
        if (string.IsNullOrEmpty(vehicleSaveName))
        {
            vehicleSaveName = "Player_" + SceneObject.Name;
        }

        Zelvo_Customizer? customizer = null;
        foreach (var found in SceneObject.GetComponentsInChildren<Zelvo_Customizer>(false))
        {
            if (found.Enabled)
            {
                customizer = found;
                break;
            }
        }

        if (customizer is null)
        {
            Log.Warning("Vehicle named " + vehicleSaveName + " has missing or disabled customizer component (Zelvo_Customizer). Customization will not work with this vehicle. Add customizer addon component through the Zelvo panel.", SceneObject);
            return;
        }

        customizer.autoLoadLoadout = false;
        customizer.autoSave = false;
    }
}
