using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Input;

/// <summary>
/// Device state of the current frame: keys, mouse, touches and gamepads.
/// <para>
/// The host feeds it once per frame, before running the frame:
/// <c>Input.BeginFrame()</c> (this frame's state starts as a copy of the last one) → the setters
/// for whatever changed (<see cref="SetKey"/>, <see cref="SetMousePosition"/>,
/// <see cref="SetMouseButton"/>, <see cref="AddMouseWheel"/>, gamepad setters) →
/// <c>Input.EndFeed()</c> (derives the mouse delta and the touches, and lets an interactive rebinding
/// take the control the player just actuated) → <c>loop.Frame(dt)</c>; <see cref="GameLoop.HostFrame(float, Action?)"/>
/// does all four, with the setters in a callback. State persists across frames,
/// so a held key needs one <c>SetKey(key, true)</c>; the scripted-input player uses the same setters.
/// </para>
/// <para>
/// The desktop has no touch screen, so the mouse plays one: touch 0 follows the mouse while the left
/// button is held; with Left Shift also held a second touch mirrors it about the screen centre; and
/// the wheel plays a short two-finger pinch about the mouse (fingers apart for wheel up), so
/// pinch-zoom camera controls work on a desktop. A host on a touch screen reports its fingers with
/// <see cref="FeedTouch"/> instead; while it does, those fingers are the touches and the mouse plays none.
/// </para>
/// </summary>
public static class Input
{
    /// <summary>
    /// Gamepads are numbered 0 to 3; a higher number reads as not connected and feeding it does nothing.
    /// </summary>
    public const int MaxGamepads = 4;
    /// <summary>
    /// Mouse buttons are numbered 0 to 2 (see <see cref="MouseButton"/>); other numbers read as not held.
    /// </summary>
    public const int MouseButtonCount = 3;

    /// <summary>The most fingers <see cref="FeedTouch"/> takes in one frame; more are ignored.</summary>
    public const int MaxTouches = 10;

    private const float PinchStartSpread = 200f;
    private const float PinchPixelsPerNotch = 40f;
    private const float PinchMinSpread = 20f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private static readonly bool[] KeysNow = new bool[KeyCount];
    private static readonly bool[] KeysPrev = new bool[KeyCount];
    private static readonly bool[] MouseNow = new bool[MouseButtonCount];
    private static readonly bool[] MousePrev = new bool[MouseButtonCount];
    private static readonly float[] AxesNow = new float[MaxGamepads * AxisCount];
    private static readonly float[] AxesPrev = new float[MaxGamepads * AxisCount];
    private static readonly bool[] PadButtonsNow = new bool[MaxGamepads * PadButtonCount];
    private static readonly bool[] PadButtonsPrev = new bool[MaxGamepads * PadButtonCount];
    private static readonly bool[] PadConnected = new bool[MaxGamepads];
    private static readonly Touch[] Touches = new Touch[MaxTouches];
    private static readonly (int Id, Vector2 Position)[] FedNow = new (int, Vector2)[MaxTouches];
    private static readonly (int Id, Vector2 Position)[] FedPrev = new (int, Vector2)[MaxTouches];
    private static int _fedNowCount;
    private static int _fedPrevCount;

    private static Vector2 _mousePrevPosition;
    private static bool _mouseKnown;
    private static float _wheelPrev;
    private static Vector2 _mouseDeltaPrev;
    private static int _touchCount;
    private static bool _mouseTouchActive;
    private static bool _mirrorTouchActive;
    private static Vector2 _mirrorPosition;
    private static bool _pinching;
    private static Vector2 _pinchCentre;
    private static float _pinchSpread;
    private static float _pinchPending;

    /// <summary>Mouse position in window pixels, top-left origin, y down.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>How far the mouse moved since the last frame, in pixels.</summary>
    public static Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame; positive rolls away from the player (up).</summary>
    public static float MouseWheel { get; private set; }

    /// <summary>
    /// How many touches <see cref="GetTouch"/> can hand out this frame (0, 1 or 2; all derived from the
    /// mouse on the desktop).
    /// </summary>
    public static int TouchCount => _touchCount;

    /// <summary>True when any key or mouse button went down this frame.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++)
            {
                if (KeysNow[i] && !KeysPrev[i])
                {
                    return true;
                }
            }

            for (int i = 0; i < MouseButtonCount; i++)
            {
                if (MouseNow[i] && !MousePrev[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    // ------------------------------------------------------------ reading

    /// <summary>
    /// True every frame the key is held, including the frame it went down; an unknown key value reads as
    /// <see cref="Key.None"/>, never held.
    /// </summary>
    public static bool GetKey(Key key) => KeysNow[KeyIndex(key)];

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => KeysNow[KeyIndex(key)] && !KeysPrev[KeyIndex(key)];

    /// <summary>The key came up this frame.</summary>
    public static bool GetKeyUp(Key key) => !KeysNow[KeyIndex(key)] && KeysPrev[KeyIndex(key)];

    /// <summary>
    /// True every frame the mouse button is held; see <see cref="MouseButton"/> for the numbers.
    /// </summary>
    public static bool GetMouseButton(int button) => ValidButton(button) && MouseNow[button];

    /// <summary>True only in the frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(int button) => ValidButton(button) && MouseNow[button] && !MousePrev[button];

    /// <summary>True only in the frame the mouse button came up.</summary>
    public static bool GetMouseButtonUp(int button) => ValidButton(button) && !MouseNow[button] && MousePrev[button];

    /// <summary>The touch at <paramref name="index"/> (0 ≤ index &lt; <see cref="TouchCount"/>).</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches this frame.");
        }

        return Touches[index];
    }

    /// <summary>
    /// True once a pad has been fed a value or marked connected, until it is marked disconnected or <see
    /// cref="Reset"/> runs.
    /// </summary>
    public static bool IsGamepadConnected(int pad) => ValidPad(pad) && PadConnected[pad];

    /// <summary>Axis value of a pad; 0 for a pad that is not connected.</summary>
    public static float GetGamepadAxis(int pad, GamepadAxis axis) =>
        IsGamepadConnected(pad) ? AxesNow[(pad * AxisCount) + (int)axis] : 0f;

    /// <summary>True every frame the pad button is held; false for a pad that is not connected.</summary>
    public static bool GetGamepadButton(int pad, GamepadButton button) =>
        IsGamepadConnected(pad) && PadButtonsNow[(pad * PadButtonCount) + (int)button];

    /// <summary>True only in the frame the pad button went down.</summary>
    public static bool GetGamepadButtonDown(int pad, GamepadButton button) =>
        IsGamepadConnected(pad) && PadButtonsNow[(pad * PadButtonCount) + (int)button] && !PadButtonsPrev[(pad * PadButtonCount) + (int)button];

    /// <summary>True only in the frame the pad button came up.</summary>
    public static bool GetGamepadButtonUp(int pad, GamepadButton button) =>
        IsGamepadConnected(pad) && !PadButtonsNow[(pad * PadButtonCount) + (int)button] && PadButtonsPrev[(pad * PadButtonCount) + (int)button];

    // The action layer compares this frame with the last one to find presses and releases.
    internal static bool KeyState(Key key, bool previous) => (previous ? KeysPrev : KeysNow)[KeyIndex(key)];

    internal static bool MouseState(int button, bool previous) => (previous ? MousePrev : MouseNow)[button];

    internal static Vector2 MouseDeltaState(bool previous) => previous ? _mouseDeltaPrev : MouseDelta;

    internal static float WheelState(bool previous) => previous ? _wheelPrev : MouseWheel;

    internal static float AxisState(int pad, GamepadAxis axis, bool previous) =>
        PadConnected[pad] ? (previous ? AxesPrev : AxesNow)[(pad * AxisCount) + (int)axis] : 0f;

    internal static bool PadButtonState(int pad, GamepadButton button, bool previous) =>
        PadConnected[pad] && (previous ? PadButtonsPrev : PadButtonsNow)[(pad * PadButtonCount) + (int)button];

    // ------------------------------------------------------------ feeding (host and scripts)

    /// <summary>Starts a frame's feed: the last frame's state becomes the previous state.</summary>
    public static void BeginFrame()
    {
        Array.Copy(KeysNow, KeysPrev, KeyCount);
        Array.Copy(MouseNow, MousePrev, MouseButtonCount);
        Array.Copy(AxesNow, AxesPrev, AxesNow.Length);
        Array.Copy(PadButtonsNow, PadButtonsPrev, PadButtonsNow.Length);
        _mousePrevPosition = MousePosition;
        _wheelPrev = MouseWheel;
        _mouseDeltaPrev = MouseDelta;
        MouseWheel = 0f;
        _fedNowCount = 0;
    }

    /// <summary>Ends a frame's feed: derives the mouse delta and the touches, then updates the action layer.</summary>
    public static void EndFeed()
    {
        MouseDelta = MousePosition - _mousePrevPosition;
        DeriveTouches();
        InputSystem.Update();
    }

    /// <summary>
    /// One frame's whole feed: <see cref="BeginFrame"/>, the setters that <paramref name="setters"/> calls
    /// for whatever changed, <see cref="EndFeed"/>. Without setters the devices keep their state (a held
    /// key stays held) and only this frame's presses and releases end. A host that also runs the frame
    /// calls <see cref="GameLoop.HostFrame(float, Action?)"/> instead.
    /// </summary>
    public static void Feed(Action? setters = null)
    {
        BeginFrame();
        setters?.Invoke();
        EndFeed();
    }

    /// <summary>
    /// <see cref="Feed(Action?)"/> with a value handed to the setters, so a host's per-frame call needs no
    /// closure (a static lambda allocates nothing).
    /// </summary>
    public static void Feed<TState>(TState state, Action<TState> setters)
    {
        ArgumentNullException.ThrowIfNull(setters);
        BeginFrame();
        setters(state);
        EndFeed();
    }

    /// <summary>
    /// Host side: holds or releases a key from now on (the state stays until the next change). Call between
    /// <see cref="BeginFrame"/> and <see cref="EndFeed"/>.
    /// </summary>
    public static void SetKey(Key key, bool down) => KeysNow[KeyIndex(key)] = down;

    /// <summary>
    /// Host side: the mouse position in window pixels, top-left origin. The first position ever fed gives
    /// no movement.
    /// </summary>
    public static void SetMousePosition(Vector2 position)
    {
        if (!_mouseKnown)
        {
            // The first position ever fed is not a jump from the corner.
            _mouseKnown = true;
            _mousePrevPosition = position;
        }

        MousePosition = position;
    }

    /// <summary>
    /// Host side: holds or releases a mouse button from now on; an unknown button number is ignored.
    /// </summary>
    public static void SetMouseButton(int button, bool down)
    {
        if (ValidButton(button))
        {
            MouseNow[button] = down;
        }
    }

    /// <summary>
    /// Reports one finger on a touch screen this frame, by the platform's id for it and its position
    /// in window pixels (top-left origin). Call it once per finger down, every frame, between
    /// <see cref="BeginFrame"/> and <see cref="EndFeed"/>: a finger that is not reported again ends.
    /// Phases and deltas are worked out from the frame before.
    /// </summary>
    public static void FeedTouch(int fingerId, Vector2 position)
    {
        for (int i = 0; i < _fedNowCount; i++)
        {
            if (FedNow[i].Id == fingerId)
            {
                FedNow[i].Position = position;
                return;
            }
        }

        if (_fedNowCount < MaxTouches)
        {
            FedNow[_fedNowCount++] = (fingerId, position);
        }
    }

    /// <summary>Adds wheel notches for this frame (several wheel events in one frame add up).</summary>
    public static void AddMouseWheel(float notches) => MouseWheel += notches;

    /// <summary>
    /// Host side: a pad came or went. A disconnected pad has its axes and buttons cleared, so nothing stays
    /// held.
    /// </summary>
    public static void SetGamepadConnected(int pad, bool connected)
    {
        if (!ValidPad(pad))
        {
            return;
        }

        PadConnected[pad] = connected;
        if (!connected)
        {
            Array.Clear(AxesNow, pad * AxisCount, AxisCount);
            Array.Clear(PadButtonsNow, pad * PadButtonCount, PadButtonCount);
        }
    }

    /// <summary>Sets an axis (clamped to its range); a pad gets connected by its first value.</summary>
    public static void SetGamepadAxis(int pad, GamepadAxis axis, float value)
    {
        if (!ValidPad(pad))
        {
            return;
        }

        PadConnected[pad] = true;
        float min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        AxesNow[(pad * AxisCount) + (int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, min, 1f);
    }

    /// <summary>
    /// Host side: holds or releases a pad button from now on; a pad gets connected by its first value.
    /// </summary>
    public static void SetGamepadButton(int pad, GamepadButton button, bool down)
    {
        if (!ValidPad(pad))
        {
            return;
        }

        PadConnected[pad] = true;
        PadButtonsNow[(pad * PadButtonCount) + (int)button] = down;
    }

    /// <summary>Releases everything and forgets every device (tests and scene resets).</summary>
    public static void Reset()
    {
        Array.Clear(KeysNow);
        Array.Clear(KeysPrev);
        Array.Clear(MouseNow);
        Array.Clear(MousePrev);
        Array.Clear(AxesNow);
        Array.Clear(AxesPrev);
        Array.Clear(PadButtonsNow);
        Array.Clear(PadButtonsPrev);
        Array.Clear(PadConnected);
        MousePosition = Vector2.Zero;
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        _mousePrevPosition = Vector2.Zero;
        _mouseDeltaPrev = Vector2.Zero;
        _wheelPrev = 0f;
        _mouseKnown = false;
        _touchCount = 0;
        _fedNowCount = 0;
        _fedPrevCount = 0;
        _mouseTouchActive = false;
        _mirrorTouchActive = false;
        _pinching = false;
        _pinchPending = 0f;
        InputSystem.CancelAllRebinding();
    }

    // ------------------------------------------------------------ touches from the mouse

    private static void DeriveTouches()
    {
        _touchCount = 0;
        if (_fedNowCount > 0 || _fedPrevCount > 0)
        {
            DeriveFedTouches();
            return;
        }

        bool left = MouseNow[MouseButton.Left];
        bool shift = KeysNow[(int)Key.LeftShift];

        if (_pinching)
        {
            if (left)
            {
                // The player grabbed the screen: the pretend pinch gives way to the mouse touch next frame.
                AddPinchTouches(TouchPhase.Canceled, 0f);
                _pinching = false;
                return;
            }

            StepPinch();
            return;
        }

        if (left || _mouseTouchActive)
        {
            Vector2 delta = _mouseTouchActive ? MouseDelta : Vector2.Zero;
            TouchPhase phase = !left ? TouchPhase.Ended : !_mouseTouchActive ? TouchPhase.Began : Moving(delta);
            Touches[_touchCount++] = new Touch(0, MousePosition, delta, phase);
            _mouseTouchActive = left;

            bool mirror = left && shift;
            if (mirror || _mirrorTouchActive)
            {
                Vector2 centre = new(Screen.Width * 0.5f, Screen.Height * 0.5f);
                Vector2 position = mirror ? (2f * centre) - MousePosition : _mirrorPosition;
                Vector2 mirrorDelta = _mirrorTouchActive && mirror ? -MouseDelta : Vector2.Zero;
                TouchPhase mirrorPhase = !mirror ? TouchPhase.Ended : !_mirrorTouchActive ? TouchPhase.Began : Moving(mirrorDelta);
                Touches[_touchCount++] = new Touch(1, position, mirrorDelta, mirrorPhase);
                _mirrorPosition = position;
                _mirrorTouchActive = mirror;
            }

            return;
        }

        if (MouseWheel != 0f)
        {
            _pinching = true;
            _pinchCentre = MousePosition;
            _pinchSpread = PinchStartSpread;
            _pinchPending = MouseWheel;
            AddPinchTouches(TouchPhase.Began, 0f);
        }
    }

    private static void DeriveFedTouches()
    {
        for (int i = 0; i < _fedNowCount; i++)
        {
            var (id, position) = FedNow[i];
            int before = FedIndex(FedPrev, _fedPrevCount, id);
            Vector2 delta = before < 0 ? Vector2.Zero : position - FedPrev[before].Position;
            TouchPhase phase = before < 0 ? TouchPhase.Began : Moving(delta);
            Touches[_touchCount++] = new Touch(id, position, delta, phase);
        }

        for (int i = 0; i < _fedPrevCount && _touchCount < MaxTouches; i++)
        {
            var (id, position) = FedPrev[i];
            if (FedIndex(FedNow, _fedNowCount, id) < 0)
            {
                Touches[_touchCount++] = new Touch(id, position, Vector2.Zero, TouchPhase.Ended);
            }
        }

        Array.Copy(FedNow, FedPrev, _fedNowCount);
        _fedPrevCount = _fedNowCount;
    }

    private static int FedIndex((int Id, Vector2 Position)[] fingers, int count, int id)
    {
        for (int i = 0; i < count; i++)
        {
            if (fingers[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private static void StepPinch()
    {
        float notches = _pinchPending + MouseWheel;
        _pinchPending = 0f;
        if (notches == 0f)
        {
            AddPinchTouches(TouchPhase.Ended, 0f);
            _pinching = false;
            return;
        }

        float spread = MathF.Max(PinchMinSpread, _pinchSpread + (notches * PinchPixelsPerNotch));
        float change = spread - _pinchSpread;
        _pinchSpread = spread;
        AddPinchTouches(change == 0f ? TouchPhase.Stationary : TouchPhase.Moved, change);
    }

    private static void AddPinchTouches(TouchPhase phase, float spreadChange)
    {
        Vector2 half = new(_pinchSpread * 0.5f, 0f);
        Vector2 move = new(spreadChange * 0.5f, 0f);
        Touches[0] = new Touch(0, _pinchCentre - half, -move, phase);
        Touches[1] = new Touch(1, _pinchCentre + half, move, phase);
        _touchCount = 2;
    }

    private static TouchPhase Moving(Vector2 delta) => delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;

    private static int KeyIndex(Key key) => (uint)key < (uint)KeyCount ? (int)key : 0;

    private static bool ValidButton(int button) => (uint)button < MouseButtonCount;

    private static bool ValidPad(int pad) => (uint)pad < MaxGamepads;
}
