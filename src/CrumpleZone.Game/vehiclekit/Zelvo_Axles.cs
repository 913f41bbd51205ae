namespace CrumpleZone.Game.VehicleKit;

/// <summary>The vehicle's axles, front first.</summary>
public sealed class Zelvo_Axles : Zelvo_Component
{
    /// <summary>The axles, front first; their wheels make up the powered, steered and braked sets.</summary>
    public Zelvo_Axle[] axles = [];

    /// <summary>How many wheels the powered axles have.</summary>
    public int PoweredWheelCount
    {
        get
        {
            int n = 0;
            foreach (var axle in axles)
            {
                if (axle.isPower)
                {
                    n += (axle.leftWheelCollider is null ? 0 : 1) + (axle.rightWheelCollider is null ? 0 : 1);
                }
            }

            return n;
        }
    }
}
