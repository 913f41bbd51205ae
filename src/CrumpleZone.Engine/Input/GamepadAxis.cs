namespace CrumpleZone.Engine.Input;

/// <summary>A gamepad axis. Sticks read -1..1 with Y positive up; triggers read 0..1.</summary>
public enum GamepadAxis
{
    /// <summary>Left stick, -1 full left to 1 full right.</summary>
    LeftStickX,
    /// <summary>Left stick, -1 full down to 1 full up.</summary>
    LeftStickY,
    /// <summary>Right stick, -1 full left to 1 full right.</summary>
    RightStickX,
    /// <summary>Right stick, -1 full down to 1 full up.</summary>
    RightStickY,
    /// <summary>Left analogue trigger, 0 released to 1 fully pulled.</summary>
    LeftTrigger,
    /// <summary>Right analogue trigger, 0 released to 1 fully pulled.</summary>
    RightTrigger,
}
