namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Holds the vehicle's optional add-ons on its direct children: the wheel blur, the fuel tank
/// and whatever else a design fits. The wheel blur's slot is filled from the children on first
/// use when the design left it empty, and looked up again once what it held is destroyed.
/// </summary>
public class Zelvo_OtherAddonsManager : Zelvo_Component
{
    /// <summary>The blurred-rim look at speed.</summary>
    public Zelvo_WheelBlur? wheelBlur;

    private IZelvo_FuelTank? _fuelTank;

    /// <summary>The fuel tank's fill share, 0 to 1, for the HUD; negative while the vehicle has no fuel tank.</summary>
    public virtual float FuelFillAmount
    {
        get
        {
            if (_fuelTank is not EngineObject { IsAlive: true })
            {
                _fuelTank = Addon<IZelvo_FuelTank>();
            }

            return _fuelTank is null ? -1f : _fuelTank.FillAmount;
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

    /// <summary>The first add-on of type T on a direct child (the game's fuel tank is found this way), or none.</summary>
    public T? Addon<T>()
        where T : class => Zelvo_TryGetComponentInChildren.Get<T>(Transform);
}
