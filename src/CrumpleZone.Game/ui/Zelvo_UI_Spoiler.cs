using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>A spoiler button: fits spoiler <see cref="index"/> on the player car, when the car has spoilers.</summary>
public sealed class Zelvo_UI_Spoiler : Zelvo_UIComponent
{
    /// <summary>The spoiler the button fits; -1 takes the spoiler off.</summary>
    public int index;

    /// <summary>
    /// The button's click: fits spoiler <see cref="index"/> on the player car; nothing without a player car
    /// or spoilers.
    /// </summary>
    public void OnClick()
    {
        var vehicle = Zelvo_SceneManager.Instance.activePlayerVehicle;
        if (!EngineObject.IsLive(vehicle))
        {
            return;
        }

        var spoilers = vehicle.Customizer?.SpoilerManager;
        spoilers?.Upgrade(index);
    }
}
