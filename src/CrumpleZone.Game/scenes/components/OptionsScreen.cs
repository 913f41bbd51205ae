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
    /// <summary>Object name of the controls tab, "OptionsControlsTab".</summary>
    public const string ControlsTabName = "OptionsControlsTab";

    /// <summary>Object name of the vehicle tab, "OptionsVehicleTab".</summary>
    public const string VehicleTabName = "OptionsVehicleTab";

    /// <summary>Object name of the events tab, "OptionsEventsTab" (only in scenes with events).</summary>
    public const string EventsTabName = "OptionsEventsTab";

    /// <summary>
    /// Object name of the button that closes the options; scripts reach it with "click
    /// OptionsResumeButton".
    /// </summary>
    public const string ResumeButtonName = "OptionsResumeButton";

    /// <summary>
    /// Object name of the button back to the garage; scripts reach it with "click OptionsGarageButton".
    /// </summary>
    public const string GarageButtonName = "OptionsGarageButton";

    /// <summary>Object name of the button that quits the game; scripts reach it with "click OptionsQuitButton".</summary>
    public const string QuitButtonName = "OptionsQuitButton";

    /// <summary>
    /// Object name of the reset bindings button; scripts reach it with "click ResetBindingsButton".
    /// </summary>
    public const string ResetBindingsButtonName = "ResetBindingsButton";

    /// <summary>The whole options screen, shown while open.</summary>
    public SceneObject? menu;

    /// <summary>The panel the keyboard and gamepad navigate in.</summary>
    public SceneObject? panel;

    /// <summary>The page of key bindings.</summary>
    public SceneObject? controlsPage;

    /// <summary>The page of the vehicle's options.</summary>
    public SceneObject? vehiclePage;

    /// <summary>The page of the scene's events, or none in a scene without any.</summary>
    public SceneObject? eventsPage;

    /// <summary>The tab that shows the bindings page.</summary>
    public Button? controlsTab;

    /// <summary>The tab that shows the vehicle page.</summary>
    public Button? vehicleTab;

    /// <summary>The tab that shows the events page.</summary>
    public Button? eventsTab;

    /// <summary>The resting colour of the tab of the page shown, and of the other tab.</summary>
    public ColorRgba tabOnColor;

    /// <summary>The resting colour of the tab of the page not shown.</summary>
    public ColorRgba tabOffColor;

    /// <summary>True while the menu is open and the game stands still.</summary>
    public bool isOpen;

    /// <summary>The options screen's pages.</summary>
    public enum Page
    {
        /// <summary>The key bindings.</summary>
        Controls,

        /// <summary>The vehicle's options, quality, sound, scenes and credits.</summary>
        Vehicle,

        /// <summary>The scene's events.</summary>
        Events,
    }

    private static OptionsScreen? s_Current;

    private float _timeScaleBefore = 1f;
    private int _timesOpened;

    /// <summary>True while the options screen of the running scene is open; the scenes' own keys stay quiet then.</summary>
    public static bool IsOpen => EngineObject.IsLive(s_Current) && s_Current.isOpen;

    /// <summary>Becomes the running scene's options screen.</summary>
    protected override void OnEnabled() => s_Current = this;

    /// <summary>
    /// Each frame: Esc or the gamepad's start button opens and closes the screen (not the Esc that cancels
    /// a rebind).
    /// </summary>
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

    /// <summary>Closes the screen if open, giving the game its time back.</summary>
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

    /// <summary>
    /// Opens the screen: the game stands still, the driving actions rest, the bindings page shows and the
    /// panel takes keyboard navigation; logs it.
    /// </summary>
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
        ShowPage(Page.Controls);
        if (EventSystem.Current is { } events)
        {
            events.SendNavigationEvents = true;
            events.NavigationRoot = panel;
            events.SetSelectedObject(null);
        }

        _timesOpened++;
        var vehicle = Zelvo_SceneManager.Instance.activePlayerVehicle;
        string car = !EngineObject.IsLive(vehicle) ? "no player car"
            : MathF.Abs(vehicle.speed) >= 3f ? $"the player car moving at {MathF.Abs(vehicle.speed):F0} km/h"
            : "the player car standing";
        Log.Info($"Options #{_timesOpened}: game paused with {car}.", this);
    }

    /// <summary>
    /// Closes the screen: the game's time scale comes back, the driving actions wake and the key bindings
    /// are stored.
    /// </summary>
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

    /// <summary>Closes the screen and loads the garage.</summary>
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

    /// <summary>Shows one page and marks its tab.</summary>
    public void ShowPage(Page page)
    {
        controlsPage?.SetActive(page == Page.Controls);
        vehiclePage?.SetActive(page == Page.Vehicle);
        eventsPage?.SetActive(page == Page.Events);
        MarkTab(controlsTab, page == Page.Controls);
        MarkTab(vehicleTab, page == Page.Vehicle);
        MarkTab(eventsTab, page == Page.Events);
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
