using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.UI;

/// <summary>
/// The gearbox-mode dropdown (0 automatic, 1 automatic with D-N-R-P, 2 manual): shows the player
/// car's mode, also after the player changes cars, and sets it when the player picks another.
/// </summary>
public sealed class Zelvo_UI_SetGearbox : Zelvo_UIComponent
{
    private Zelvo_CarController? currentCarController;

    /// <summary>Follows the player's changes of car.</summary>
    protected override void OnCreate() => Zelvo_Events.OnVehicleChangedToVehicle += OnVehicleChanged;

    /// <summary>Stops following the player's changes of car.</summary>
    protected override void OnDestroyed() => Zelvo_Events.OnVehicleChangedToVehicle -= OnVehicleChanged;

    /// <summary>Shows the player car's gearbox mode.</summary>
    protected override void OnEnabled() => ShowGearbox();

    private void OnVehicleChanged(Zelvo_CarController vehicle) => ShowGearbox();

    private void ShowGearbox()
    {
        currentCarController = Zelvo_SceneManager.Instance.activePlayerVehicle;
        if (!EngineObject.IsLive(currentCarController))
        {
            return;
        }

        var gearbox = currentCarController.Gearbox;
        var dropdown = GetComponent<Dropdown>();
        if (gearbox is null || dropdown is null)
        {
            return;
        }

        dropdown.SetValueWithoutNotify(gearbox.transmissionType switch
        {
            Zelvo_Gearbox.TransmissionType.Manual => 2,
            Zelvo_Gearbox.TransmissionType.Automatic => 0,
            _ => 1,
        });
    }

    /// <summary>
    /// The dropdown's change: sets the player car's gearbox mode (0 automatic, 1 automatic with D-N-R-P, 2
    /// manual).
    /// </summary>
    public void GetGearbox(int index)
    {
        currentCarController = Zelvo_SceneManager.Instance.activePlayerVehicle;
        if (!EngineObject.IsLive(currentCarController))
        {
            return;
        }

        var gearbox = currentCarController.Gearbox;
        if (gearbox is null)
        {
            return;
        }

        switch (index)
        {
            case 0:
                gearbox.transmissionType = Zelvo_Gearbox.TransmissionType.Automatic;
                break;
            case 1:
                gearbox.transmissionType = Zelvo_Gearbox.TransmissionType.Automatic_DNRP;
                break;
            case 2:
                gearbox.transmissionType = Zelvo_Gearbox.TransmissionType.Manual;
                break;
        }
    }
}
