using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// The vehicle's four performance upgrades, on children named "Engine", "Brake", "Handling" and
/// "Speed" (made when missing). Applies the loadout's levels, raises one level at a time and
/// records it in the loadout, and puts all four back to stock.
/// </summary>
public sealed class Zelvo_VehicleUpgrade_UpgradeManager : Zelvo_UpgradeComponent, IZelvo_UpgradeComponent, IZelvo_UpgradeManager
{
    /// <summary>
    /// Caches behind the properties below; null or destroyed until the property is read, so do not
    /// use a field before its property.
    /// </summary>
    private Zelvo_VehicleUpgrade_Engine? engine;
    private Zelvo_VehicleUpgrade_Brake? brake;
    private Zelvo_VehicleUpgrade_Handling? handling;
    private Zelvo_VehicleUpgrade_Speed? speed;

    /// <summary>The engine upgrade on the "Engine" child, made when missing.</summary>
    public Zelvo_VehicleUpgrade_Engine Engine => GetOrCreate(ref engine, "Engine");

    /// <summary>The brake upgrade on the "Brake" child, made when missing.</summary>
    public Zelvo_VehicleUpgrade_Brake Brake => GetOrCreate(ref brake, "Brake");

    /// <summary>The handling upgrade on the "Handling" child, made when missing.</summary>
    public Zelvo_VehicleUpgrade_Handling Handling => GetOrCreate(ref handling, "Handling");

    /// <summary>The speed upgrade on the "Speed" child, made when missing.</summary>
    public Zelvo_VehicleUpgrade_Speed Speed => GetOrCreate(ref speed, "Speed");

    /// <summary>The engine upgrade's level, 0 to 5.</summary>
    public int EngineLevel => Engine is { IsAlive: true } e ? e.Level : 0;

    /// <summary>The brake upgrade's level, 0 to 5.</summary>
    public int BrakeLevel => Brake is { IsAlive: true } b ? b.Level : 0;

    /// <summary>The handling upgrade's level, 0 to 5.</summary>
    public int HandlingLevel => Handling is { IsAlive: true } h ? h.Level : 0;

    /// <summary>The speed upgrade's level, 0 to 5.</summary>
    public int SpeedLevel => Speed is { IsAlive: true } s ? s.SpeedLevel : 0;

    /// <summary>Applies the loadout's four levels (the customizer calls it after loading).</summary>
    public void Initialize()
    {
        var loadout = Loadout;
        if (Engine is { IsAlive: true } e)
        {
            if (loadout is not null)
            {
                e.Level = loadout.engineLevel;
            }

            e.Initialize();
        }

        if (Brake is { IsAlive: true } b)
        {
            if (loadout is not null)
            {
                b.Level = loadout.brakeLevel;
            }

            b.Initialize();
        }

        if (Handling is { IsAlive: true } h)
        {
            if (loadout is not null)
            {
                h.Level = loadout.handlingLevel;
            }

            h.Initialize();
        }

        if (Speed is { IsAlive: true } s)
        {
            if (loadout is not null)
            {
                s.SpeedLevel = loadout.speedLevel;
            }

            s.Initialize();
        }
    }

    /// <summary>
    /// Raises the engine level by one (5 at most), applies it and records it in the loadout (saved when the
    /// customizer saves by itself).
    /// </summary>
    public void UpgradeEngine()
    {
        if (Engine is not { IsAlive: true } e || e.Level > 4)
        {
            return;
        }

        e.Level = e.Level + 1;
        e.UpdateStats();
        Recorded();
    }

    /// <summary>Raises the brake level by one (5 at most), applies it and records it in the loadout.</summary>
    public void UpgradeBrake()
    {
        if (Brake is not { IsAlive: true } b || b.Level > 4)
        {
            return;
        }

        b.Level = b.Level + 1;
        b.UpdateStats();
        Recorded();
    }

    /// <summary>
    /// Raises the handling level by one (5 at most), applies it and records it in the loadout.
    /// </summary>
    public void UpgradeHandling()
    {
        if (Handling is not { IsAlive: true } h || h.Level > 4)
        {
            return;
        }

        h.Level = h.Level + 1;
        h.UpdateStats();
        Recorded();
    }

    /// <summary>Raises the speed level by one (5 at most), applies it and records it in the loadout.</summary>
    public void UpgradeSpeed()
    {
        if (Speed is not { IsAlive: true } s || s.SpeedLevel > 4)
        {
            return;
        }

        s.SpeedLevel = s.SpeedLevel + 1;
        s.UpdateStats();
        Recorded();
    }

    /// <summary>Sets the engine level (4 at most here) and applies it; the loadout is left alone.</summary>
    public void UpgradeEngineWithoutSave(int level)
    {
        if (level <= 4 && Engine is { IsAlive: true } e)
        {
            e.Level = level;
            e.UpdateStats();
        }
    }

    /// <summary>Sets the brake level (4 at most here) and applies it; the loadout is left alone.</summary>
    public void UpgradeBrakeWithoutSave(int level)
    {
        if (level <= 4 && Brake is { IsAlive: true } b)
        {
            b.Level = level;
            b.UpdateStats();
        }
    }

    /// <summary>Sets the handling level (4 at most here) and applies it; the loadout is left alone.</summary>
    public void UpgradeHandlingWithoutSave(int level)
    {
        if (level <= 4 && Handling is { IsAlive: true } h)
        {
            h.Level = level;
            h.UpdateStats();
        }
    }

    /// <summary>Sets the speed level (4 at most here) and applies it; the loadout is left alone.</summary>
    public void UpgradeSpeedWithoutSave(int level)
    {
        if (level <= 4 && Speed is { IsAlive: true } s)
        {
            s.SpeedLevel = level;
            s.UpdateStats();
        }
    }

    /// <summary>All four back to stock.</summary>
    public void Restore()
    {
        if (Engine is { IsAlive: true } e)
        {
            e.Restore();
        }

        if (Brake is { IsAlive: true } b)
        {
            b.Restore();
        }

        if (Handling is { IsAlive: true } h)
        {
            h.Restore();
        }

        if (Speed is { IsAlive: true } s)
        {
            s.Restore();
        }
    }

    private void Recorded()
    {
        // Refreshed before saving, so that the save includes the new level. Without a customizer,
        // or with autoSave off, nothing is saved here.
        Refresh(this);
        if (CarController?.Customizer is { autoSave: true })
        {
            Save();
        }
    }

    private T GetOrCreate<T>(ref T? field, string childName)
        where T : Zelvo_Component, new()
    {
        if (!EngineObject.IsLive(field))
        {
            field = GetComponentInChildren<T>(true);
        }

        if (EngineObject.IsLive(field))
        {
            return field;
        }

        var child = SceneObject.IsTemplate ? SceneObject.CreateTemplate(childName) : new SceneObject(childName);
        child.Transform.SetParent(Transform, false);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        field = child.AddComponent<T>();
        return field;
    }
}
