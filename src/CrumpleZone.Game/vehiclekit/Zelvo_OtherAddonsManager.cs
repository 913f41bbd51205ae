using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Holds the vehicle's optional add-ons on its direct children: the wheel blur, the fuel tank
/// and whatever else a design fits. Each slot is filled from the children on first use when the
/// design left it empty, and looked up again once what it held is destroyed.
/// </summary>
public class Zelvo_OtherAddonsManager : Zelvo_Component
{
    /// <summary>The blurred-rim look at speed.</summary>
    public Zelvo_WheelBlur? wheelBlur;

    /// <summary>The fuel tank add-on, when the vehicle carries one.</summary>
    public Zelvo_FuelTank? fuelTank;

    /// <summary>The fuel tank's fill share, 0 to 1, for the HUD; negative while the vehicle has no fuel tank.</summary>
    public virtual float FuelFillAmount => FuelTank is { } tank ? tank.fuelTankFillAmount : -1f;

    /// <summary>The fuel tank on a direct child, or none; gas stations refuel through it.</summary>
    public Zelvo_FuelTank? FuelTank
    {
        get
        {
            if (!EngineObject.IsLive(fuelTank))
            {
                fuelTank = Zelvo_TryGetComponentInChildren.Get<Zelvo_FuelTank>(Transform);
            }

            return fuelTank;
        }
    }

    /// <summary>The wheel blur on a direct child, or none.</summary>
    public Zelvo_WheelBlur? WheelBlur
    {
        get
        {
            if (!EngineObject.IsLive(wheelBlur))
            {
                wheelBlur = Zelvo_TryGetComponentInChildren.Get<Zelvo_WheelBlur>(Transform);
            }

            return wheelBlur;
        }
    }

    /// <summary>The first add-on of type T on a direct child (the fuel tank's station finds it this way), or none.</summary>
    public T? Addon<T>()
        where T : Component
    {
        if (fuelTank is T tank && tank.IsAlive)
        {
            return tank;
        }

        var found = Zelvo_TryGetComponentInChildren.Get<T>(Transform);
        if (found is Zelvo_FuelTank foundTank)
        {
            fuelTank = foundTank;
        }

        return found;
    }
}
