namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Sharper handling with the level: the traction helper grows to stock × efficiency and the tyres'
/// sideways grip by half as much, both at level 5.
/// </summary>
public sealed class Zelvo_VehicleUpgrade_Handling : Zelvo_UpgradeLevel
{
    /// <summary>The stability component's stock traction helper strength; below 0 until captured.</summary>
    public float defHandling = -1f;

    private float[]? _stockSideGrip;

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

        var wheels = car.AllWheelColliders;
        _stockSideGrip ??= Capture(wheels);
        float grip = 1f + ((Multiplier - 1f) * 0.5f);
        for (int i = 0; i < wheels.Length && i < _stockSideGrip.Length; i++)
        {
            var wc = wheels[i].WheelCollider;
            if (wc is not null)
            {
                wc.SidewaysFriction.ExtremumValue = _stockSideGrip[i] * grip;
            }
        }
    }

    private static float[] Capture(Zelvo_WheelCollider[] wheels)
    {
        var grip = new float[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            grip[i] = wheels[i].WheelCollider?.SidewaysFriction.ExtremumValue ?? 1f;
        }

        return grip;
    }
}
