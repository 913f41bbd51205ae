namespace CrumpleZone.Engine.Input;

/// <summary>What changed, as told by <see cref="InputSystem.OnActionChange"/>.</summary>
public enum InputActionChange
{
    ActionEnabled,
    ActionDisabled,
    ActionMapEnabled,
    ActionMapDisabled,

    /// <summary>Binding overrides changed: rebuild anything that shows or caches the bound controls.</summary>
    BoundControlsChanged,
}
