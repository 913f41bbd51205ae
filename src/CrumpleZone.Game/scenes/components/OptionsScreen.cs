using CrumpleZone.Game.State;
using CrumpleZone.Game.UI;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// The pause menu of the driving scenes: Esc or the gamepad's Start opens it and stops the clock,
/// and closes it again. The controls page has one row per driving action with its keys and pad
/// control, each a rebinding button; the vehicle page has the gear lever, gearbox mode, neon and
/// spoiler, picture quality, sound, the scene buttons and the credits. The arrow keys or d-pad move
/// the focus and Enter or A uses it, so the menu works without a mouse.
/// </summary>
public sealed class OptionsScreen : Component
{
    public const string ControlsTabName = "OptionsControlsTab";
    public const string VehicleTabName = "OptionsVehicleTab";
    public const string ResumeButtonName = "OptionsResumeButton";
    public const string GarageButtonName = "OptionsGarageButton";
    public const string QuitButtonName = "OptionsQuitButton";
    public const string ResetBindingsButtonName = "ResetBindingsButton";

    public SceneObject? menu;
    public SceneObject? panel;
    public SceneObject? controlsPage;
    public SceneObject? vehiclePage;
    public Button? controlsTab;
    public Button? vehicleTab;

    /// <summary>The resting colour of the tab of the page shown, and of the other tab.</summary>
    public ColorRgba tabOnColor;
    public ColorRgba tabOffColor;

    /// <summary>True while the menu is open and the game stands still.</summary>
    public bool isOpen;

    private static OptionsScreen? s_Current;

    private float _timeScaleBefore = 1f;
    private int _timesOpened;

    /// <summary>True while the options screen of the running scene is open; the scenes' own keys stay quiet then.</summary>
    public static bool IsOpen => EngineObject.IsLive(s_Current) && s_Current!.isOpen;

    protected override void OnEnabled() => s_Current = this;

    protected override void OnUpdate()
    {
        // Esc also cancels a rebind; that press must not close the menu as well.
        if (InputSystem.IsRebinding || InputSystem.RebindingThisFrame || !TogglePressed())
        {
            return;
        }

        if (isOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    protected override void OnDestroyed()
    {
        if (isOpen)
        {
            Close();
        }

        if (s_Current == this)
        {
            s_Current = null;
        }
    }

    public void Open()
    {
        if (isOpen || menu is null)
        {
            return;
        }

        isOpen = true;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Zelvo_InputActions.Instance?.inputActions?.Disable();
        menu.SetActive(true);
        ShowPage(controls: true);
        if (EventSystem.Current is { } events)
        {
            events.SendNavigationEvents = true;
            events.NavigationRoot = panel;
            events.SetSelectedObject(null);
        }

        _timesOpened++;
        var vehicle = Zelvo_SceneManager.Instance.activePlayerVehicle;
        string car = !EngineObject.IsLive(vehicle) ? "no player car"
            : MathF.Abs(vehicle!.speed) >= 3f ? $"the player car moving at {MathF.Abs(vehicle.speed):F0} km/h"
            : "the player car standing";
        Log.Info($"Options #{_timesOpened}: game paused with {car}.", this);
    }

    public void Close()
    {
        if (!isOpen)
        {
            return;
        }

        isOpen = false;
        menu?.SetActive(false);
        Time.TimeScale = _timeScaleBefore;
        if (EventSystem.Current is { } events)
        {
            events.SendNavigationEvents = false;
            events.NavigationRoot = null;
            events.SetSelectedObject(null);
        }

        Zelvo_InputActions.Instance?.inputActions?.Enable();

        // The registry also saves when the scene closes; saving here keeps a new binding when the
        // program is quit some other way.
        if (Zelvo_Settings.Instance is { autoSaveLoadInputRebind: true })
        {
            Zelvo_InputRebindStore.Save();
        }
    }

    public void BackToGarage()
    {
        Close();
        Brint.MainMenu();
    }

    /// <summary>Quits the game from the pause menu; the program saves what is left to save on the way out.</summary>
    public void QuitGame()
    {
        Close();
        Log.Info("Quit from the options screen.", this);
        Application.Quit();
    }

    public void ShowPage(bool controls)
    {
        controlsPage?.SetActive(controls);
        vehiclePage?.SetActive(!controls);
        MarkTab(controlsTab, controls);
        MarkTab(vehicleTab, !controls);
    }

    private void MarkTab(Button? tab, bool current)
    {
        if (tab is null)
        {
            return;
        }

        tab.Colors = tab.Colors with { NormalColor = current ? tabOnColor : tabOffColor };
        tab.RefreshState(instant: true);
    }

    private static bool TogglePressed()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            return true;
        }

        for (int pad = 0; pad < Input.MaxGamepads; pad++)
        {
            if (Input.GetGamepadButtonDown(pad, GamepadButton.Start))
            {
                return true;
            }
        }

        return false;
    }
}
