using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// The speed upgrade: lowers the differential's final drive ratio with the level, from the stock
/// ratio (captured once) towards 0.6 × stock at level 5 for an efficiency of 2. Only the part of
/// <see cref="efficiency"/> between 1 and 2 has effect.
/// </summary>
public sealed class Zelvo_VehicleUpgrade_Speed : Zelvo_Component
{
    private int _speedLevel = 0;

    /// <summary>The stock final drive ratio; 0 or less until captured.</summary>
    public float defRatio = -1f;

    /// <summary>
    /// Strength of the upgrade, effective from 1 (none) to 2 (1.2 by default); see the class.
    /// </summary>
    public float efficiency = 1.2f;

    /// <summary>The level; a value above 5 is not stored and the level stays.</summary>
    public int SpeedLevel
    {
        get => _speedLevel;
        set
        {
            if (value <= 5)
            {
                _speedLevel = value;
            }
        }
    }

    /// <summary>Applies the level now (the upgrade manager calls it after loading the loadout).</summary>
    public void Initialize() => UpdateStats();

    /// <summary>Applies the level to the differential; without one the upgrade logs and switches itself off.</summary>
    public void UpdateStats()
    {
        var differential = CarController?.Differential;
        if (!EngineObject.IsLive(differential))
        {
            Log.Error("Differential couldn't found in the vehicle. Zelvo_VehicleUpgrade_Speed needs it to upgrade the speed level", SceneObject);
            Enabled = false;
            return;
        }

        if (defRatio <= 0f)
        {
            defRatio = differential.finalDriveRatio;
        }

        float t = Math.Clamp(SpeedLevel / 5f, 0f, 1f);
        float e = Math.Clamp(efficiency - 1f, 0f, 1f);
        float target = defRatio + (((0.6f * defRatio) - defRatio) * e);
        differential.finalDriveRatio = defRatio + ((target - defRatio) * t);
    }

    /// <summary>Level 0 and the stock ratio back.</summary>
    public void Restore()
    {
        _speedLevel = 0;
        var differential = CarController?.Differential;
        if (!EngineObject.IsLive(differential))
        {
            return;
        }

        if (defRatio <= 0f)
        {
            defRatio = differential.finalDriveRatio;
        }

        differential.finalDriveRatio = defRatio;
    }
}
