namespace CrumpleZone.Engine.Input;

/// <summary>A gamepad axis. Sticks read -1..1 with Y positive up; triggers read 0..1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
