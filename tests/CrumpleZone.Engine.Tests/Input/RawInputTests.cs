/*
 * Checks the raw device layer: keys, mouse, wheel, gamepads and the touches that mouse input
 * plays. Tests change device state inside Feed.Frame and read the static input class afterwards;
 * an empty frame lets time pass with everything still held. Edges, deltas and wheel turns belong
 * to a single frame, whereas held state carries over until it is changed. The state is
 * process-wide, so each test starts and ends with a reset.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Input;
using In = CrumpleZone.Engine.Input.Input;

namespace CrumpleZone.Engine.Tests.Input;

public sealed class RawInputTests : IDisposable
{
    public RawInputTests()
    {
        EngineStatics.Reset();
    }

    public void Dispose() => EngineStatics.Reset();

    [Fact]
    public void Key_edges_last_exactly_one_frame()
    {
        Feed.Frame(() => In.SetKey(Key.W, true));
        Assert.True(In.GetKey(Key.W));
        Assert.True(In.GetKeyDown(Key.W));
        Assert.False(In.GetKeyUp(Key.W));

        // Nothing is fed, so W stays held while its down edge expires.
        Feed.Frame();
        Assert.True(In.GetKey(Key.W));
        Assert.False(In.GetKeyDown(Key.W));

        Feed.Frame(() => In.SetKey(Key.W, false));
        Assert.False(In.GetKey(Key.W));
        Assert.True(In.GetKeyUp(Key.W));

        Feed.Frame();
        Assert.False(In.GetKeyUp(Key.W));
        Assert.False(In.GetKey(Key.S));
    }

    [Fact]
    public void Mouse_buttons_have_edges_and_the_delta_is_per_frame()
    {
        // The first position ever reported gives no delta, which avoids a jump from wherever the
        // mouse was assumed to be.
        Feed.Frame(() => In.SetMousePosition(new Vector2(100, 100)));
        Assert.Equal(Vector2.Zero, In.MouseDelta);

        Feed.Frame(() =>
        {
            In.SetMousePosition(new Vector2(130, 90));
            In.SetMouseButton(MouseButton.Right, true);
        });
        Assert.Equal(new Vector2(30, -10), In.MouseDelta);
        Assert.True(In.GetMouseButtonDown(MouseButton.Right));
        Assert.False(In.GetMouseButton(MouseButton.Left));

        Feed.Frame(() => In.SetMouseButton(MouseButton.Right, false));
        Assert.Equal(Vector2.Zero, In.MouseDelta);
        Assert.True(In.GetMouseButtonUp(MouseButton.Right));
        // A button number that was never set reads as not held instead of throwing.
        Assert.False(In.GetMouseButton(7));
    }

    [Fact]
    public void The_wheel_counts_only_for_the_frame_it_turned_in()
    {
        // Turns within one frame add up: 1 + 2 = 3.
        Feed.Frame(() =>
        {
            In.AddMouseWheel(1);
            In.AddMouseWheel(2);
        });
        Assert.Equal(3f, In.MouseWheel);

        Feed.Frame();
        Assert.Equal(0f, In.MouseWheel);
    }

    [Fact]
    public void Gamepads_read_zero_until_connected_and_clamp_their_range()
    {
        Assert.False(In.IsGamepadConnected(0));
        Assert.Equal(0f, In.GetGamepadAxis(0, GamepadAxis.LeftStickX));

        // Setting an axis or button is enough to connect pad 1. Sticks clamp to -1 at the low end,
        // so -3 reads -1; triggers stop at 0, so -0.5 reads 0.
        Feed.Frame(() =>
        {
            In.SetGamepadAxis(1, GamepadAxis.LeftStickX, -3f);
            In.SetGamepadAxis(1, GamepadAxis.RightTrigger, -0.5f);
            In.SetGamepadButton(1, GamepadButton.South, true);
        });
        Assert.True(In.IsGamepadConnected(1));
        Assert.Equal(-1f, In.GetGamepadAxis(1, GamepadAxis.LeftStickX));
        Assert.Equal(0f, In.GetGamepadAxis(1, GamepadAxis.RightTrigger));
        Assert.True(In.GetGamepadButtonDown(1, GamepadButton.South));

        // Disconnecting clears what the pad held, although no button release or centred stick was
        // fed.
        Feed.Frame(() => In.SetGamepadConnected(1, false));
        Assert.False(In.GetGamepadButton(1, GamepadButton.South));
        Assert.Equal(0f, In.GetGamepadAxis(1, GamepadAxis.LeftStickX));
    }

    [Fact]
    public void The_left_button_plays_one_touch_through_its_phases()
    {
        Feed.Frame(() => In.SetMousePosition(new Vector2(200, 300)));
        Assert.Equal(0, In.TouchCount);

        Feed.Frame(() => In.SetMouseButton(MouseButton.Left, true));
        Assert.Equal(1, In.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(200, 300), Vector2.Zero, TouchPhase.Began), In.GetTouch(0));

        Feed.Frame(() => In.SetMousePosition(new Vector2(210, 295)));
        Assert.Equal(new Touch(0, new Vector2(210, 295), new Vector2(10, -5), TouchPhase.Moved), In.GetTouch(0));

        Feed.Frame();
        Assert.Equal(TouchPhase.Stationary, In.GetTouch(0).Phase);

        // The release frame still lists the touch, as Ended, so readers can see it finish; it is
        // gone one frame later, and index 0 is then out of range.
        Feed.Frame(() => In.SetMouseButton(MouseButton.Left, false));
        Assert.Equal(1, In.TouchCount);
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);

        Feed.Frame();
        Assert.Equal(0, In.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => In.GetTouch(0));
    }

    [Fact]
    public void Shift_adds_a_second_touch_mirrored_about_the_screen_centre()
    {
        // The mirror point is twice the centre minus the mouse. With the centre at (640, 360), x =
        // 740 gives 1280 - 740 = 540 and y stays at 360.
        Feed.Frame(() =>
        {
            In.SetMousePosition(new Vector2(740, 360));
            In.SetKey(Key.LeftShift, true);
            In.SetMouseButton(MouseButton.Left, true);
        });
        Assert.Equal(2, In.TouchCount);
        Assert.Equal(new Touch(1, new Vector2(540, 360), Vector2.Zero, TouchPhase.Began), In.GetTouch(1));

        // Moving away from the centre spreads the two fingers: a pinch outwards.
        Feed.Frame(() => In.SetMousePosition(new Vector2(790, 380)));
        Assert.Equal(new Touch(0, new Vector2(790, 380), new Vector2(50, 20), TouchPhase.Moved), In.GetTouch(0));
        Assert.Equal(new Touch(1, new Vector2(490, 340), new Vector2(-50, -20), TouchPhase.Moved), In.GetTouch(1));

        // The left button is still down, so only the mirrored finger ends, at its last place, and
        // finger 0 carries on.
        Feed.Frame(() => In.SetKey(Key.LeftShift, false));
        Assert.Equal(2, In.TouchCount);
        Assert.Equal(TouchPhase.Stationary, In.GetTouch(0).Phase);
        Assert.Equal(new Touch(1, new Vector2(490, 340), Vector2.Zero, TouchPhase.Ended), In.GetTouch(1));

        Feed.Frame();
        Assert.Equal(1, In.TouchCount);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(-1f, false)]
    public void The_wheel_plays_a_short_pinch_about_the_mouse(float notches, bool spreads)
    {
        Feed.Frame(() => In.SetMousePosition(new Vector2(400, 300)));
        // No button is pressed: a wheel turn alone starts two fingers placed evenly around the
        // mouse, so their midpoint is the mouse position.
        Feed.Frame(() => In.AddMouseWheel(notches));
        Assert.Equal(2, In.TouchCount);
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Began, In.GetTouch(1).Phase);
        Assert.Equal(new Vector2(400, 300), (In.GetTouch(0).Position + In.GetTouch(1).Position) / 2f);
        float before = Vector2.Distance(In.GetTouch(0).Position, In.GetTouch(1).Position);

        // The pinch runs on without further input: Began, Moved, Ended, then no touches, one frame
        // for each.
        Feed.Frame();
        var a = In.GetTouch(0);
        var b = In.GetTouch(1);
        Assert.Equal(TouchPhase.Moved, a.Phase);
        Assert.Equal(TouchPhase.Moved, b.Phase);
        float after = Vector2.Distance(a.Position, b.Position);
        // A positive turn moves the fingers apart and a negative one brings them together.
        Assert.Equal(spreads, after > before);

        // What pinch-zoom code computes: the previous distance from the deltas.
        float previous = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        Assert.Equal(before, previous, 3);

        Feed.Frame();
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);
        Feed.Frame();
        Assert.Equal(0, In.TouchCount);
    }

    [Fact]
    public void Any_key_down_sees_keys_and_mouse_buttons_only_on_their_first_frame()
    {
        Feed.Frame(() => In.SetKey(Key.F5, true));
        Assert.True(In.AnyKeyDown);
        // F5 is still held here, so the false result shows that only the down edge counts.
        Feed.Frame();
        Assert.False(In.AnyKeyDown);
        Feed.Frame(() => In.SetMouseButton(MouseButton.Middle, true));
        Assert.True(In.AnyKeyDown);
    }
}
