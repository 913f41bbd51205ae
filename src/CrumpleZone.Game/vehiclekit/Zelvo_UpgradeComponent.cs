namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Base of the vehicle's upgrade rig: gives the vehicle's current loadout, lets the loadout take
/// the rig's levels, and stores the loadout through the vehicle's customizer.
/// </summary>
public abstract class Zelvo_UpgradeComponent : Zelvo_Component
{
    /// <summary>The loadout of the vehicle's customizer; none without a customizer.</summary>
    public Zelvo_CustomizationLoadout? Loadout => CarController?.Customizer?.loadout;

    /// <summary>The loadout takes the current levels of <paramref name="component"/> when it is an upgrade manager.</summary>
    public void Refresh(Component component)
    {
        var loadout = Loadout;
        if (loadout is null || component is not IZelvo_UpgradeManager manager)
        {
            return;
        }

        loadout.engineLevel = manager.EngineLevel;
        loadout.brakeLevel = manager.BrakeLevel;
        loadout.handlingLevel = manager.HandlingLevel;
        loadout.speedLevel = manager.SpeedLevel;
    }

    /// <summary>Stores the loadout through the vehicle's customizer.</summary>
    public void Save() => CarController?.Customizer?.Save();
}
