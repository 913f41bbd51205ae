using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// The vehicle's fuel: burns with engine speed while the engine runs and, when the tank runs dry,
/// stops the engine. The add-ons manager hands it out; gas stations refill it.
/// </summary>
public sealed class Zelvo_FuelTank : Zelvo_Component, IZelvo_FuelTank
{
    /// <summary>The fuel now in the tank.</summary>
    public float fuelTankCapacity = 60f;

    /// <summary>The tank's fill share, 0 to 1, as it was before this frame's burn.</summary>
    public float fuelTankFillAmount = 1f;

    float IZelvo_FuelTank.FillAmount => fuelTankFillAmount;

    /// <summary>
    /// Burn rate: the tank loses engine RPM times this times 0.0000005 per second while the engine runs (20
    /// by default: 0.03 a second at 3000 RPM).
    /// </summary>
    public float fuelConsumption = 20f;

    /// <summary>The last frame's consumption before its 0.00001 scale.</summary>
    public float currentFuelConsumption = 0f;

    /// <summary>Stop the engine when the tank runs dry (on by default).</summary>
    public bool stopEngine = true;

    private float fuelTankCapacityDefault = 60f;

    /// <summary>The full tank, captured on the first frame.</summary>
    public float FullTank => fuelTankCapacityDefault;

    /// <summary>First frame: takes the fuel in the tank as the full tank.</summary>
    protected override void OnStart()
    {
        base.OnStart();
        fuelTankCapacityDefault = fuelTankCapacity;
    }

    /// <summary>
    /// Each frame: updates the fill share, burns fuel with the revs and stops the engine on an empty tank.
    /// </summary>
    protected override void OnUpdate()
    {
        // A tank that held nothing on its first frame has no full amount; call it empty.
        fuelTankFillAmount = fuelTankCapacityDefault > 0f ? Math.Clamp(fuelTankCapacity / fuelTankCapacityDefault, 0f, 1f) : 0f;

        var vehicle = CarController;
        var engine = EngineObject.IsLive(vehicle) ? vehicle.Engine : null;
        if (!EngineObject.IsLive(engine) || !engine.engineRunning)
        {
            return;
        }

        currentFuelConsumption = Time.DeltaTime * (engine.engineRPM * fuelConsumption * 0.05f);
        fuelTankCapacity -= currentFuelConsumption * 0.00001f;
        if (fuelTankCapacity < 0f)
        {
            fuelTankCapacity = 0f;
            if (stopEngine)
            {
                engine.engineRunning = false;
            }
        }
    }

    /// <summary>Fills the tank to the full amount.</summary>
    public void Refill() => fuelTankCapacity = fuelTankCapacityDefault;

    /// <summary>Adds <paramref name="amountOfFuel"/> per second of game time for the current step, up to the full amount.</summary>
    public void Refill(float amountOfFuel) =>
        fuelTankCapacity = Math.Min(fuelTankCapacity + (amountOfFuel * Time.DeltaTime), fuelTankCapacityDefault);

    /// <summary>The tank keeps its fuel when switched off and on.</summary>
    public override void Reload()
    {
    }
}
