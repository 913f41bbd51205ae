namespace CrumpleZone.Engine.UI;

/// <summary>
/// A control that takes Left and Right itself while it has the keyboard or pad focus, as a slider
/// or a dropdown does (a carousel of cars, a stepper), instead of the focus moving sideways.
/// </summary>
public interface IAdjustHandler
{
    /// <summary>
    /// Called on the main thread during navigation with -1 for left and 1 for right; true when the
    /// control used the step, false to let the focus move on.
    /// </summary>
    bool OnAdjust(int direction);
}
