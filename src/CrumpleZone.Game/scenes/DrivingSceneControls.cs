namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The driving scenes' own keys: R presses the repair button, as in the crash lab. Esc opens the
/// options screen, which offers the way back to the garage; the scene's keys rest while it is
/// open. The kit's own keys already start the engine (I) and switch the car's own hazard lights (H).
/// </summary>
public sealed class DrivingSceneControls : Component
{
    public Button? repairButton;

    protected override void OnUpdate()
    {
        if (OptionsScreen.IsOpen)
        {
            return;
        }

        if (Input.GetKeyDown(Key.R))
        {
            repairButton?.Press();
        }
    }
}
