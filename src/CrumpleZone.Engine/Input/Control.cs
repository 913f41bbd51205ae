/*
 * Reads one bound control as a float or a 2D vector, for the current or the previous frame, from
 * the state held in Input. Kind selects the read and Code identifies the key, button or axis
 * within it. ReadFloat and ReadVector accept either shape: a vector control gives its length as a
 * float, and a scalar control fills X of a vector. Gamepad reads scan the pad slots, so a binding
 * isn't tied to one pad.
 */
using System.Numerics;

namespace CrumpleZone.Engine.Input;

/// <summary>A device control a binding path names, and how to read it from <see cref="Input"/>.</summary>
internal readonly record struct Control(ControlDevice Device, ControlKind Kind, int Code, int Sign, string ControlPath, string DisplayName, string ShortName)
{
    /// <summary>
    /// Has empty strings where default(Control) would have null ones, so its names can be used
    /// without null checks.
    /// </summary>
    public static readonly Control None = new(ControlDevice.None, ControlKind.None, 0, 0, "", "", "");

    public bool IsVector => Kind is ControlKind.MouseDelta or ControlKind.MouseScroll or ControlKind.PadStick or ControlKind.PadDpad;

    public bool IsButton => Kind is ControlKind.Key or ControlKind.MouseButton or ControlKind.PadButton or ControlKind.PadAxisHalf;

    public string LayoutName => Device == ControlDevice.None ? "" : Device.ToString();

    /// <summary>
    /// A vector collapses to its length, so the sign is lost: a wheel value of -2 reads as 2 here,
    /// while the MouseScrollY kind keeps -2.
    /// </summary>
    public float ReadFloat(bool previous) => IsVector ? ReadVector(previous).Length() : ReadScalar(previous);

    public Vector2 ReadVector(bool previous) => Kind switch
    {
        ControlKind.MouseDelta => Input.MouseDeltaState(previous),
        ControlKind.MouseScroll => new Vector2(0f, Input.WheelState(previous)),
        ControlKind.PadStick => PadStick(previous),
        ControlKind.PadDpad => PadDpad(previous),
        _ => new Vector2(ReadScalar(previous), 0f),
    };

    private float ReadScalar(bool previous)
    {
        switch (Kind)
        {
            case ControlKind.Key:
                return Input.KeyState((Key)Code, previous) ? 1f : 0f;
            case ControlKind.MouseButton:
                return Input.MouseState(Code, previous) ? 1f : 0f;
            case ControlKind.MouseDeltaX:
                return Input.MouseDeltaState(previous).X;
            case ControlKind.MouseDeltaY:
                return Input.MouseDeltaState(previous).Y;
            case ControlKind.MouseScrollY:
                return Input.WheelState(previous);
            case ControlKind.PadButton:
                // Pressed on one pad is enough; a pad that isn't connected reads as released.
                for (int pad = 0; pad < Input.MaxGamepads; pad++)
                {
                    if (Input.PadButtonState(pad, (GamepadButton)Code, previous))
                    {
                        return 1f;
                    }
                }

                return 0f;
            case ControlKind.PadAxis:
                return StrongestAxis((GamepadAxis)Code, previous);
            case ControlKind.PadAxisHalf:
                // Sign turns the wanted direction positive and Max drops the other: an axis at
                // -0.8 reads 0.8 with Sign -1 and 0 with Sign 1.
                return MathF.Max(0f, StrongestAxis((GamepadAxis)Code, previous) * Sign);
            default:
                return 0f;
        }
    }

    // With several pads plugged in, whichever is pushed furthest wins.
    private static float StrongestAxis(GamepadAxis axis, bool previous)
    {
        float best = 0f;
        for (int pad = 0; pad < Input.MaxGamepads; pad++)
        {
            float v = Input.AxisState(pad, axis, previous);
            // Compares magnitudes but keeps the signed value: 0.3 and -0.8 give -0.8. On a tie the
            // lower pad number stays.
            if (MathF.Abs(v) > MathF.Abs(best))
            {
                best = v;
            }
        }

        return best;
    }

    private Vector2 PadStick(bool previous)
    {
        Vector2 best = Vector2.Zero;
        for (int pad = 0; pad < Input.MaxGamepads; pad++)
        {
            // Code + 1 relies on GamepadAxis declaring each stick's Y right after its X. Both axes
            // come from the same pad, so two pads never blend into one direction.
            var v = new Vector2(Input.AxisState(pad, (GamepadAxis)Code, previous), Input.AxisState(pad, (GamepadAxis)(Code + 1), previous));
            if (v.LengthSquared() > best.LengthSquared())
            {
                best = v;
            }
        }

        return best;
    }

    private static Vector2 PadDpad(bool previous)
    {
        Vector2 best = Vector2.Zero;
        for (int pad = 0; pad < Input.MaxGamepads; pad++)
        {
            // Opposite directions held together cancel to 0. A diagonal gives (1, 1), whose length
            // is about 1.41, as nothing normalises it.
            float x = (Input.PadButtonState(pad, GamepadButton.DpadRight, previous) ? 1f : 0f) - (Input.PadButtonState(pad, GamepadButton.DpadLeft, previous) ? 1f : 0f);
            float y = (Input.PadButtonState(pad, GamepadButton.DpadUp, previous) ? 1f : 0f) - (Input.PadButtonState(pad, GamepadButton.DpadDown, previous) ? 1f : 0f);
            var v = new Vector2(x, y);
            if (v.LengthSquared() > best.LengthSquared())
            {
                best = v;
            }
        }

        return best;
    }
}
