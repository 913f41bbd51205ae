namespace CrumpleZone.Game.VehicleKit;

/// <summary>Holds the input-action asset with every driving action and its bindings.</summary>
public sealed class Zelvo_InputActions : DataAsset
{
    private static Zelvo_InputActions? instance;

    /// <summary>
    /// The driving actions ("Vehicle" map: throttle, brake, steer, handbrake, gears, lights, camera, ...)
    /// with their bindings.
    /// </summary>
    public InputActionAsset? inputActions;

    /// <summary>The asset registered under the class name, or none; a failed load is tried again next time.</summary>
    public static Zelvo_InputActions? Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance))
            {
                instance = Resources.Load<Zelvo_InputActions>(nameof(Zelvo_InputActions));
            }

            return instance;
        }
    }
}
