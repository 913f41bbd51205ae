namespace CrumpleZone.Game.VehicleKit;

/// <summary>One axle: its two wheels and whether it steers, drives, brakes and takes the handbrake.</summary>
[Serializable]
public sealed class Zelvo_Axle
{
    public string axleName = "";
    public Zelvo_WheelCollider? leftWheelCollider;
    public Zelvo_WheelCollider? rightWheelCollider;
    public bool isSteer = false;
    public bool isPower = false;
    public bool isBrake = true;
    public bool isHandbrake = false;
    public float maxSteerAngle = 40f;
    public float maxBrakeTorque = 3000f;
    public float maxHandbrakeTorque = 6000f;

    /// <summary>Share of the axle's braking; the front usually brakes harder.</summary>
    public float brakeMultiplier = 1f;
}
