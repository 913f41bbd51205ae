using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>
/// Base of the game's own vehicle-side components (props, stations, light boxes, singletons):
/// hands out the kit's settings and ground materials, fetched once and kept.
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

            return _ZelvoSettings!;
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

            return _ZelvoGroundMaterials!;
        }
    }
}
