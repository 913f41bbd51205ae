using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The driving scenes' own keys: R presses the repair button, as in the crash lab, and Esc goes
/// back to the garage. The kit's own keys already start the engine (I) and switch the car's own
/// hazard lights (H).
/// </summary>
public sealed class DrivingSceneControls : Component
{
    public Button? repairButton;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.R))
        {
            repairButton?.Press();
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            Brint.MainMenu();
        }
    }
}
