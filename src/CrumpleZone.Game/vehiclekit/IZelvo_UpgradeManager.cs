namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// A vehicle's performance upgrades as the kit uses them: the customizer applies the loadout's
/// levels and restores stock, the upgrade buttons raise a level and show it, and the loadout
/// records the levels. The game's upgrade manager implements it.
/// </summary>
public interface IZelvo_UpgradeManager
{
    /// <summary>The engine upgrade's level, 0 without one.</summary>
    int EngineLevel { get; }

    /// <summary>The brake upgrade's level, 0 without one.</summary>
    int BrakeLevel { get; }

    /// <summary>The handling upgrade's level, 0 without one.</summary>
    int HandlingLevel { get; }

    /// <summary>The speed upgrade's level, 0 without one.</summary>
    int SpeedLevel { get; }

    /// <summary>Applies the levels of the vehicle's loadout.</summary>
    void Initialize();

    /// <summary>Puts every upgrade back to stock.</summary>
    void Restore();

    /// <summary>Raises the engine level by one, records it in the loadout and saves when the customizer auto-saves.</summary>
    void UpgradeEngine();

    /// <summary>Raises the brake level by one, as <see cref="UpgradeEngine"/> does.</summary>
    void UpgradeBrake();

    /// <summary>Raises the handling level by one, as <see cref="UpgradeEngine"/> does.</summary>
    void UpgradeHandling();

    /// <summary>Raises the speed level by one, as <see cref="UpgradeEngine"/> does.</summary>
    void UpgradeSpeed();
}
