namespace CrumpleZone.Engine.Input;

/// <summary>A gamepad button by position (South is A on most pads, Cross on others).</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button (A on most pads, Cross on others).</summary>
    South,
    /// <summary>The right face button (B, Circle).</summary>
    East,
    /// <summary>The left face button (X, Square).</summary>
    West,
    /// <summary>The top face button (Y, Triangle).</summary>
    North,
    /// <summary>The upper left shoulder button (not the analogue trigger, which is an axis).</summary>
    LeftShoulder,
    /// <summary>The upper right shoulder button.</summary>
    RightShoulder,
    /// <summary>The right one of the two small middle buttons (Start, Menu, Options).</summary>
    Start,
    /// <summary>The left one of the two small middle buttons (Back, View, Share).</summary>
    Select,
    /// <summary>Pressing the left stick down.</summary>
    LeftStickPress,
    /// <summary>Pressing the right stick down.</summary>
    RightStickPress,
    /// <summary>Up on the directional pad.</summary>
    DpadUp,
    /// <summary>Down on the directional pad.</summary>
    DpadDown,
    /// <summary>Left on the directional pad.</summary>
    DpadLeft,
    /// <summary>Right on the directional pad.</summary>
    DpadRight,
}
