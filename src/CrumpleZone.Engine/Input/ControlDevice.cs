/*
 * Device families whose member names also form binding path prefixes and layout names.
 */
namespace CrumpleZone.Engine.Input;

internal enum ControlDevice
{
    None,
    Keyboard,
    Mouse,
    Gamepad,
}
