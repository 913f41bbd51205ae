namespace CrumpleZone.Game.VehicleKit;

/// <summary>Multiplies the gearbox output by the final drive ratio and shares it among the powered wheels.</summary>
public sealed class Zelvo_Differential : Zelvo_Component
{
    public float finalDriveRatio = 3.9f;

    /// <summary>The torque each powered wheel got in the last physics step.</summary>
    public float outputPerWheelAsNM = 0f;

    public float Share(float gearboxTorque, int poweredWheels)
    {
        outputPerWheelAsNM = poweredWheels <= 0 ? 0f : gearboxTorque * finalDriveRatio / poweredWheels;
        return outputPerWheelAsNM;
    }
}
