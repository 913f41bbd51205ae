using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Content;

/// <summary>The named layers the kit's settings refer to: loose props and the vehicles' wheels.</summary>
public static class GameLayers
{
    /// <summary>Layer number of loose props.</summary>
    public const int Prop = 8;

    /// <summary>Layer number of the vehicles' wheels, which props leave out of their contacts.</summary>
    public const int WheelCollider = 9;

    /// <summary>
    /// Names the two layers after the kit settings' layer names; the game's boot calls it once.
    /// </summary>
    public static void Register()
    {
        var settings = Zelvo_Settings.Instance;
        Layers.SetName(Prop, settings.propLayer);
        Layers.SetName(WheelCollider, settings.wheelColliderLayer);
    }
}
