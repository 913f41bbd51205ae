/*
 * Checks input actions from their bindings up to saved overrides, on a small asset with a Vehicle
 * map and a Camera map. The constructor builds and enables that asset, and the tests then feed
 * device state frame by frame and read the actions back. Tests address bindings by index, so the
 * order in which the constructor adds them is part of what they rely on. Change announcements
 * arrive through a static event and are collected in a list, which is why each instance has to
 * unsubscribe when it is disposed.
 */
using System.Numerics;
using CrumpleZone.Engine.Input;
using In = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Engine.Tests.Input;

public sealed class InputActionTests : IDisposable
{
    private readonly InputActionAsset _asset = new("Controls");
    private readonly InputAction _throttle;
    private readonly InputAction _move;
    private readonly InputAction _horn;
    private readonly InputAction _look;
    /// <summary>
    /// Filled by Record in the order the announcements arrive; tests clear it when they want to
    /// count only what follows.
    /// </summary>
    private readonly List<(object Sender, InputActionChange Change)> _changes = new();

    public InputActionTests()
    {
        EngineStatics.Reset();
        var map = _asset.AddActionMap("Vehicle");
        _throttle = map.AddAction("Throttle", "Axis");
        _throttle.AddBinding("<Gamepad>/rightTrigger");
        // The composite takes an index of its own before its parts, so Throttle has trigger 0,
        // composite 1, negative 2 and positive 3.
        _throttle.AddCompositeBinding("1DAxis").With("negative", "<Keyboard>/s").With("positive", "<Keyboard>/w");
        // Indices here are composite 0, its up, down, left and right parts 1 to 4, and the stick
        // 5.
        _move = map.AddAction("Move", "Vector2");
        _move.AddCompositeBinding("2DVector")
            .With("up", "<Keyboard>/w").With("down", "<Keyboard>/s").With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        _move.AddBinding("<Gamepad>/leftStick");
        _horn = map.AddAction("Horn");
        _horn.AddBinding("<Keyboard>/h").AddBinding("<Gamepad>/buttonSouth");
        _look = _asset.AddActionMap("Camera").AddAction("Look", "Vector2");
        _look.AddBinding("<Mouse>/delta");
        _asset.Enable();
        // Subscribed only after Enable, so nothing announced during setup lands in the list and
        // tests can count from empty.
        InputSystem.OnActionChange += Record;
    }

    public void Dispose()
    {
        // Unsubscribing first keeps the disabling below out of the list, and keeps the static
        // event from holding on to this instance.
        InputSystem.OnActionChange -= Record;
        _asset.Disable();
        EngineStatics.Reset();
    }

    private void Record(object sender, InputActionChange change) => _changes.Add((sender, change));

    [Fact]
    public void Composite_parts_follow_their_composite_in_order()
    {
        var b = _move.Bindings;
        Assert.Equal(6, b.Count);
        Assert.True(b[0].IsComposite);
        Assert.Equal("2DVector", b[0].Path);
        Assert.Equal(["up", "down", "left", "right"], b.Skip(1).Take(4).Select(x => x.Name));
        Assert.All(b.Skip(1).Take(4), x => Assert.True(x.IsPartOfComposite));
        Assert.False(b[5].IsPartOfComposite);
        Assert.False(b[5].IsComposite);
    }

    [Fact]
    public void A_1D_composite_reads_positive_minus_negative_and_the_strongest_binding_wins()
    {
        Feed.Frame(() => In.SetKey(Key.W, true));
        Assert.Equal(1f, _throttle.ReadValue<float>());

        // W is still down from the previous frame, since fed state lasts until it is changed, so
        // the composite reads 1 - 1 = 0.
        Feed.Frame(() => In.SetKey(Key.S, true));
        Assert.Equal(0f, _throttle.ReadValue<float>());

        // With only S held the composite reads -1. Strength is judged by magnitude, so it beats
        // the trigger's 0.3 although it is the smaller number.
        Feed.Frame(() =>
        {
            In.SetKey(Key.W, false);
            In.SetGamepadAxis(0, GamepadAxis.RightTrigger, 0.3f);
        });
        Assert.Equal(-1f, _throttle.ReadValue<float>());

        // Releasing S drops the composite to 0 and lets the trigger, held at 0.3 all along, come
        // through.
        Feed.Frame(() => In.SetKey(Key.S, false));
        Assert.Equal(0.3f, _throttle.ReadValue<float>(), 5);
    }

    [Fact]
    public void A_2D_composite_keeps_diagonals_at_unit_length()
    {
        // Up and right together would give (1, 1) with length 1.414; scaled to unit length, each
        // part is about 0.707.
        Feed.Frame(() =>
        {
            In.SetKey(Key.W, true);
            In.SetKey(Key.D, true);
        });
        var v = _move.ReadValue<Vector2>();
        Assert.Equal(1f, v.Length(), 5);
        Assert.True(v.X > 0 && v.Y > 0);

        Feed.Frame(() => In.SetKey(Key.W, false));
        Assert.Equal(new Vector2(1, 0), _move.ReadValue<Vector2>());
    }

    [Fact]
    public void Vector_actions_read_sticks_and_the_mouse_delta()
    {
        // No movement key is down, so the composite reads zero and the stick's value is the one
        // returned.
        Feed.Frame(() => In.SetGamepadAxis(0, GamepadAxis.LeftStickY, -0.8f));
        Assert.Equal(new Vector2(0, -0.8f), _move.ReadValue<Vector2>());

        // This frame only sets the starting place; the next one yields 14 - 10 = 4 and 7 - 10 =
        // -3.
        Feed.Frame(() => In.SetMousePosition(new Vector2(10, 10)));
        Feed.Frame(() => In.SetMousePosition(new Vector2(14, 7)));
        Assert.Equal(new Vector2(4, -3), _look.ReadValue<Vector2>());
    }

    [Fact]
    public void Press_and_release_edges_last_one_frame_and_raise_the_action_events()
    {
        int performed = 0, canceled = 0;
        _horn.Performed += _ => performed++;
        _horn.Canceled += _ => canceled++;

        Feed.Frame(() => In.SetGamepadButton(0, GamepadButton.South, true));
        Assert.True(_horn.IsPressed());
        Assert.True(_horn.WasPressedThisFrame());
        Assert.Equal(1, performed);

        // A second binding going down while the first holds is not a new press.
        Feed.Frame(() => In.SetKey(Key.H, true));
        Assert.True(_horn.IsPressed());
        Assert.False(_horn.WasPressedThisFrame());
        Assert.Equal(1, performed);

        // Both bindings let go in the same frame, yet the action cancels once, because edges
        // belong to the action and not to its bindings.
        Feed.Frame(() =>
        {
            In.SetKey(Key.H, false);
            In.SetGamepadButton(0, GamepadButton.South, false);
        });
        Assert.True(_horn.WasReleasedThisFrame());
        Assert.Equal(1, canceled);
    }

    [Fact]
    public void A_disabled_action_reads_nothing()
    {
        _horn.Disable();
        Feed.Frame(() => In.SetKey(Key.H, true));
        Assert.False(_horn.IsPressed());
        Assert.False(_horn.WasPressedThisFrame());
        Assert.Equal(0f, _horn.ReadValue<float>());

        // H is still held from the frame above, and enabling picks it up without another frame
        // being fed.
        _horn.Enable();
        Assert.True(_horn.IsPressed());
    }

    [Fact]
    public void An_override_replaces_the_control_until_removed()
    {
        _horn.ApplyBindingOverride(0, "<Keyboard>/j");
        Assert.Equal("<Keyboard>/j", _horn.Bindings[0].EffectivePath);
        Assert.Equal("<Keyboard>/h", _horn.Bindings[0].Path);

        // The override replaces the authored path rather than adding to it, so H no longer presses
        // the horn although Path still names it.
        Feed.Frame(() => In.SetKey(Key.H, true));
        Assert.False(_horn.IsPressed());
        Feed.Frame(() => In.SetKey(Key.J, true));
        Assert.True(_horn.IsPressed());

        // H has been down since the earlier frame, so once the authored path is back in force the
        // horn reads pressed even as J is released.
        _horn.RemoveBindingOverride(0);
        Assert.Null(_horn.Bindings[0].OverridePath);
        Feed.Frame(() => In.SetKey(Key.J, false));
        Assert.True(_horn.IsPressed());
    }

    [Fact]
    public void A_composite_itself_cannot_be_overridden_but_its_parts_can()
    {
        // Index 1 is the composite itself, which has no control to replace; index 9 lies past the
        // last binding, 3. The two mistakes raise different exceptions.
        Assert.Throws<InvalidOperationException>(() => _throttle.ApplyBindingOverride(1, "<Keyboard>/x"));
        Assert.Throws<ArgumentOutOfRangeException>(() => _throttle.ApplyBindingOverride(9, "<Keyboard>/x"));

        // Index 3 is the positive part, so the new key drives the axis to +1.
        _throttle.ApplyBindingOverride(3, "<Keyboard>/upArrow");
        Feed.Frame(() => In.SetKey(Key.Up, true));
        Assert.Equal(1f, _throttle.ReadValue<float>());
    }

    [Fact]
    public void Override_changes_are_announced_once_and_only_when_something_changed()
    {
        // Only the first call changes anything: the second repeats the same path, and the third
        // removes an override that binding 1 never had.
        _horn.ApplyBindingOverride(0, "<Keyboard>/j");
        _horn.ApplyBindingOverride(0, "<Keyboard>/j");
        _horn.RemoveBindingOverride(1);
        Assert.Single(_changes);
        Assert.Same(_horn, _changes[0].Sender);
        Assert.Equal(InputActionChange.BoundControlsChanged, _changes[0].Change);

        _changes.Clear();
        // The first call removes the horn's override and is announced once with the asset as
        // sender, not the action; the second finds nothing left to remove.
        _asset.RemoveAllBindingOverrides();
        _asset.RemoveAllBindingOverrides();
        Assert.Single(_changes);
        Assert.Same(_asset, _changes[0].Sender);
        Assert.Equal(InputActionChange.BoundControlsChanged, _changes[0].Change);
    }

    [Theory]
    [InlineData("<Keyboard>/w", "W", "Keyboard", "w")]
    [InlineData("<Keyboard>/space", "Space", "Keyboard", "space")]
    [InlineData("<Keyboard>/upArrow", "Up Arrow", "Keyboard", "upArrow")]
    [InlineData("<Keyboard>/leftShift", "Left Shift", "Keyboard", "leftShift")]
    [InlineData("<Keyboard>/7", "7", "Keyboard", "7")]
    [InlineData("<Keyboard>/f9", "F9", "Keyboard", "f9")]
    [InlineData("<Gamepad>/leftStick/x", "Left Stick/X", "Gamepad", "leftStick/x")]
    [InlineData("<Gamepad>/rightTrigger", "Right Trigger", "Gamepad", "rightTrigger")]
    [InlineData("<Gamepad>/buttonSouth", "Button South", "Gamepad", "buttonSouth")]
    [InlineData("<Gamepad>/dpad/up", "D-Pad/Up", "Gamepad", "dpad/up")]
    [InlineData("<Mouse>/leftButton", "Left Button", "Mouse", "leftButton")]
    [InlineData("<Mouse>/delta", "Delta", "Mouse", "delta")]
    [InlineData("<Keyboard>/W", "W", "Keyboard", "w")]
    [InlineData("<Joystick>/trigger", "trigger", "Joystick", "trigger")]
    public void Display_strings_are_readable(string path, string display, string layout, string control)
    {
        // An override is a quick way to put any path on binding 0. The rows show that the control
        // name comes back in its usual casing (W becomes w), and that an unknown device still
        // yields its layout and the control name unchanged.
        _horn.ApplyBindingOverride(0, path);
        Assert.Equal(display, _horn.GetBindingDisplayString(0, out string l, out string c));
        Assert.Equal(layout, l);
        Assert.Equal(control, c);
    }

    [Theory]
    [InlineData("<Gamepad>/buttonSouth", DisplayStringOptions.None, "A")]
    [InlineData("<Gamepad>/buttonEast", DisplayStringOptions.None, "B")]
    [InlineData("<Gamepad>/rightTrigger", DisplayStringOptions.None, "RT")]
    [InlineData("<Gamepad>/leftShoulder", DisplayStringOptions.None, "LB")]
    [InlineData("<Gamepad>/select", DisplayStringOptions.None, "Back")]
    [InlineData("<Gamepad>/leftStick/x", DisplayStringOptions.None, "Left Stick X")]
    [InlineData("<Gamepad>/dpad/up", DisplayStringOptions.None, "D-Pad Up")]
    [InlineData("<Keyboard>/upArrow", DisplayStringOptions.None, "Up Arrow")]
    [InlineData("<Keyboard>/leftCtrl", DisplayStringOptions.None, "Left Ctrl")]
    [InlineData("<Gamepad>/buttonSouth", DisplayStringOptions.DontUseShortDisplayNames, "Button South")]
    [InlineData("<Gamepad>/buttonSouth", DisplayStringOptions.DontOmitDevice, "Gamepad A")]
    [InlineData("<Keyboard>/w", DisplayStringOptions.DontOmitDevice, "Keyboard W")]
    [InlineData("<Keyboard>/w", DisplayStringOptions.IgnoreBindingOverrides, "H")]
    [InlineData("<Joystick>/trigger", DisplayStringOptions.DontOmitDevice, "Joystick trigger")]
    public void Display_options_pick_the_short_names_the_device_and_the_authored_control(string path, DisplayStringOptions options, string display)
    {
        // The override is applied in every row, so the row that ignores overrides shows H, the
        // authored key, and not the W it was given.
        _horn.ApplyBindingOverride(0, path);
        Assert.Equal(display, _horn.GetBindingDisplayString(0, options, out _, out _));
    }

    [Fact]
    public void A_composite_displays_its_parts_in_order()
    {
        // Throttle adds negative before positive, hence S before W. Naming the composite's index
        // joins its parts with slashes, and an overridden part shows its new key there.
        Assert.Equal("S/W", _throttle.GetBindingDisplayString(1, out string layout, out _));
        Assert.Equal("Keyboard", layout);
        Assert.Equal("W/S/A/D", _move.GetBindingDisplayString(0));
        _move.ApplyBindingOverride(1, "<Keyboard>/upArrow");
        Assert.Equal("Up Arrow/S/A/D", _move.GetBindingDisplayString(0));
    }

    [Fact]
    public void Saved_overrides_load_into_a_fresh_copy_of_the_same_layout()
    {
        _horn.ApplyBindingOverride(1, "<Gamepad>/buttonNorth");
        _throttle.ApplyBindingOverride(2, "<Keyboard>/downArrow");
        // Taken before the second fixture is built, because that constructor resets the
        // process-wide engine state.
        string json = _asset.SaveBindingOverridesAsJson();

        // Running the fixture's constructor again gives a separate asset with the same maps,
        // actions and bindings, along with its own list of changes.
        var fresh = new InputActionTests();
        try
        {
            // Equal ids on two separately built assets mean they follow from the layout and are
            // not random, so entries saved from one can be matched to the other.
            Assert.Equal(_horn.Bindings[1].Id, fresh._horn.Bindings[1].Id);
            // This override is not in the saved text. Loading clears it, as the null check below
            // shows, so a load replaces the current overrides instead of merging with them.
            fresh._move.ApplyBindingOverride(1, "<Keyboard>/i");
            Assert.True(fresh._asset.LoadBindingOverridesFromJson(json));

            Assert.Equal("<Gamepad>/buttonNorth", fresh._horn.Bindings[1].OverridePath);
            Assert.Equal("<Keyboard>/downArrow", fresh._throttle.Bindings[2].OverridePath);
            Assert.Null(fresh._move.Bindings[1].OverridePath);
            Assert.Null(fresh._horn.Bindings[0].OverridePath);
            Assert.Contains(fresh._changes, c => c.Sender == fresh._asset && c.Change == InputActionChange.BoundControlsChanged);
        }
        finally
        {
            // Runs even when an assertion fails, so the second instance does not stay subscribed
            // to the static event.
            fresh.Dispose();
        }
    }

    [Fact]
    public void Binding_ids_are_distinct_and_print_in_standard_form()
    {
        var ids = _asset.ActionMaps.SelectMany(m => m.Actions).SelectMany(a => a.Bindings).Select(b => b.Id).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", ids[0].ToString());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("{\"bindings\":5}")]
    public void Unreadable_saved_overrides_change_nothing(string json)
    {
        // An override already in place makes a partial load visible: a rejected text must return
        // false before the current overrides are cleared.
        _horn.ApplyBindingOverride(0, "<Keyboard>/j");
        Assert.False(_asset.LoadBindingOverridesFromJson(json));
        Assert.Equal("<Keyboard>/j", _horn.Bindings[0].OverridePath);
    }

    [Fact]
    public void Saved_entries_that_fit_no_binding_are_skipped()
    {
        // The first entry names an action that does not exist and is skipped. The second has an
        // unusable id but a valid action and index, so it still reaches binding 0. The load counts
        // as successful either way.
        const string json = "{\"bindings\":[{\"action\":\"Vehicle/Nope\",\"id\":\"00000000-0000-0000-0000-000000000001\",\"index\":0,\"path\":\"<Keyboard>/x\"}," +
            "{\"action\":\"Vehicle/Horn\",\"id\":\"bad\",\"index\":0,\"path\":\"<Keyboard>/k\"}]}";
        Assert.True(_asset.LoadBindingOverridesFromJson(json));
        Assert.Equal("<Keyboard>/k", _horn.Bindings[0].OverridePath);
    }

    /// <summary>
    /// The map name is optional and case is ignored.
    /// </summary>
    [Theory]
    [InlineData("Vehicle/Horn")]
    [InlineData("Horn")]
    [InlineData("vehicle/horn")]
    public void Actions_are_found_by_name_or_map_and_name(string name) => Assert.Same(_horn, _asset.FindAction(name));

    [Fact]
    public void A_missing_action_is_null_unless_asked_to_throw()
    {
        // Horn exists only in Vehicle; a name qualified with the wrong map does not fall back to a
        // search by action name alone.
        Assert.Null(_asset.FindAction("Camera/Horn"));
        Assert.Throws<ArgumentException>(() => _asset.FindAction("Nope", throwIfNotFound: true));
    }

    [Fact]
    public void Enabling_and_disabling_a_map_is_announced()
    {
        var map = _asset.FindActionMap("Camera")!;
        // Disabling the map is announced for its action as well as for the map itself. The asset
        // still counts as enabled because the Vehicle map is on.
        map.Disable();
        Assert.False(map.Enabled);
        Assert.Contains(_changes, c => c.Sender == _look && c.Change == InputActionChange.ActionDisabled);
        Assert.Contains(_changes, c => c.Sender == map && c.Change == InputActionChange.ActionMapDisabled);
        Assert.True(_asset.Enabled);
    }
}
