namespace CrumpleZone.Game.VehicleKit;

/// <summary>What the kit reads of a vehicle's fuel tank add-on: how full it is, for the HUD's fuel bar.</summary>
public interface IZelvo_FuelTank
{
    /// <summary>The share of the tank that holds fuel, 0 to 1.</summary>
    float FillAmount { get; }
}
