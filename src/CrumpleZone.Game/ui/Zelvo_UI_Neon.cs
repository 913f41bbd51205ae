using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>A neon button: fits its neon material under the player car, when the car has a neon slot.</summary>
public sealed class Zelvo_UI_Neon : Zelvo_UIComponent
{
    /// <summary>The neon material the button fits.</summary>
    public Material? material;

    /// <summary>
    /// The button's click: fits <see cref="material"/> under the player car; nothing without a player car
    /// or a neon manager.
    /// </summary>
    public void Upgrade()
    {
        var vehicle = Zelvo_SceneManager.Instance.activePlayerVehicle;
        if (!EngineObject.IsLive(vehicle))
        {
            return;
        }

        var neon = vehicle.Customizer?.NeonManager;
        neon?.Upgrade(material);
    }
}
