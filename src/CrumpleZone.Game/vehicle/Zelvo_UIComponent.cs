using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>Base of the in-game option controls: hands out the kit's settings, fetched once and kept.</summary>
public abstract class Zelvo_UIComponent : Component
{
    private Zelvo_Settings? _ZelvoSettings;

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
}
