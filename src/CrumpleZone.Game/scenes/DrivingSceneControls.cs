namespace CrumpleZone.Game.Scenes;

/// <summary>
/// The repair button on the keyboard: R presses it, as in the crash lab. The kit's own keys
/// already start the engine (I) and switch the car's own hazard lights (H).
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
    }
}
