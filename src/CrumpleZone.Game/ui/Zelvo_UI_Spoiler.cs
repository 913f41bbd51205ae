using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>A spoiler button: fits spoiler <see cref="index"/> on the player car, when the car has spoilers.</summary>
public sealed class Zelvo_UI_Spoiler : Zelvo_UIComponent
{
    public int index;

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
