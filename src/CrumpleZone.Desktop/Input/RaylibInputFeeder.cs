/*
 * Copies the keyboard, mouse, touch points and gamepad 0 from Raylib into the engine's static
 * input state, one call to Feed per frame. Keys and buttons go through as press and release edges
 * that Raylib reports for the current frame only, so a frame without a call to Feed loses its
 * edges. The mouse position and the pad axes have no such edges, so the instance remembers the
 * last value it sent and compares. The same instance must therefore be kept from frame to frame.
 */
using System.Numerics;
using CrumpleZone.Engine.Input;
using Raylib_cs;
using GamepadButton = CrumpleZone.Engine.Input.GamepadButton;
using Key = CrumpleZone.Engine.Input.Key;
using EngineInput = CrumpleZone.Engine.Input.Input;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace CrumpleZone.Desktop.Input;

/// <summary>
/// Passes what the OS reports this frame into the engine's input state. Only changes are passed
/// on (a key going down or up, the mouse moving), so input that a script injects between
/// <see cref="EngineInput.BeginFrame"/> and <see cref="EngineInput.EndFeed"/> is not overwritten
/// by "nothing is pressed" from the OS.
/// </summary>
internal sealed class RaylibInputFeeder
{
    private static readonly (Key Key, KeyboardKey Os)[] Keys = BuildKeyTable();

    /// <summary>
    /// Face buttons are paired by their place on the pad, not by the letter printed on them. The
    /// analogue triggers have no entry here; FeedGamepad passes them on as axes.
    /// </summary>
    private static readonly (GamepadButton Button, RlGamepadButton Os)[] PadButtons =
    [
        (GamepadButton.South, RlGamepadButton.RightFaceDown),
        (GamepadButton.East, RlGamepadButton.RightFaceRight),
        (GamepadButton.West, RlGamepadButton.RightFaceLeft),
        (GamepadButton.North, RlGamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
        (GamepadButton.Start, RlGamepadButton.MiddleRight),
        (GamepadButton.Select, RlGamepadButton.MiddleLeft),
        (GamepadButton.LeftStickPress, RlGamepadButton.LeftThumb),
        (GamepadButton.RightStickPress, RlGamepadButton.RightThumb),
        (GamepadButton.DpadUp, RlGamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, RlGamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlGamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RlGamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// The last value sent for each axis, indexed by the engine's GamepadAxis number, so the axes
    /// fed must be numbered 0 to 5. It starts at 0, the rest value, so a pad at rest sends nothing.
    /// </summary>
    private readonly float[] _lastAxes = new float[6];
    /// <summary>
    /// NaN is unequal to every number, so the first Feed sends the mouse position even when it is
    /// (0, 0).
    /// </summary>
    private Vector2 _lastMouse = new(float.NaN);
    private bool _padWasConnected;

    /// <summary>Feeds this frame's OS events; call between <see cref="EngineInput.BeginFrame"/> and <see cref="EngineInput.EndFeed"/>.</summary>
    public void Feed()
    {
        // A key held down matches neither test after its first frame and sends nothing more until
        // it is released.
        foreach (var (key, os) in Keys)
        {
            if (Raylib.IsKeyPressed(os))
            {
                EngineInput.SetKey(key, true);
            }
            else if (Raylib.IsKeyReleased(os))
            {
                EngineInput.SetKey(key, false);
            }
        }

        Vector2 mouse = Raylib.GetMousePosition();
        // Compared with the last position the OS gave, not with the engine's, so a position set by
        // a script stands until the real mouse moves.
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            EngineInput.SetMousePosition(mouse);
        }

        FeedMouseButton(CrumpleZone.Engine.Input.MouseButton.Left, RlMouseButton.Left);
        FeedMouseButton(CrumpleZone.Engine.Input.MouseButton.Right, RlMouseButton.Right);
        FeedMouseButton(CrumpleZone.Engine.Input.MouseButton.Middle, RlMouseButton.Middle);

        float wheel = Raylib.GetMouseWheelMove();
        // The wheel value is this frame's movement, not a position, so it is added and needs no
        // remembered value.
        if (wheel != 0f)
        {
            EngineInput.AddMouseWheel(wheel);
        }

        FeedTouches();
        FeedGamepad();
    }

    // Desktop platforms hand a single finger on a touch screen to programs as the mouse, which
    // already plays touch 0; only a second finger down shows that a real touch screen is there.
    private static void FeedTouches()
    {
        int count = Raylib.GetTouchPointCount();
        if (count < 2)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            // The id tells the fingers apart, since an index is only a place in this frame's list.
            // With two fingers down both are sent, the first included, whether they moved or not.
            EngineInput.FeedTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        }
    }

    private static void FeedMouseButton(int button, RlMouseButton os)
    {
        if (Raylib.IsMouseButtonPressed(os))
        {
            EngineInput.SetMouseButton(button, true);
        }
        else if (Raylib.IsMouseButtonReleased(os))
        {
            EngineInput.SetMouseButton(button, false);
        }
    }

    private void FeedGamepad()
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected != _padWasConnected)
        {
            _padWasConnected = connected;
            EngineInput.SetGamepadConnected(0, connected);
            // Puts the remembered axes back to rest on plugging in and on unplugging. Without
            // this, a stick at 0.5 both before unplugging and after plugging in again would
            // compare equal and not be sent.
            Array.Clear(_lastAxes);
        }

        if (!connected)
        {
            return;
        }

        // The OS reports stick y down and triggers from -1 at rest; the engine wants y up and 0 at rest.
        FeedAxis(CrumpleZone.Engine.Input.GamepadAxis.LeftStickX, Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftX));
        // A stick pushed fully up reads -1 and is sent as 1. At rest the result may be -0, which
        // compares equal to 0 and so is not sent.
        FeedAxis(CrumpleZone.Engine.Input.GamepadAxis.LeftStickY, -Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftY));
        FeedAxis(CrumpleZone.Engine.Input.GamepadAxis.RightStickX, Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightX));
        FeedAxis(CrumpleZone.Engine.Input.GamepadAxis.RightStickY, -Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightY));
        // Maps -1..1 onto 0..1: released is (-1 + 1) * 0.5 = 0, halfway is 0.5 and fully pulled is
        // 1.
        FeedAxis(CrumpleZone.Engine.Input.GamepadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftTrigger) + 1f) * 0.5f);
        FeedAxis(CrumpleZone.Engine.Input.GamepadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightTrigger) + 1f) * 0.5f);

        foreach (var (button, os) in PadButtons)
        {
            if (Raylib.IsGamepadButtonPressed(0, os))
            {
                EngineInput.SetGamepadButton(0, button, true);
            }
            else if (Raylib.IsGamepadButtonReleased(0, os))
            {
                EngineInput.SetGamepadButton(0, button, false);
            }
        }
    }

    /// <summary>
    /// The value must already be in the engine's convention, as it is stored and sent unchanged.
    /// The comparison is exact, with no dead zone, so the smallest jitter of a stick is passed on.
    /// </summary>
    private void FeedAxis(CrumpleZone.Engine.Input.GamepadAxis axis, float value)
    {
        if (value != _lastAxes[(int)axis])
        {
            _lastAxes[(int)axis] = value;
            EngineInput.SetGamepadAxis(0, axis, value);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        // The three loops count on both enums numbering these keys in one unbroken run: A + 25 has
        // to be Z on both sides. A member inserted into a run would pair the wrong keys without a
        // compile error.
        for (int i = 0; i < 26; i++)
        {
            table.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (int i = 0; i < 10; i++)
        {
            table.Add((Key.D0 + i, KeyboardKey.Zero + i));
        }

        for (int i = 0; i < 12; i++)
        {
            table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        // These keys are paired by name, as they form no common run; some names differ, such as
        // Quote and Apostrophe. A key missing from the table is never fed.
        table.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.CapsLock, KeyboardKey.CapsLock),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Backquote, KeyboardKey.Grave),
        ]);
        return table.ToArray();
    }
}
