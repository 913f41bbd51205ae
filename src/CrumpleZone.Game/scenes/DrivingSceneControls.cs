using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// Keys of the driving scenes for players at a keyboard: R presses the repair button, H the hazard
/// button, and E starts an engine that has stalled (a dry tank stalls it again at once).
/// </summary>
public sealed class DrivingSceneControls : Component
{
    public Button? repairButton;
    public Button? hazardButton;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.R))
        {
            repairButton?.Press();
        }

        if (Input.GetKeyDown(Key.H))
        {
            hazardButton?.Press();
        }

        if (Input.GetKeyDown(Key.E))
        {
            var vehicle = Zelvo_SceneManager.Instance.activePlayerVehicle;
            if (EngineObject.IsLive(vehicle) && !vehicle!.EngineRunning)
            {
                vehicle.StartEngine();
            }
        }
    }
}
