using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Content;

/// <summary>
/// The driving actions and their default keyboard and gamepad bindings. Keyboard steering is a
/// pair of composites (A/D and the arrows) so each key can be rebound on its own.
/// </summary>
public static class KitInputActions
{
    /// <summary>Name of the action map every driving action is in.</summary>
    public const string MapName = "Vehicle";

    /// <summary>
    /// A new input-action asset holding <see cref="CreateActions"/>; the resources make it on first load.
    /// </summary>
    public static Zelvo_InputActions CreateAsset()
    {
        var asset = DataAsset.Create<Zelvo_InputActions>();
        asset.inputActions = CreateActions();
        return asset;
    }

    /// <summary>
    /// The driving actions of the "Vehicle" map with their default keyboard and gamepad bindings.
    /// </summary>
    public static InputActionAsset CreateActions()
    {
        var asset = new InputActionAsset("Zelvo_InputActions");
        var map = asset.AddActionMap(MapName);

        // An Axis carries a value, so a half-pulled trigger gives part throttle, while a key is
        // only up or down.
        map.AddAction("Throttle", "Axis").AddBinding("<Keyboard>/w").AddBinding("<Keyboard>/upArrow").AddBinding("<Gamepad>/rightTrigger");
        map.AddAction("Brake", "Axis").AddBinding("<Keyboard>/s").AddBinding("<Keyboard>/downArrow").AddBinding("<Gamepad>/leftTrigger");

        var steer = map.AddAction("Steer", "Axis");
        // A pulls towards the negative end and D towards the positive, matching the sign of the
        // stick's x, so left is negative from every source.
        steer.AddCompositeBinding("1DAxis").With("negative", "<Keyboard>/a").With("positive", "<Keyboard>/d");
        steer.AddCompositeBinding("1DAxis").With("negative", "<Keyboard>/leftArrow").With("positive", "<Keyboard>/rightArrow");
        steer.AddBinding("<Gamepad>/leftStick/x");

        // No key or pad control serves two actions in this map; a new default should avoid those
        // already taken.
        map.AddAction("Handbrake", "Button").AddBinding("<Keyboard>/space").AddBinding("<Gamepad>/buttonSouth");
        map.AddAction("Clutch", "Button").AddBinding("<Keyboard>/leftCtrl").AddBinding("<Gamepad>/leftStickPress");
        map.AddAction("Boost", "Button").AddBinding("<Keyboard>/leftShift").AddBinding("<Gamepad>/buttonWest");
        map.AddAction("StartStopEngine", "Button").AddBinding("<Keyboard>/i").AddBinding("<Gamepad>/select");
        map.AddAction("GearShiftUp", "Button").AddBinding("<Keyboard>/e").AddBinding("<Gamepad>/rightShoulder");
        map.AddAction("GearShiftDown", "Button").AddBinding("<Keyboard>/q").AddBinding("<Gamepad>/leftShoulder");
        map.AddAction("LowBeamHeadlights", "Button").AddBinding("<Keyboard>/l").AddBinding("<Gamepad>/dpad/up");
        map.AddAction("HighBeamHeadlights", "Button").AddBinding("<Keyboard>/k").AddBinding("<Gamepad>/dpad/down");
        map.AddAction("IndicatorLeft", "Button").AddBinding("<Keyboard>/z").AddBinding("<Gamepad>/dpad/left");
        map.AddAction("IndicatorRight", "Button").AddBinding("<Keyboard>/x").AddBinding("<Gamepad>/dpad/right");
        map.AddAction("Hazard", "Button").AddBinding("<Keyboard>/h").AddBinding("<Gamepad>/rightStickPress");
        map.AddAction("ChangeCamera", "Button").AddBinding("<Keyboard>/c").AddBinding("<Gamepad>/buttonNorth");
        // Mouse delta is movement since the last update, but the stick reports a held deflection,
        // so the two need different scaling over time.
        map.AddAction("Look", "Vector2").AddBinding("<Mouse>/delta").AddBinding("<Gamepad>/rightStick");
        map.AddAction("ResetVehicle", "Button").AddBinding("<Keyboard>/t").AddBinding("<Gamepad>/buttonEast");
        return asset;
    }
}
