/*
 * Runs interactive rebinding with simulated input: a test starts an operation on one binding,
 * feeds frames in which a key, button or axis changes, then checks the operation's state and the
 * binding's override path. The constructor builds the same two actions for each test, so the
 * indexes passed to PerformInteractiveRebinding follow the order in which it adds bindings. Input
 * and rebinding state is reached through static classes, so the engine is reset both before the
 * actions are built and after the test ends.
 */
using CrumpleZone.Engine.Input;
using In = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Engine.Tests.Input;

public sealed class RebindingTests : IDisposable
{
    private readonly InputActionAsset _asset = new();
    private readonly InputAction _steer;
    private readonly InputAction _handbrake;

    public RebindingTests()
    {
        EngineStatics.Reset();
        var map = _asset.AddActionMap("Vehicle");
        _steer = map.AddAction("Steer", "Axis");
        _steer.AddBinding("<Gamepad>/leftStick/x");
        // The composite takes an index of its own, followed by its parts: 0 is the stick, 1 the
        // composite, 2 the negative key and 3 the positive key. Adding a binding ahead of these
        // would shift the indexes that the tests use.
        _steer.AddCompositeBinding("1DAxis").With("negative", "<Keyboard>/a").With("positive", "<Keyboard>/d");
        _handbrake = map.AddAction("Handbrake");
        _handbrake.AddBinding("<Keyboard>/space");
    }

    public void Dispose() => EngineStatics.Reset();

    [Fact]
    public void The_next_key_pressed_becomes_the_override_and_completes()
    {
        RebindingOperation? completed = null;
        int changes = 0;
        // Counts only BoundControlsChanged, so other kinds of action change leave the total alone.
        // The event is static, hence the removal in the finally block even when an assertion
        // throws.
        void OnChange(object sender, InputActionChange change) => changes += change == InputActionChange.BoundControlsChanged ? 1 : 0;
        InputSystem.OnActionChange += OnChange;
        try
        {
            using var op = _handbrake.PerformInteractiveRebinding(0).OnComplete(o => completed = o).Start();
            // A frame without input must leave the operation waiting.
            Feed.Frame();
            Assert.False(op.IsCompleted);
            Assert.True(InputSystem.IsRebinding);

            Feed.Frame(() => In.SetKey(Key.B, true));
            Assert.True(op.IsCompleted);
            Assert.False(op.IsCanceled);
            Assert.Same(op, completed);
            Assert.Equal("<Keyboard>/b", _handbrake.Bindings[0].OverridePath);
            Assert.Equal("B", _handbrake.GetBindingDisplayString(0));
            Assert.Equal(1, changes);
            Assert.False(InputSystem.IsRebinding);
        }
        finally
        {
            InputSystem.OnActionChange -= OnChange;
        }
    }

    [Fact]
    public void A_key_already_held_when_rebinding_starts_does_not_bind()
    {
        // G goes down before the operation starts, so only K, pressed afterwards, counts as a new
        // press.
        Feed.Frame(() => In.SetKey(Key.G, true));
        var op = _handbrake.PerformInteractiveRebinding(0).Start();
        Feed.Frame();
        Assert.False(op.IsCompleted);
        Feed.Frame(() => In.SetKey(Key.K, true));
        Assert.Equal("<Keyboard>/k", _handbrake.Bindings[0].OverridePath);
    }

    [Fact]
    public void Escape_cancels_and_keeps_the_old_binding()
    {
        bool canceled = false, completed = false;
        var op = _handbrake.PerformInteractiveRebinding(0)
            .WithCancelingThrough("<Keyboard>/escape")
            .OnCancel(_ => canceled = true)
            .OnComplete(_ => completed = true)
            .Start();

        Feed.Frame(() => In.SetKey(Key.Escape, true));
        Assert.True(op.IsCanceled);
        Assert.True(canceled);
        Assert.False(completed);
        Assert.Null(_handbrake.Bindings[0].OverridePath);

        // A cancelled operation has stopped listening, so a later key must not bind either.
        Feed.Frame(() => In.SetKey(Key.X, true));
        Assert.Null(_handbrake.Bindings[0].OverridePath);
    }

    [Fact]
    public void Another_cancel_control_lets_escape_bind()
    {
        var op = _handbrake.PerformInteractiveRebinding(0).WithCancelingThrough("<Keyboard>/backspace").Start();
        Feed.Frame(() => In.SetKey(Key.Escape, true));
        Assert.True(op.IsCompleted);
        Assert.Equal("<Keyboard>/escape", _handbrake.Bindings[0].OverridePath);
    }

    /// <summary>
    /// The expected type decides how much of a control the path names: the stick's x axis for Axis,
    /// one direction for Button (-0.9 on Y gives "down"), the whole stick for Vector2.
    /// </summary>
    [Theory]
    [InlineData("Axis", GamepadAxis.LeftStickX, 0.9f, "<Gamepad>/leftStick/x")]
    [InlineData("Axis", GamepadAxis.RightTrigger, 0.7f, "<Gamepad>/rightTrigger")]
    [InlineData("Button", GamepadAxis.RightStickY, -0.9f, "<Gamepad>/rightStick/down")]
    [InlineData("Vector2", GamepadAxis.RightStickX, 0.6f, "<Gamepad>/rightStick")]
    public void A_pushed_axis_binds_as_the_expected_control_type_asks(string type, GamepadAxis axis, float value, string expected)
    {
        var op = _steer.PerformInteractiveRebinding(0).WithExpectedControlType(type).Start();
        // Half the push, for example 0.45 of 0.9, is too weak to be taken as a choice.
        Feed.Frame(() => In.SetGamepadAxis(0, axis, value * 0.5f));
        Assert.False(op.IsCompleted);
        Feed.Frame(() => In.SetGamepadAxis(0, axis, value));
        Assert.True(op.IsCompleted);
        Assert.Equal(expected, _steer.Bindings[0].OverridePath);
    }

    [Fact]
    public void A_composite_part_waits_for_a_button_and_ignores_excluded_devices()
    {
        // Index 2 is the composite's negative part, for which the operation expects a button
        // without being told.
        var op = _steer.PerformInteractiveRebinding(2).WithControlsExcluding("<Mouse>").Start();
        Assert.Equal("Button", op.ExpectedControlType);
        Feed.Frame(() => In.SetMouseButton(MouseButton.Left, true));
        Feed.Frame(() => In.SetMousePosition(new System.Numerics.Vector2(300, 40)));
        Assert.False(op.IsCompleted);
        Feed.Frame(() => In.SetGamepadButton(0, GamepadButton.LeftShoulder, true));
        Assert.Equal("<Gamepad>/leftShoulder", _steer.Bindings[2].OverridePath);

        Feed.Frame(() => In.SetGamepadButton(0, GamepadButton.LeftShoulder, true));
        // With the shoulder button held as the negative part and nothing on the positive one, the
        // axis reads -1, which shows that the override drives the action.
        _steer.Enable();
        Assert.Equal(-1f, _steer.ReadValue<float>());
    }

    [Fact]
    public void Disposing_a_waiting_operation_stops_it_without_binding()
    {
        var op = _handbrake.PerformInteractiveRebinding(0).Start();
        // Disposing before any input counts as cancelling, and also clears the global rebinding
        // flag.
        op.Dispose();
        Assert.True(op.IsCanceled);
        Feed.Frame(() => In.SetKey(Key.Q, true));
        Assert.Null(_handbrake.Bindings[0].OverridePath);
        Assert.False(InputSystem.IsRebinding);
    }

    /// <summary>
    /// Index 1 is the composite itself; the call throws at once, before Start.
    /// </summary>
    [Fact]
    public void Composites_cannot_be_rebound_directly() =>
        Assert.Throws<InvalidOperationException>(() => _steer.PerformInteractiveRebinding(1));
}
