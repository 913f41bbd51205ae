namespace CrumpleZone.Game.VehicleKit;

/// <summary>One axle: its two wheels and whether it steers, drives, brakes and takes the handbrake.</summary>
[Serializable]
public sealed class Zelvo_Axle
{
    /// <summary>Name shown for the axle ("Front", "Rear").</summary>
    public string axleName = "";

    /// <summary>The left wheel; none for a one-wheel axle.</summary>
    public Zelvo_WheelCollider? leftWheelCollider;

    /// <summary>The right wheel; none for a one-wheel axle.</summary>
    public Zelvo_WheelCollider? rightWheelCollider;

    /// <summary>The wheels steer, up to <see cref="maxSteerAngle"/>.</summary>
    public bool isSteer = false;

    /// <summary>The wheels take the drive's torque.</summary>
    public bool isPower = false;

    /// <summary>The wheels take the brake pedal (on by default).</summary>
    public bool isBrake = true;

    /// <summary>The wheels take the handbrake.</summary>
    public bool isHandbrake = false;

    /// <summary>
    /// Steering lock of the axle's wheels at full steer and low speed, degrees (40 by default; the driving
    /// behaviour sets it).
    /// </summary>
    public float maxSteerAngle = 40f;

    /// <summary>
    /// Brake torque per wheel at full pedal, newton metres (3000 by default), before
    /// <see cref="brakeMultiplier"/> and the brake upgrade.
    /// </summary>
    public float maxBrakeTorque = 3000f;

    /// <summary>Brake torque per wheel at full handbrake, newton metres (6000 by default).</summary>
    public float maxHandbrakeTorque = 6000f;

    /// <summary>Share of the axle's braking; the front usually brakes harder.</summary>
    public float brakeMultiplier = 1f;
}
