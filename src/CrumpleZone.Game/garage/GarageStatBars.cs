using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Garage;

/// <summary>
/// The garage's statistics bars, filled for <see cref="Brint_SceneManager"/>, which holds them:
/// engine, handling and speed from the shown vehicle's own engine, stability and final drive,
/// and beside each what the vehicle reaches at the top upgrade level, on the same scales.
/// </summary>
public static class GarageStatBars
{
    /// <summary>Engine bar: torque from -400 to 800 N m across the bar.</summary>
    public static float EngineFill(float maximumTorqueAsNM) => Mathx.Clamp01((maximumTorqueAsNM + 400f) / 1200f);

    /// <summary>Handling bar: traction helper strength 0 to 0.5 across the bar.</summary>
    public static float HandlingFill(float tractionHelperStrength) => Mathx.Clamp01(tractionHelperStrength * 2f);

    /// <summary>Speed bar: full at a final drive ratio of 2.8 or less, empty at 5.31 or more (a lower ratio is a higher top speed).</summary>
    public static float SpeedFill(float finalDriveRatio) => 1f - Mathx.Clamp01((finalDriveRatio - 2.8f) / 2.51f);

    /// <summary>The final drive ratio at full speed upgrade: from <paramref name="stock"/> towards 0.6 × stock as the efficiency goes from 1 to 2.</summary>
    public static float UpgradedRatio(float stock, float efficiency) => stock + (((0.6f * stock) - stock) * Mathx.Clamp01(efficiency - 1f));

    /// <summary>
    /// Fills <paramref name="bars"/>' six bars for <paramref name="vehicle"/>. A plain bar whose
    /// part the vehicle lacks keeps its fill; an upgraded bar without its upgrade shows empty.
    /// </summary>
    public static void Show(Brint_SceneManager bars, Zelvo_CarController vehicle)
    {
        var engine = vehicle.Engine;
        if (bars.vehicleStats_Engine is not null && engine is not null)
        {
            bars.vehicleStats_Engine.FillAmount = EngineFill(engine.maximumTorqueAsNM);
        }

        var stability = vehicle.Stability;
        if (bars.vehicleStats_Handling is not null && stability is not null)
        {
            bars.vehicleStats_Handling.FillAmount = HandlingFill(stability.tractionHelperStrength);
        }

        var differential = vehicle.Differential;
        if (bars.vehicleStats_Speed is not null && differential is not null)
        {
            bars.vehicleStats_Speed.FillAmount = SpeedFill(differential.finalDriveRatio);
        }

        var upgrades = vehicle.Customizer?.UpgradeManager as Zelvo_VehicleUpgrade_UpgradeManager;
        var engineUpgrade = upgrades?.Engine;
        SetFill(bars.vehicleStats_Engine_Upgraded, EngineObject.IsLive(engineUpgrade) ? EngineFill(engineUpgrade.StockTorqueAsNM * engineUpgrade.efficiency) : 0f);

        var handlingUpgrade = upgrades?.Handling;
        SetFill(bars.vehicleStats_Handling_Upgraded, EngineObject.IsLive(handlingUpgrade) ? HandlingFill(handlingUpgrade.StockTractionHelperStrength * handlingUpgrade.efficiency) : 0f);

        var speedUpgrade = upgrades?.Speed;
        float upgradedSpeed = 0f;
        if (EngineObject.IsLive(speedUpgrade))
        {
            // Until the speed upgrade has run once, the stock ratio is the differential's present one.
            float d = speedUpgrade.defRatio > 0f ? speedUpgrade.defRatio : differential?.finalDriveRatio ?? speedUpgrade.defRatio;
            upgradedSpeed = SpeedFill(UpgradedRatio(d, speedUpgrade.efficiency));
        }

        SetFill(bars.vehicleStats_Speed_Upgraded, upgradedSpeed);
    }

    private static void SetFill(Image? image, float fill)
    {
        if (image is not null)
        {
            image.FillAmount = fill;
        }
    }
}
