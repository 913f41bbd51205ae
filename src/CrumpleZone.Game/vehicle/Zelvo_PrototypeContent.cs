using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>The kit's prototype vehicles.</summary>
public sealed class Zelvo_PrototypeContent : DataAsset
{
    private static Zelvo_PrototypeContent? instance;

    /// <summary>Id of the asset when it was authored; kept for the record.</summary>
    public int instanceId;

    /// <summary>The prototype vehicle templates.</summary>
    public Zelvo_CarController?[] vehicles = [];

    /// <summary>The asset registered under the class name, or none; a failed load is tried again next time.</summary>
    public static Zelvo_PrototypeContent? Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance))
            {
                instance = Resources.Load<Zelvo_PrototypeContent>(nameof(Zelvo_PrototypeContent));
            }

            return instance;
        }
    }
}
