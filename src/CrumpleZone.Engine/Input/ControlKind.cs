namespace CrumpleZone.Engine.Input;

internal enum ControlKind
{
    None,
    Key,
    MouseButton,
    MouseDelta,
    MouseDeltaX,
    MouseDeltaY,
    MouseScroll,
    MouseScrollY,
    PadButton,
    PadAxis,

    /// <summary>One direction of a stick read as a button-like 0..1 value; Code is the axis, Sign the direction.</summary>
    PadAxisHalf,

    /// <summary>A whole stick as a vector; Code is its X axis, the Y axis follows it.</summary>
    PadStick,
    PadDpad,
}
