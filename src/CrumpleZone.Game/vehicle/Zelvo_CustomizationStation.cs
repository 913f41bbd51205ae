using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Vehicle;

/// <summary>A trigger zone that opens the HUD's customisation panel when a customisable vehicle drives in.</summary>
public sealed class Zelvo_CustomizationStation : Zelvo_GenericComponent
{
    /// <summary>
    /// A customisable vehicle drove in: opens the HUD's customisation panel (an error when the scene has no
    /// HUD).
    /// </summary>
    protected override void OnTriggerBegin(Collider other)
    {
        var vehicle = other.GetComponentInParent<Zelvo_CarController>();
        if (vehicle is null || vehicle.Customizer is null)
        {
            return;
        }

        var hud = Zelvo_UIManager.Instance;
        if (hud is null)
        {
            Log.Error("Zelvo_UIManager couldn't be found in the scene.", this);
            return;
        }

        if (hud.customizationPanel is not null)
        {
            hud.customizationPanel.SetActive(true);
        }
    }
}
