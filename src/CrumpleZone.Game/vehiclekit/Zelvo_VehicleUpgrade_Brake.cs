namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Stronger brakes with the level: every axle's brake torque grows to stock × efficiency and the
/// tyres' grip along the road by half as much at level 5. Stock brakes already lock a wheel on
/// dry ground, so the grip is what shortens the stop.
/// </summary>
public sealed class Zelvo_VehicleUpgrade_Brake : Zelvo_UpgradeLevel
{
    private float[]? _stockBrakeTorque;
    private float[]? _stockForwardGrip;
    private float[]? _stockForwardSlide;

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

        var wheels = car.AllWheelColliders;
        if (_stockForwardGrip is null || _stockForwardSlide is null)
        {
            _stockForwardGrip = new float[wheels.Length];
            _stockForwardSlide = new float[wheels.Length];
            for (int i = 0; i < wheels.Length; i++)
            {
                var friction = wheels[i].WheelCollider?.ForwardFriction;
                _stockForwardGrip[i] = friction?.ExtremumValue ?? 1f;
                _stockForwardSlide[i] = friction?.AsymptoteValue ?? 0.5f;
            }
        }

        float grip = 1f + ((Multiplier - 1f) * 0.5f);
        for (int i = 0; i < wheels.Length && i < _stockForwardGrip.Length; i++)
        {
            var wc = wheels[i].WheelCollider;
            if (wc is not null)
            {
                wc.ForwardFriction.ExtremumValue = _stockForwardGrip[i] * grip;
                wc.ForwardFriction.AsymptoteValue = _stockForwardSlide[i] * grip;
            }
        }
    }
}
