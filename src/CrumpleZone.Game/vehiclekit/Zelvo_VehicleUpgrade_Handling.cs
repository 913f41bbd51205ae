namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Sharper handling with the level: the traction helper grows to stock × efficiency and the tyres'
/// sideways grip by <see cref="gripResponse"/> as much (as much, by default), both at level 5.
/// </summary>
public sealed class Zelvo_VehicleUpgrade_Handling : Zelvo_UpgradeLevel
{
    /// <summary>The stability component's stock traction helper strength; below 0 until captured.</summary>
    public float defHandling = -1f;

    /// <summary>Share of the handling multiplier the tyres' sideways grip follows.</summary>
    public float gripResponse = 1f;

    /// <summary>
    /// Metres the car's weight sits lower at level 5 (a stiffer, lower-slung set-up), so the added
    /// grip does not tip a tall car over in a hard corner.
    /// </summary>
    public float lowering = 0f;

    private Vector3? _stockCenterOfMass;

    /// <summary>The stock traction helper strength the full-upgrade figures start from: the captured one, else the present one.</summary>
    public float StockTractionHelperStrength => defHandling >= 0f ? defHandling : CarController?.Stability?.tractionHelperStrength ?? 0f;

    /// <summary>Captures the stock traction helper strength and side grip once, then raises them from stock for the level, as the class says.</summary>
    public override void UpdateStats()
    {
        var car = CarController;
        var stability = car?.Stability;
        if (car is null)
        {
            return;
        }

        if (stability is not null)
        {
            if (defHandling < 0f)
            {
                defHandling = stability.tractionHelperStrength;
            }

            stability.tractionHelperStrength = defHandling * Multiplier;
        }

        if (car.Rigid is { } body && lowering > 0f)
        {
            _stockCenterOfMass ??= body.CenterOfMass;
            body.CenterOfMass = _stockCenterOfMass.Value - new Vector3(0f, lowering * Share, 0f);
        }

        float grip = 1f + ((Multiplier - 1f) * gripResponse);
        foreach (var wheel in car.AllWheelColliders)
        {
            if (EngineObject.IsLive(wheel))
            {
                wheel.handlingUpgradeGrip = grip;
                wheel.ApplyUpgradeGrip();
            }
        }
    }
}
