namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Driver aids: ABS eases a brake whose wheel locks, TCS eases the drive of a wheel that spins,
/// ESP damps a yaw the steering does not ask for, and the traction helper holds the car straight
/// when it starts to slide.
/// </summary>
public sealed class Zelvo_Stability : Zelvo_Component
{
    /// <summary>Anti-lock brakes: ease a braked wheel that locks, above 2 m/s (on by default).</summary>
    public bool ABS = true;

    /// <summary>Stability control: damp a yaw the steering does not ask for (on by default).</summary>
    public bool ESP = true;

    /// <summary>Traction control: ease the drive of a wheel that spins (on by default).</summary>
    public bool TCS = true;

    /// <summary>Hold a sliding car straight (on by default).</summary>
    public bool tractionHelper = true;

    /// <summary>
    /// Strength of the traction helper, 0 (none) to 1 (0.5 by default; the driving behaviour and the
    /// handling upgrade set it).
    /// </summary>
    public float tractionHelperStrength = 0.5f;

    /// <summary>Turn the velocity toward the heading (on by default).</summary>
    public bool steeringHelper = true;

    /// <summary>Strength of the steering helper, 0 (none) to 1 (0.1 by default).</summary>
    public float steerHelperStrength = 0.1f;

    /// <summary>Forward slip above which a braked wheel counts as locked and a driven wheel as spinning.</summary>
    public float slipThreshold = 0.35f;

    /// <summary>ABS eased a brake in the last physics step.</summary>
    public bool ABSEngaged;

    /// <summary>TCS eased the drive in the last physics step.</summary>
    public bool TCSEngaged;

    /// <summary>ESP damped the yaw in the last physics step.</summary>
    public bool ESPEngaged;

    /// <summary>The brake torque ABS lets through for a wheel with <paramref name="forwardSlip"/>.</summary>
    public float FilterBrake(float brakeTorque, float forwardSlip, float speed)
    {
        if (!ABS || brakeTorque <= 0f || speed < 2f || MathF.Abs(forwardSlip) < slipThreshold)
        {
            return brakeTorque;
        }

        ABSEngaged = true;
        float keep = Math.Clamp(1f - ((MathF.Abs(forwardSlip) - slipThreshold) * 3f), 0.2f, 1f);
        return brakeTorque * keep;
    }

    /// <summary>
    /// The motor torque TCS lets through for a wheel with <paramref name="forwardSlip"/>: never
    /// more than <paramref name="gripTorque"/>, the torque its tyre can put on the road under its
    /// present load, and less again once it spins.
    /// </summary>
    public float FilterMotor(float motorTorque, float forwardSlip, float gripTorque)
    {
        if (!TCS)
        {
            return motorTorque;
        }

        // The tyre holds its peak grip up to its peak slip, so drive up to the grip is put down
        // in full. Any more only spins the wheel up, and a wheel spun up past the threshold below
        // gets cut back hard and spins up again: off the line that see-saw wasted a third of
        // the grip. The load is the last step's, so the cap keeps a shade under it.
        float cap = MathF.Max(gripTorque, 0f) * 0.98f;
        if (MathF.Abs(motorTorque) > cap)
        {
            TCSEngaged = true;
            motorTorque = MathF.CopySign(cap, motorTorque);
        }

        if (MathF.Abs(forwardSlip) < slipThreshold || MathF.Sign(forwardSlip) != MathF.Sign(motorTorque))
        {
            return motorTorque;
        }

        // The further past the threshold the tyre spins, the more drive is taken away.
        TCSEngaged = true;
        float keep = Math.Clamp(1f - ((MathF.Abs(forwardSlip) - slipThreshold) * 3f), 0.15f, 1f);
        return motorTorque * keep;
    }

    /// <summary>Damps unwanted yaw and sideways sliding of the body for one physics step.</summary>
    public void Assist(PhysicsBody body, Transform vehicle, float steerInput, float dt)
    {
        Vector3 velocity = body.Velocity;
        float speed = velocity.Length();
        if (speed < 1f)
        {
            return;
        }

        Vector3 angular = body.AngularVelocity;
        if (ESP)
        {
            // A yaw with no steering asking for it is a skid starting; take part of it out.
            float wanted = MathF.Abs(steerInput);
            ESPEngaged = MathF.Abs(angular.Y) > 0.3f + (wanted * 1.2f);
            if (ESPEngaged)
            {
                angular.Y *= 1f - Math.Clamp(dt * 3f, 0f, 1f);
            }
        }

        if (tractionHelper && tractionHelperStrength > 0f)
        {
            Vector3 right = vehicle.Right;
            float sideways = Vector3.Dot(velocity, right);
            float sideShare = MathF.Abs(sideways) / speed;
            angular.Y *= 1f - Math.Clamp(sideShare * tractionHelperStrength * dt * 5f, 0f, 1f);
        }

        body.AngularVelocity = angular;

        if (steeringHelper && steerHelperStrength > 0f)
        {
            // Turns part of the sideways velocity into the heading, as grip would.
            Vector3 forward = vehicle.Forward;
            float along = Vector3.Dot(velocity, forward);
            Vector3 up = vehicle.Up;
            Vector3 planar = velocity - (up * Vector3.Dot(velocity, up));
            Vector3 aligned = forward * along;
            Vector3 corrected = planar + ((aligned - planar) * Math.Clamp(steerHelperStrength * dt * 2f, 0f, 1f));
            body.Velocity = corrected + (up * Vector3.Dot(velocity, up));
        }
    }
}
