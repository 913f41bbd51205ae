using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Content;

/// <summary>The named layers the kit's settings refer to: loose props and the vehicles' wheels.</summary>
public static class GameLayers
{
    public const int Prop = 8;
    public const int WheelCollider = 9;

    public static void Register()
    {
        var settings = Zelvo_Settings.Instance;
        Layers.SetName(Prop, settings.propLayer);
        Layers.SetName(WheelCollider, settings.wheelColliderLayer);
    }
}
