namespace CrumpleZone.Engine.Input;

/// <summary>What changed, as told by <see cref="InputSystem.OnActionChange"/>.</summary>
public enum InputActionChange
{
    /// <summary>An action was switched on; the sender is the action.</summary>
    ActionEnabled,
    /// <summary>An action was switched off; the sender is the action.</summary>
    ActionDisabled,
    /// <summary>
    /// A whole map was switched on; the sender is the map. Its actions raise their own changes too.
    /// </summary>
    ActionMapEnabled,
    /// <summary>A whole map was switched off; the sender is the map.</summary>
    ActionMapDisabled,

    /// <summary>Binding overrides changed: rebuild anything that shows or caches the bound controls.</summary>
    BoundControlsChanged,
}
