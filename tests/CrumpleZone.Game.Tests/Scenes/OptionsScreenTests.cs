/*
 * Drives the crash lab's options menu with simulated keys, gamepad buttons and button presses, and
 * checks its effect on the clock, the car's inputs, the saved bindings and the active scene. Tap
 * and PadTap press and release over separate frames, so that a following tap is seen as a new
 * press. The rebind tests follow one path: press a rebind button, let a frame pass for the
 * overlay, give the new key, then close the menu and read the input manager. Closing comes first
 * because the car takes driving input again once the menu is gone.
 */
using CrumpleZone.Game;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Scenes;
using CrumpleZone.Game.Scenes.Components;
using CrumpleZone.Game.UI;
using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Tests.Scenes;

/// <summary>The options screen of the crash lab, used the way a player uses it.</summary>
public sealed class OptionsScreenTests : IDisposable
{
    /// <summary>
    /// Step for frames run straight through the loop, which the gamepad tests need because Frames
    /// takes keyboard keys.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly SceneTestHost _host = new(CrashLabScene.BuildIndex);
    private readonly GameLoop _loop;

    public OptionsScreenTests()
    {
        // Set here because a field initializer cannot read another instance field such as _host.
        _loop = _host.Loop;
    }

    public void Dispose() => _host.Dispose();

    private static Button Named(string name) => SceneObject.Find(name)!.GetComponent<Button>()!;

    private void Frames(int count, params Key[] held) => _host.Frames(count, held);

    // What a fresh copy of the driving actions gets from the saved overrides.
    private static string? SavedThrottleKey()
    {
        var fresh = KitInputActions.CreateActions();
        Assert.True(fresh.LoadBindingOverridesFromJson(PreferenceStore.Shared.GetString(Zelvo_InputRebindStore.PreferenceKey)));
        return fresh.FindAction("Throttle")!.Bindings[0].OverridePath;
    }

    private void Tap(Key key)
    {
        // One frame with the key down and one with it up. Without the second, two taps of the same
        // key in a row would look like one long hold.
        Frames(1, key);
        Frames(1);
    }

    [Fact]
    public void Esc_opens_the_menu_and_stops_the_clock_and_Esc_again_closes_it()
    {
        Tap(Key.Escape);
        Assert.True(OptionsScreen.IsOpen);
        Assert.Equal(0f, Time.TimeScale);
        // ActiveInHierarchy also requires the page's parents to be active, so this proves that the
        // page is really showing.
        Assert.True(SceneObject.Find("Controls Page")!.ActiveInHierarchy);

        Tap(Key.Escape);
        Assert.False(OptionsScreen.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(CrashLabScene.BuildIndex, _loop.ActiveScene!.BuildIndex);
    }

    [Fact]
    public void The_pads_Start_opens_and_closes_the_menu_and_leaves_the_car_where_it_is()
    {
        // Car and position are noted before the pad is connected, so a car set moving by the pad
        // or the Start button would show up as a distance of 0.05 or more.
        var car = Zelvo_SceneManager.Instance.activePlayerVehicle!;
        var before = car.Transform.Position;
        Input.SetGamepadConnected(0, true);

        PadTap(GamepadButton.Start);
        Assert.True(OptionsScreen.IsOpen);
        PadTap(GamepadButton.Start);
        Assert.False(OptionsScreen.IsOpen);
        Assert.True(Vector3.Distance(before, car.Transform.Position) < 0.05f);
    }

    private void PadTap(GamepadButton button)
    {
        // Runs two frames, first with the button down and then with it up, setting the state
        // inside the frame callback.
        foreach (bool down in new[] { true, false })
        {
            _loop.HostFrame(Dt, () => Input.SetGamepadButton(0, button, down));
        }
    }

    [Fact]
    public void The_crash_labs_keys_rest_while_the_menu_is_open()
    {
        var controls = SceneObject.Find("CrashLab")!.GetComponent<CrashLabControls>()!;
        Tap(Key.Escape);
        // N is tapped while the menu is open, and two more frames give a late reaction time to
        // show before the index is checked to be still 0.
        Tap(Key.N);
        Frames(2);
        Assert.Equal(0, controls.designIndex);
    }

    [Fact]
    public void A_key_rebound_here_drives_the_car_once_the_menu_closes_and_is_saved_and_reset_brings_W_back()
    {
        Tap(Key.Escape);
        // Press returns whether the button took the press, so a disabled button would fail here
        // and not later at the overlay.
        Assert.True(Named("RebindThrottleKeyboard").Press());
        Frames(1);
        Assert.True(SceneObject.Find("Rebind Overlay")!.ActiveSelf);
        Assert.Equal("Throttle: Waiting for Axis input...", SceneObject.Find("Rebind Prompt")!.GetComponent<Label>()!.Text);

        Tap(Key.U);
        Assert.False(SceneObject.Find("Rebind Overlay")!.ActiveSelf);
        Assert.Equal("U", Named("RebindThrottleKeyboard").SceneObject.GetComponentInChildren<Label>()!.Text);

        Tap(Key.Escape);
        Assert.False(OptionsScreen.IsOpen);
        // The saved path is read after the menu has closed, through fresh actions, so it covers
        // what a later launch would load.
        Assert.Equal("<Keyboard>/u", SavedThrottleKey());
        Frames(2, Key.U);
        Assert.Equal(1f, Zelvo_InputManager.Instance.inputs.throttleInput);
        // W must read 0 now: the new key replaces the old one in that binding and is not added
        // beside it.
        Frames(2, Key.W);
        Assert.Equal(0f, Zelvo_InputManager.Instance.inputs.throttleInput);

        Tap(Key.Escape);
        Assert.True(Named(OptionsScreen.ResetBindingsButtonName).Press());
        Tap(Key.Escape);
        Frames(2, Key.W);
        Assert.Equal(1f, Zelvo_InputManager.Instance.inputs.throttleInput);
        // Null, not an empty path, shows that reset removed the override and let the default W
        // apply again.
        Assert.Null(SavedThrottleKey());
    }

    private static InputAction Action(string name) => Zelvo_InputActions.Instance!.inputActions!.FindAction(name)!;

    /// <summary>
    /// Reads the text anew at each use, since the notice changes with every rebind.
    /// </summary>
    private static string MovedNotice => SceneObject.Find(OptionsControlsPage.MovedNoticeName)!.GetComponent<Label>()!.Text;

    [Fact]
    public void Steer_right_rebound_to_S_takes_S_off_the_brake_says_so_and_S_then_only_steers()
    {
        Tap(Key.Escape);
        Assert.True(Named("RebindSteerPositiveKeyboard").Press());
        Frames(1);
        // Steering right is one half of an axis and so waits for a Button, while the throttle's
        // prompt asks for an Axis.
        Assert.Equal("Steer right: Waiting for Button input...", SceneObject.Find("Rebind Prompt")!.GetComponent<Label>()!.Text);

        Tap(Key.S);
        Assert.Equal("S", Named("RebindSteerPositiveKeyboard").SceneObject.GetComponentInChildren<Label>()!.Text);
        // A dash is the label of a binding that has lost its key.
        Assert.Equal("-", Named("RebindBrakeKeyboard").SceneObject.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("S moved from Brake / reverse to Steer right.", MovedNotice);
        // An empty override differs from null here: empty leaves the binding without a key, while
        // null falls back to the default. A check for null alone would miss that S was taken away.
        Assert.Equal("", Action("Brake").Bindings[0].OverridePath);

        Tap(Key.Escape);
        Frames(2, Key.S);
        Assert.Equal(1f, Zelvo_InputManager.Instance.inputs.steerInput);
        Assert.Equal(0f, Zelvo_InputManager.Instance.inputs.brakeInput);
        // The brake's other key, Down, still works, so the conflict clears just the binding that
        // held S and not the whole action.
        Frames(2, Key.Down);
        Assert.Equal(1f, Zelvo_InputManager.Instance.inputs.brakeInput);

        // The brake's lost key is kept for the next launch, and reset gives every key back.
        var fresh = KitInputActions.CreateActions();
        Assert.True(fresh.LoadBindingOverridesFromJson(PreferenceStore.Shared.GetString(Zelvo_InputRebindStore.PreferenceKey)));
        Assert.Equal("", fresh.FindAction("Brake")!.Bindings[0].OverridePath);
        Tap(Key.Escape);
        Assert.True(Named(OptionsScreen.ResetBindingsButtonName).Press());
        // After reset the brake's override goes from empty to null, so S is its key again.
        Assert.Null(Action("Brake").Bindings[0].OverridePath);
    }

    [Fact]
    public void A_gamepad_button_taken_from_another_action_moves_and_a_key_the_same_action_has_twice_stays()
    {
        Tap(Key.Escape);
        Assert.True(Named("RebindHandbrakeGamepad").Press());
        Frames(1);
        Assert.StartsWith("Handbrake: Waiting for ", SceneObject.Find("Rebind Prompt")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);
        // The pad is connected after the rebind has begun to wait, so the waiting rebind must also
        // accept a device that appears late.
        Input.SetGamepadConnected(0, true);
        _loop.HostFrame(Dt, () => Input.SetGamepadButton(0, GamepadButton.North, true));
        _loop.HostFrame(Dt, () => Input.SetGamepadButton(0, GamepadButton.North, false));
        Assert.EndsWith(" moved from Camera to Handbrake.", MovedNotice, StringComparison.Ordinal);
        // Index 1 is the camera's gamepad binding; the button's old owner is left with an empty
        // override.
        Assert.Equal("", Action("ChangeCamera").Bindings[1].OverridePath);

        // W as the throttle's second key too: the throttle keeps both and nothing is said.
        Assert.True(Named("RebindThrottleKeyboard2").Press());
        Frames(1);
        // Starting a new rebind wipes the previous notice. That makes the empty text at the end of
        // the test proof that the W rebind itself said nothing.
        Assert.Equal("", MovedNotice);
        Tap(Key.W);
        Assert.Equal("W", Named("RebindThrottleKeyboard").SceneObject.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("W", Named("RebindThrottleKeyboard2").SceneObject.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("", MovedNotice);
    }

    [Fact]
    public void Esc_while_a_rebind_waits_cancels_it_and_leaves_the_menu_open()
    {
        Tap(Key.Escape);
        Named("RebindBrakeKeyboard").Press();
        Frames(1);

        // The waiting rebind takes this Escape for itself. If the menu saw it as well, the screen
        // would close on the same press.
        Tap(Key.Escape);

        Assert.True(OptionsScreen.IsOpen);
        Assert.False(SceneObject.Find("Rebind Overlay")!.ActiveSelf);
        // Null shows that the cancelled rebind wrote no override, not even an empty one.
        Assert.Null(Zelvo_InputActions.Instance!.inputActions!.FindAction("Brake")!.Bindings[0].OverridePath);
    }

    [Fact]
    public void The_menu_works_with_the_keyboard_alone()
    {
        Tap(Key.Escape);
        Tap(Key.Down);
        // Opening the menu and pressing Down once is enough to put the selection on the first tab,
        // with no mouse involved.
        Assert.Equal(OptionsScreen.ControlsTabName, EventSystem.Current!.SelectedObject!.Name);

        // Right to the vehicle tab, Enter shows its page; Down reaches the gear lever and Right moves it to N.
        Tap(Key.Right);
        Tap(Key.Enter);
        Assert.True(SceneObject.Find("Vehicle Page")!.ActiveInHierarchy);
        Tap(Key.Down);
        Assert.Equal(OptionsVehiclePage.GearSliderName, EventSystem.Current!.SelectedObject!.Name);
        Tap(Key.Right);
        // One more frame lets the slider's new value reach the gearbox before it is read.
        Frames(1);
        Assert.Equal(Zelvo_Gearbox.GearState.Neutral, Zelvo_SceneManager.Instance.activePlayerVehicle!.Gearbox!.gearState);
    }

    [Fact]
    public void Back_to_the_garage_closes_the_menu_and_gives_the_clock_back()
    {
        Tap(Key.Escape);
        Named(OptionsScreen.GarageButtonName).Press();
        // The scene change needs frames to run before the garage, build index 0, is the active
        // scene.
        Frames(2);

        Assert.Equal(0, _loop.ActiveScene!.BuildIndex);
        // The clock was stopped by the menu and is not tied to the scene, so leaving without
        // restoring it would freeze the garage.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Quit_game_closes_the_menu_and_asks_the_program_to_quit()
    {
        Tap(Key.Escape);
        Named(OptionsScreen.QuitButtonName).Press();

        Assert.False(OptionsScreen.IsOpen);
        // Quitting sets a flag on the loop, which lets the test check it without ending the
        // process.
        Assert.True(_loop.QuitRequested);
        Assert.True(Log.Contains("Quit from the options screen."));
    }
}
