using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// The vehicle's four performance upgrades, on children named "Engine", "Brake", "Handling" and
/// "Speed" (made when missing). Applies the loadout's levels, raises one level at a time and
/// records it in the loadout, and puts all four back to stock.
/// </summary>
public sealed class Zelvo_VehicleUpgrade_UpgradeManager : Zelvo_UpgradeComponent, IZelvo_UpgradeComponent, IZelvo_UpgradeManager
{
    private Zelvo_VehicleUpgrade_Engine? engine;
    private Zelvo_VehicleUpgrade_Brake? brake;
    private Zelvo_VehicleUpgrade_Handling? handling;
    private Zelvo_VehicleUpgrade_Speed? speed;

    public Zelvo_VehicleUpgrade_Engine Engine => GetOrCreate(ref engine, "Engine");

    public Zelvo_VehicleUpgrade_Brake Brake => GetOrCreate(ref brake, "Brake");

    public Zelvo_VehicleUpgrade_Handling Handling => GetOrCreate(ref handling, "Handling");

    public Zelvo_VehicleUpgrade_Speed Speed => GetOrCreate(ref speed, "Speed");

    public int EngineLevel => Engine is { IsAlive: true } e ? e.Level : 0;

    public int BrakeLevel => Brake is { IsAlive: true } b ? b.Level : 0;

    public int HandlingLevel => Handling is { IsAlive: true } h ? h.Level : 0;

    public int SpeedLevel => Speed is { IsAlive: true } s ? s.SpeedLevel : 0;

    /// <summary>Applies the loadout's four levels (the customizer calls it after loading).</summary>
    public void Initialize()
    {
        var loadout = Loadout;
        if (Live(Engine))
        {
            if (loadout is not null)
            {
                engine!.Level = loadout.engineLevel;
            }

            engine!.Initialize();
        }

        if (Live(Brake))
        {
            if (loadout is not null)
            {
                brake!.Level = loadout.brakeLevel;
            }

            brake!.Initialize();
        }

        if (Live(Handling))
        {
            if (loadout is not null)
            {
                handling!.Level = loadout.handlingLevel;
            }

            handling!.Initialize();
        }

        if (Live(Speed))
        {
            if (loadout is not null)
            {
                speed!.SpeedLevel = loadout.speedLevel;
            }

            speed!.Initialize();
        }
    }

    public void UpgradeEngine()
    {
        if (!Live(Engine) || EngineLevel > 4)
        {
            return;
        }

        engine!.Level = engine.Level + 1;
        engine.UpdateStats();
        Recorded();
    }

    public void UpgradeBrake()
    {
        if (!Live(Brake) || BrakeLevel > 4)
        {
            return;
        }

        brake!.Level = brake.Level + 1;
        brake.UpdateStats();
        Recorded();
    }

    public void UpgradeHandling()
    {
        if (!Live(Handling) || HandlingLevel > 4)
        {
            return;
        }

        handling!.Level = handling.Level + 1;
        handling.UpdateStats();
        Recorded();
    }

    public void UpgradeSpeed()
    {
        if (!Live(Speed) || SpeedLevel > 4)
        {
            return;
        }

        speed!.SpeedLevel = speed.SpeedLevel + 1;
        speed.UpdateStats();
        Recorded();
    }

    /// <summary>Sets the engine level (4 at most here) and applies it; the loadout is left alone.</summary>
    public void UpgradeEngineWithoutSave(int level)
    {
        if (level <= 4 && Live(Engine))
        {
            engine!.Level = level;
            engine.UpdateStats();
        }
    }

    public void UpgradeBrakeWithoutSave(int level)
    {
        if (level <= 4 && Live(Brake))
        {
            brake!.Level = level;
            brake.UpdateStats();
        }
    }

    public void UpgradeHandlingWithoutSave(int level)
    {
        if (level <= 4 && Live(Handling))
        {
            handling!.Level = level;
            handling.UpdateStats();
        }
    }

    public void UpgradeSpeedWithoutSave(int level)
    {
        if (level <= 4 && Live(Speed))
        {
            speed!.SpeedLevel = level;
            speed.UpdateStats();
        }
    }

    /// <summary>All four back to stock.</summary>
    public void Restore()
    {
        if (Live(Engine))
        {
            engine!.Restore();
        }

        if (Live(Brake))
        {
            brake!.Restore();
        }

        if (Live(Handling))
        {
            handling!.Restore();
        }

        if (Live(Speed))
        {
            speed!.Restore();
        }
    }

    private static bool Live(Component? component) => EngineObject.IsLive(component);

    private void Recorded()
    {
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
            return field!;
        }

        var child = SceneObject.IsTemplate ? SceneObject.CreateTemplate(childName) : new SceneObject(childName);
        child.Transform.SetParent(Transform, false);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        field = child.AddComponent<T>();
        return field;
    }
}
