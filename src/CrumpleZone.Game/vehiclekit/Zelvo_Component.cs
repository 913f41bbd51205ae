namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Base of a vehicle's sub-components: gives the vehicle controller that owns the component
/// (the nearest one above it) and the start-up, enable and reload steps sub-components extend.
/// </summary>
public abstract class Zelvo_Component : Component
{
    private Zelvo_CarController? _carController;

    /// <summary>The vehicle this component belongs to; none when it sits outside a vehicle.</summary>
    public Zelvo_CarController? CarController
    {
        get
        {
            if (!EngineObject.IsLive(_carController))
            {
                _carController = GetComponentInParent<Zelvo_CarController>(true);
            }

            return _carController;
        }
    }

    /// <summary>Ties the component to a vehicle explicitly (upgrades made at run time use this).</summary>
    public void Initialize(Zelvo_CarController carController) => _carController = carController;

    /// <summary>Finds the vehicle above on the first frame.</summary>
    protected override void OnStart()
    {
        _ = CarController;
    }

    /// <summary>Puts the component back into its starting state (<see cref="Reload"/>).</summary>
    protected override void OnEnabled() => Reload();

    /// <summary>Puts the component back into its starting state (<see cref="Reload"/>).</summary>
    protected override void OnDisabled() => Reload();

    /// <summary>Puts the component back into its starting state; called whenever it is enabled or disabled.</summary>
    public virtual void Reload()
    {
    }
}
