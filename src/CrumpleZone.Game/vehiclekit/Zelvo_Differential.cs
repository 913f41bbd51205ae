namespace CrumpleZone.Game.VehicleKit;

/// <summary>Multiplies the gearbox output by the final drive ratio and shares it among the powered wheels.</summary>
public sealed class Zelvo_Differential : Zelvo_Component
{
    /// <summary>
    /// Final drive ratio: wheel torque is gearbox torque times this (3.9 by default; the speed upgrade
    /// lowers it for a higher top speed).
    /// </summary>
    public float finalDriveRatio = 3.9f;

    /// <summary>The torque each powered wheel got in the last physics step.</summary>
    public float outputPerWheelAsNM = 0f;

    /// <summary>
    /// Splits the gearbox torque, newton metres, times the final drive evenly over the powered wheels;
    /// returns each wheel's share.
    /// </summary>
    public float Share(float gearboxTorque, int poweredWheels)
    {
        outputPerWheelAsNM = poweredWheels <= 0 ? 0f : gearboxTorque * finalDriveRatio / poweredWheels;
        return outputPerWheelAsNM;
    }
}
