namespace CrumpleZone.Engine.Input;

/// <summary>
/// How <see cref="InputAction.GetBindingDisplayString(int, DisplayStringOptions, out string, out string)"/>
/// words a binding. With none set the text is what a player reads on the key cap or the pad
/// ("W", "Up Arrow", "A", "RT", "Left Stick X").
/// </summary>
[Flags]
public enum DisplayStringOptions
{
    /// <summary>Short names, the override in force, no device.</summary>
    None = 0,

    /// <summary>The device's own names of the controls ("Button South", "Right Trigger", "Left Stick/X").</summary>
    DontUseShortDisplayNames = 1,

    /// <summary>Puts the device in front ("Gamepad A", "Keyboard W").</summary>
    DontOmitDevice = 2,

    /// <summary>Describes the authored control even when the player has overridden it.</summary>
    IgnoreBindingOverrides = 4,
}
