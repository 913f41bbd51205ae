namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Stronger brakes with the level: every axle's brake torque grows to stock × efficiency and the
/// tyres' grip along the road by <see cref="gripResponse"/> as much at level 5. Stock brakes already lock a wheel on
/// dry ground, so the grip is what shortens the stop.
/// </summary>
public sealed class Zelvo_VehicleUpgrade_Brake : Zelvo_UpgradeLevel
{
    /// <summary>Share of the brake multiplier the tyres' grip along the road follows (0.5 by default).</summary>
    public float gripResponse = 0.5f;

    private float[]? _stockBrakeTorque;

    /// <summary>Captures the stock brake torque and forward grip once, then raises them from stock for the level, as the class says.</summary>
    public override void UpdateStats()
    {
        var car = CarController;
        if (car is null)
        {
            return;
        }

        var axles = car.Axles?.axles ?? [];
        if (_stockBrakeTorque is null)
        {
            _stockBrakeTorque = new float[axles.Length];
            for (int i = 0; i < axles.Length; i++)
            {
                _stockBrakeTorque[i] = axles[i].maxBrakeTorque;
            }
        }

        for (int i = 0; i < axles.Length && i < _stockBrakeTorque.Length; i++)
        {
            axles[i].maxBrakeTorque = _stockBrakeTorque[i] * Multiplier;
        }

        float grip = 1f + ((Multiplier - 1f) * gripResponse);
        foreach (var wheel in car.AllWheelColliders)
        {
            if (EngineObject.IsLive(wheel))
            {
                wheel.brakeUpgradeGrip = grip;
                wheel.ApplyUpgradeGrip();
            }
        }
    }
}
