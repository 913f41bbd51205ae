/*
 * Runs the pause menu, from building its objects to freezing and resuming the game around it.
 * Build creates the screen closed; after that OnUpdate polls the toggle keys and calls Open or
 * Close, which the footer buttons also reach. Open changes state outside the menu, namely the time
 * scale, the driving input actions and the event system's navigation, and Close undoes it, so each
 * opening has to end in Close, even when the object is destroyed. A static reference to the
 * enabled screen lets other code ask whether the menu is open.
 */
using CrumpleZone.Game.State;
using CrumpleZone.Game.UI;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes;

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
    public const string ResetBindingsButtonName = "ResetBindingsButton";

    public SceneObject? menu;
    public SceneObject? panel;
    public SceneObject? controlsPage;
    public SceneObject? vehiclePage;
    public Button? controlsTab;
    public Button? vehicleTab;

    /// <summary>True while the menu is open and the game stands still.</summary>
    public bool isOpen;

    /// <summary>
    /// Set when a screen is enabled and cleared when that same screen is destroyed. IsOpen also
    /// checks that the object is live, so a stale reference reads as closed.
    /// </summary>
    private static OptionsScreen? s_Current;

    /// <summary>
    /// The scale found by Open and put back by Close, so a game running at 0.5 resumes at 0.5 and
    /// not at 1.
    /// </summary>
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
        // The time scale and input actions outlive this object; without this, destroying an open
        // menu would leave the game frozen and the driving input off.
        if (isOpen)
        {
            Close();
        }

        // Another screen may have been enabled in the meantime, and its reference must survive
        // this one's end.
        if (s_Current == this)
        {
            s_Current = null;
        }
    }

    public void Open()
    {
        // A second call while open would store the paused scale of 0 as the one to restore, and
        // Close would then leave the clock stopped.
        if (isOpen || menu is null)
        {
            return;
        }

        isOpen = true;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        // Driving actions are off while the menu is up, so keys used to move through it do not
        // also drive the car.
        Zelvo_InputActions.Instance?.inputActions?.Disable();
        menu.SetActive(true);
        // Each opening starts on the controls page, whichever page was shown last.
        ShowPage(controls: true);
        if (EventSystem.Current is { } events)
        {
            events.SendNavigationEvents = true;
            // Focus movement is limited to the panel. The rebind overlay is a child of the menu,
            // beside the panel, and so lies outside this root.
            events.NavigationRoot = panel;
            events.SetSelectedObject(null);
        }

        _timesOpened++;
        var vehicle = Zelvo_SceneManager.Instance.activePlayerVehicle;
        // Speed is compared without its sign, so reversing counts as moving: -12.4 logs "12 km/h",
        // while 2.9 logs as standing.
        string car = !EngineObject.IsLive(vehicle) ? "no player car"
            : MathF.Abs(vehicle!.speed) >= 3f ? $"the player car moving at {MathF.Abs(vehicle.speed):F0} km/h"
            : "the player car standing";
        Log.Info($"Options #{_timesOpened}: game paused with {car}.", this);
    }

    public void Close()
    {
        // Makes repeated calls harmless: without it, a call on a closed menu would overwrite the
        // current time scale with an old or default value.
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
        // Closing first restores the clock and input and saves the bindings before the main menu
        // is asked for.
        Close();
        Brint.MainMenu();
    }

    /// <summary>
    /// One flag drives both pages and both tabs, so exactly one page is switched on. Build leaves
    /// both pages active inside the hidden menu, and the call from Open sorts them out.
    /// </summary>
    public void ShowPage(bool controls)
    {
        controlsPage?.SetActive(controls);
        vehiclePage?.SetActive(!controls);
        MarkTab(controlsTab, controls);
        MarkTab(vehicleTab, !controls);
    }

    private static void MarkTab(Button? tab, bool current)
    {
        if (tab is null)
        {
            return;
        }

        // Copies the colour block with only the resting colour replaced, so the hover, pressed and
        // focus tints stay; the refresh then shows it at once.
        tab.Colors = tab.Colors with { NormalColor = current ? OptionsLook.TabOn : OptionsLook.ButtonColor };
        tab.RefreshState(instant: true);
    }

    private static bool TogglePressed()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            return true;
        }

        // Any connected pad can toggle the menu, not just the first.
        for (int pad = 0; pad < Input.MaxGamepads; pad++)
        {
            if (Input.GetGamepadButtonDown(pad, GamepadButton.Start))
            {
                return true;
            }
        }

        return false;
    }

    // ---------------------------------------------------------------- building

    /// <summary>Builds the closed options screen of a driving scene.</summary>
    private static (SceneObject Overlay, Label Prompt) RebindOverlay(SceneObject menu)
    {
        // Stretched over the whole menu with a half-transparent image, and returned hidden with
        // its prompt label. The cells of the controls page share this one pair through their
        // rebind components.
        var overlay = OptionsLook.Rect(menu, "Rebind Overlay").Stretch().SceneObject;
        overlay.AddComponent<Image>().Color = new ColorRgba(0f, 0f, 0f, 0.5f);
        var box = OptionsLook.Rect(overlay, "Rebind Box").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 230f)).SceneObject;
        OptionsLook.Round(box.AddComponent<Image>(), new ColorRgba(0.1f, 0.105f, 0.13f, 1f), 18f);
        var edge = OptionsLook.Rect(box, "Edge").Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(980f, 8f)).SceneObject;
        OptionsLook.Round(edge.AddComponent<Image>(), OptionsLook.Accent, 4f).RaycastTarget = false;
        var prompt = OptionsLook.Text(box, "Rebind Prompt", new Vector2(40f, 40f), new Vector2(900f, 80f), 36f, TextAlignment.MiddleCenter, ColorRgba.White);
        prompt.Bold = true;
        prompt.Text = "Waiting for input...";
        OptionsLook.Text(box, "Rebind Hint", new Vector2(40f, 130f), new Vector2(900f, 50f), 24f, TextAlignment.MiddleCenter, OptionsLook.Muted).Text =
            "Press the key, button or stick to use.   Esc cancels.";
        overlay.SetActive(false);
        return (overlay, prompt);
    }

    /// <summary>
    /// The screen component sits on the root and the visible parts on a child. Only the child is
    /// deactivated, so OnUpdate keeps running on the root and can notice the key that opens the
    /// menu.
    /// </summary>
    public static OptionsScreen Build()
    {
        var root = new SceneObject("Options");
        var screen = root.AddComponent<OptionsScreen>();
        var menu = OptionsLook.Rect(root, "Options Menu").Stretch().SceneObject;
        menu.AddComponent<Canvas>().SortOrder = 40;
        var dim = OptionsLook.Rect(menu, "Backdrop").Stretch().SceneObject;
        dim.AddComponent<Image>().Color = new ColorRgba(0f, 0f, 0f, 0.55f);

        var panel = OptionsLook.Rect(menu, "Options Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(OptionsLook.PanelWidth, OptionsLook.PanelHeight)).SceneObject;
        OptionsLook.Round(panel.AddComponent<Image>(), OptionsLook.PanelColor, 18f);

        var title = OptionsLook.Text(panel, "Options Title", new Vector2(48f, 30f), new Vector2(340f, 60f), 34f, TextAlignment.MiddleLeft, OptionsLook.Accent);
        title.Text = "OPTIONS";
        title.Bold = true;

        screen.menu = menu;
        screen.panel = panel;
        screen.controlsTab = OptionsLook.Button(panel, ControlsTabName, "CONTROLS", new Vector2(400f, 28f), new Vector2(220f, 64f), 26f);
        screen.vehicleTab = OptionsLook.Button(panel, VehicleTabName, "VEHICLE", new Vector2(636f, 28f), new Vector2(220f, 64f), 26f);
        screen.controlsTab.OnClick.AddListener(() => screen.ShowPage(controls: true));
        screen.vehicleTab.OnClick.AddListener(() => screen.ShowPage(controls: false));

        // 868 from the top: the 64-high buttons end at 932 and the hint spans 940 to 974, inside
        // the panel's 980. The controls page places its reset button at the same height, so move
        // both together.
        float footer = OptionsLook.PanelHeight - 112f;
        OptionsLook.Button(panel, ResumeButtonName, "RESUME", new Vector2(48f, footer), new Vector2(320f, 64f), 26f).OnClick.AddListener(screen.Close);
        OptionsLook.Button(panel, GarageButtonName, "BACK TO GARAGE", new Vector2(388f, footer), new Vector2(380f, 64f), 26f).OnClick.AddListener(screen.BackToGarage);
        var hint = OptionsLook.Text(panel, "Options Hint", new Vector2(48f, footer + 72f), new Vector2(OptionsLook.PanelWidth - 96f, 34f), 21f, TextAlignment.MiddleLeft, OptionsLook.Muted);
        hint.Text = "Esc / Start: resume     Arrows / D-pad: move     Enter / A: choose     Left / Right: change a setting";

        var (overlay, prompt) = RebindOverlay(menu);
        screen.controlsPage = OptionsLook.Page(panel, "Controls Page");
        screen.vehiclePage = OptionsLook.Page(panel, "Vehicle Page");
        var actions = Zelvo_InputActions.Instance?.inputActions;
        // Without input actions the controls page stays empty, headings and reset button included;
        // the rest of the menu is still built.
        if (actions is not null)
        {
            OptionsControlsPage.Build(screen.controlsPage, actions, overlay, prompt);
        }

        OptionsVehiclePage.Build(screen.vehiclePage, screen);
        menu.SetActive(false);
        return screen;
    }
}
