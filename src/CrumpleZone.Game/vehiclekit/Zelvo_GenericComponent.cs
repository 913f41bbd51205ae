namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// Base of the vehicle-side components that are no vehicle's sub-components (props, stations,
/// light boxes, and the scene singletons of the kit and of the game): hands out the kit's
/// settings and ground materials, fetched once and kept.
/// </summary>
public abstract class Zelvo_GenericComponent : Component
{
    private Zelvo_Settings? _ZelvoSettings;
    private Zelvo_GroundMaterials? _ZelvoGroundMaterials;

    /// <summary>The kit's settings asset.</summary>
    public Zelvo_Settings ZelvoSettings
    {
        get
        {
            if (!EngineObject.IsLive(_ZelvoSettings))
            {
                _ZelvoSettings = Zelvo_Settings.Instance;
            }

            return _ZelvoSettings;
        }
    }

    /// <summary>The kit's ground materials asset.</summary>
    public Zelvo_GroundMaterials ZelvoGroundMaterials
    {
        get
        {
            if (!EngineObject.IsLive(_ZelvoGroundMaterials))
            {
                _ZelvoGroundMaterials = Zelvo_GroundMaterials.Instance;
            }

            return _ZelvoGroundMaterials;
        }
    }
}
