/*
 * Drives the focus of the event system with simulated keys, pad buttons and sticks, and checks
 * which control ends up selected. The constructor builds the same menu for each test, makes it the
 * navigation root and puts one button outside it. Input is set in the callback given to the
 * scene's Frame, so a press and its release take a frame each, and Tap bundles the two. Tests then
 * read Focus, the control values or the count of presses on the Below button; Stepper and
 * ClickCounter are added where a test needs to see what a handler receives.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using CrumpleZone.Engine.UI;
using In = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Engine.Tests.UI;

/// <summary>A menu used without a mouse: arrows or the d-pad move the focus, Enter or A uses it.</summary>
public sealed class NavigationTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly Button _topLeft;
    private readonly Button _topRight;
    private readonly Button _below;
    private readonly Slider _slider;
    private readonly Dropdown _dropdown;
    private int _pressed;

    // Top row: two buttons; below the left one a third; then a slider and a dropdown.
    public NavigationTests()
    {
        var menu = UiScene.Box(_scene.Canvas.SceneObject, "Menu", 0, 0, 1000, 1000, image: false);
        _topLeft = UiScene.Box(menu, "TopLeft", 100, 100, 200, 60).AddComponent<Button>();
        _topRight = UiScene.Box(menu, "TopRight", 400, 110, 200, 60).AddComponent<Button>();
        _below = UiScene.Box(menu, "Below", 120, 200, 200, 60).AddComponent<Button>();
        _slider = UiScene.Box(menu, "Slider", 100, 300, 400, 40).AddComponent<Slider>();
        // With whole numbers up to 3, one arrow press changes the value by 1, so tests can tell
        // the number of presses from the value.
        _slider.MaxValue = 3f;
        _slider.WholeNumbers = true;
        _dropdown = UiScene.Box(menu, "Dropdown", 100, 400, 400, 60).AddComponent<Dropdown>();
        _dropdown.Options.AddRange(["A", "B", "C"]);
        _below.OnClick.AddListener(() => _pressed++);
        // Stands straight below the dropdown but outside the navigation root, so a search that
        // ignored the root would land on it.
        UiScene.Box(_scene.Canvas.SceneObject, "Outside", 100, 900, 200, 60).AddComponent<Button>();
        _scene.Events.SendNavigationEvents = true;
        _scene.Events.NavigationRoot = menu;
        _scene.Frame();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The release gets its own frame, so that a second Tap of the same key is a new press and not
    /// a key still held.
    /// </summary>
    private void Tap(Key key)
    {
        _scene.Frame(() => In.SetKey(key, true));
        _scene.Frame(() => In.SetKey(key, false));
    }

    /// <summary>
    /// Null while nothing is selected.
    /// </summary>
    private string? Focus => _scene.Events.SelectedObject?.Name;

    [Fact]
    public void The_first_press_focuses_the_top_left_control_and_arrows_go_to_the_nearest_one_that_way()
    {
        // With nothing selected, the press is spent on giving focus: its direction is not
        // followed, or Down would have ended on Below.
        Tap(Key.Down);
        Assert.Equal("TopLeft", Focus);

        // TopRight lies 10 lower than TopLeft, so controls need not line up exactly to be found
        // sideways.
        Tap(Key.Right);
        Assert.Equal("TopRight", Focus);

        // Below and to the left; the one straight below TopLeft is nearer than the slider.
        Tap(Key.Left);
        Tap(Key.Down);
        Assert.Equal("Below", Focus);

        // From Below the first press reaches the slider and the second the dropdown.
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("Dropdown", Focus);

        // Nothing further down inside the menu: the button outside it is never reached.
        Tap(Key.Down);
        Assert.Equal("Dropdown", Focus);
    }

    [Fact]
    public void Enter_and_the_pads_A_press_the_focused_button()
    {
        // The first Down only focuses TopLeft; the second reaches Below, the button whose clicks
        // are counted.
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.Equal(1, _pressed);

        _scene.Frame(() => In.SetGamepadButton(0, GamepadButton.South, true));
        _scene.Frame(() => In.SetGamepadButton(0, GamepadButton.South, false));
        // One more for the press and release together, so the release adds no second click.
        Assert.Equal(2, _pressed);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_or_dropdown_instead_of_moving()
    {
        _scene.Events.SetSelectedObject(_slider.SceneObject);
        // Two steps right take the slider from 0 to 2 and one left brings it to 1, with the focus
        // staying put.
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal(2f, _slider.Value);
        Tap(Key.Left);
        Assert.Equal(1f, _slider.Value);
        Assert.Equal("Slider", Focus);

        _scene.Events.SetSelectedObject(_dropdown.SceneObject);
        Tap(Key.Right);
        Assert.Equal(1, _dropdown.Value);
        Tap(Key.Enter);
        Tap(Key.Enter);
        Assert.Equal(0, _dropdown.Value);
    }

    [Fact]
    public void The_d_pad_and_the_stick_move_the_focus_once_per_push()
    {
        _scene.Events.SetSelectedObject(_topLeft.SceneObject);
        _scene.Frame(() => In.SetGamepadButton(0, GamepadButton.DpadRight, true));
        _scene.Frame(() => In.SetGamepadButton(0, GamepadButton.DpadRight, false));
        Assert.Equal("TopRight", Focus);

        _scene.Frame(() => In.SetGamepadAxis(0, GamepadAxis.LeftStickX, -1f));
        _scene.Frame(() => In.SetGamepadAxis(0, GamepadAxis.LeftStickX, -1f));
        Assert.Equal("TopLeft", Focus);

        // Stick down is negative Y; held, it moves only once.
        _scene.Frame(() => In.SetGamepadAxis(0, GamepadAxis.LeftStickX, 0f));
        _scene.Frame(() => In.SetGamepadAxis(0, GamepadAxis.LeftStickY, -1f));
        _scene.Frame(() => In.SetGamepadAxis(0, GamepadAxis.LeftStickY, -1f));
        // A second move would have gone on to the slider, so ending on Below shows that the held
        // stick counted once.
        Assert.Equal("Below", Focus);
    }

    [Fact]
    public void Keys_go_to_a_waiting_rebind_not_to_the_focus()
    {
        var asset = new InputActionAsset();
        var action = asset.AddActionMap("Vehicle").AddAction("Horn");
        action.AddBinding("<Keyboard>/h");
        _scene.Events.SetSelectedObject(_topLeft.SceneObject);
        using var op = action.PerformInteractiveRebinding(0).Start();

        // With TopLeft focused this key would move to TopRight. The waiting rebind takes it
        // instead and stores it as the override of binding 0.
        Tap(Key.Right);

        Assert.True(op.IsCompleted);
        Assert.Equal("<Keyboard>/rightArrow", action.Bindings[0].OverridePath);
        Assert.Equal("TopLeft", Focus);
    }

    [Fact]
    public void Without_navigation_the_arrows_leave_the_focus_alone()
    {
        _scene.Events.SendNavigationEvents = false;
        Tap(Key.Down);
        // Still null: with navigation off, even the first press gives no focus.
        Assert.Null(Focus);
    }

    [Fact]
    public void The_first_press_focuses_the_first_selected_control_when_it_is_usable()
    {
        // FirstSelected takes precedence over the top left control, as long as it can be used.
        _scene.Events.FirstSelected = _below.SceneObject;
        Tap(Key.Right);
        Assert.Equal("Below", Focus);

        // The selection is cleared because the starting control is chosen only when nothing has
        // the focus. With Below unusable, the choice falls back to TopLeft.
        _scene.Events.SetSelectedObject(null);
        _below.Interactable = false;
        Tap(Key.Right);
        Assert.Equal("TopLeft", Focus);
    }

    [Fact]
    public void A_focused_control_with_an_adjust_handler_takes_left_and_right_and_up_and_down_still_move()
    {
        // The handler sits on the same object as the button, so it is asked while that button has
        // the focus.
        var steps = _topLeft.SceneObject.AddComponent<Stepper>();
        _scene.Events.SetSelectedObject(_topLeft.SceneObject);

        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Left);
        // Right arrives as 1 and left as -1, in the order pressed.
        Assert.Equal([1, 1, -1], steps.Taken);
        Assert.Equal("TopLeft", Focus);

        // A handler that declines lets the focus move on.
        steps.Declines = true;
        Tap(Key.Right);
        Assert.Equal("TopRight", Focus);

        _scene.Events.SetSelectedObject(_topLeft.SceneObject);
        Tap(Key.Down);
        Assert.Equal("Below", Focus);
    }

    [Fact]
    public void Enter_clicks_the_focused_button_as_the_pointer_does_so_its_neighbours_hear_the_click_too()
    {
        // Shares the object with the button, so it hears the click only if Enter is sent to the
        // object's click handlers and not to the button alone.
        var heard = _below.SceneObject.AddComponent<ClickCounter>();
        _scene.Events.SetSelectedObject(_below.SceneObject);

        Tap(Key.Enter);
        Assert.Equal((1, 1), (_pressed, heard.Clicks));

        // Not usable: neither the button nor its neighbour hears anything.
        _below.Interactable = false;
        // Selected again so that the unchanged counts come from the button being unusable and not
        // from a lost focus.
        _scene.Events.SetSelectedObject(_below.SceneObject);
        Tap(Key.Enter);
        Assert.Equal((1, 1), (_pressed, heard.Clicks));
    }

    /// <summary>
    /// Records the directions it is offered and can be told to refuse them, so a test can see both
    /// outcomes of an adjust handler.
    /// </summary>
    private sealed class Stepper : Component, IAdjustHandler
    {
        public List<int> Taken { get; } = new();

        public bool Declines { get; set; }

        /// <summary>
        /// True claims the press and keeps the focus in place; false records nothing and leaves the
        /// press to navigation.
        /// </summary>
        public bool OnAdjust(int direction)
        {
            if (Declines)
            {
                return false;
            }

            Taken.Add(direction);
            return true;
        }
    }

    /// <summary>
    /// Listens through the pointer's click interface, so a count after Enter shows that the key
    /// took the same route as a mouse click.
    /// </summary>
    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}
