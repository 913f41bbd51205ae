using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// The driving scenes' own keys: R presses the repair button, F5 saves the player car's damage and
/// F9 loads it back, F1 hides or shows the help, G turns day to night and back, as in the crash lab. Esc opens the options
/// screen, which offers the way back to the garage; the scene's keys rest while it is open. The
/// kit's own keys already start the engine (I) and switch the car's own hazard lights (H).
/// </summary>
public sealed class DrivingSceneControls : Component
{
    /// <summary>The HUD's repair button, pressed by R.</summary>
    public Button? repairButton;

    /// <summary>Each frame, while the options are closed: the scene's keys.</summary>
    protected override void OnUpdate()
    {
        CrashLabControls.PrepareSaves();
        if (OptionsScreen.IsOpen)
        {
            return;
        }

        if (Input.GetKeyDown(Key.R))
        {
            repairButton?.Press();
        }

        if (Input.GetKeyDown(Key.F1))
        {
            Zelvo_UIManager.Instance?.ToggleHelp();
        }

        if (Input.GetKeyDown(CrashLabControls.NightKey))
        {
            ToggleNight();
        }

        if (Input.GetKeyDown(Key.F5))
        {
            CrashLabControls.PlayerDamage(SceneObject.Scene?.Name ?? "Driving scene")?.Save();
        }

        if (Input.GetKeyDown(Key.F9))
        {
            CrashLabControls.PlayerDamage(SceneObject.Scene?.Name ?? "Driving scene")?.Load();
        }
    }

    // The night lives on the sun: taking it away gives the day found back.
    private static void ToggleNight()
    {
        if (SceneObject.Find("Sun") is not { } sun)
        {
            return;
        }

        if (sun.GetComponent<SceneNight>() is { } night)
        {
            EngineObject.Destroy(night);
        }
        else
        {
            sun.AddComponent<SceneNight>();
        }
    }
}
