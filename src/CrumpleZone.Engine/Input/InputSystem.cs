namespace CrumpleZone.Engine.Input;

/// <summary>
/// The action layer's frame step and notifications. <see cref="Input.EndFeed"/> calls
/// <see cref="Update"/>, so a host that feeds <see cref="Input"/> needs nothing more.
/// </summary>
public static class InputSystem
{
    private static readonly List<RebindingOperation> Rebinding = new();
    private static readonly List<InputAction> EnabledActions = new();
    private static readonly List<RebindingOperation> RebindScratch = new();
    private static readonly List<InputAction> ActionScratch = new();

    /// <summary>An action or map was switched on or off, or binding overrides changed. The sender is the action, map or asset.</summary>
    public static event Action<object, InputActionChange>? OnActionChange;

    /// <summary>True while an interactive rebinding waits for the player.</summary>
    public static bool IsRebinding => Rebinding.Count > 0;

    /// <summary>
    /// True for the whole frame when a rebinding was waiting as this frame's input came in: the key it
    /// took, or the Escape that cancelled it, belongs to the rebinding, so menus should not act on it too.
    /// Set by <see cref="Update"/>.
    /// </summary>
    public static bool RebindingThisFrame { get; private set; }

    /// <summary>Lets waiting rebinding operations take the control just actuated, then raises action press and release events.</summary>
    public static void Update()
    {
        RebindingThisFrame = Rebinding.Count > 0;
        if (Rebinding.Count > 0)
        {
            RebindScratch.Clear();
            RebindScratch.AddRange(Rebinding);
            foreach (var op in RebindScratch)
            {
                op.Poll();
            }
        }

        if (EnabledActions.Count > 0)
        {
            ActionScratch.Clear();
            ActionScratch.AddRange(EnabledActions);
            foreach (var action in ActionScratch)
            {
                if (action.Enabled)
                {
                    action.RaiseEdges();
                }
            }
        }
    }

    internal static void Raise(object sender, InputActionChange change) => OnActionChange?.Invoke(sender, change);

    internal static void ActionEnabled(InputAction action) => EnabledActions.Add(action);

    internal static void ActionDisabled(InputAction action) => EnabledActions.Remove(action);

    internal static void Started(RebindingOperation op)
    {
        if (!Rebinding.Contains(op))
        {
            Rebinding.Add(op);
        }
    }

    internal static void Stopped(RebindingOperation op) => Rebinding.Remove(op);

    internal static void CancelAllRebinding()
    {
        while (Rebinding.Count > 0)
        {
            Rebinding[^1].Cancel();
        }
    }

    // For tests: no rebinding waits and no action of an earlier test's assets is read any more.
    internal static void Reset()
    {
        CancelAllRebinding();
        while (EnabledActions.Count > 0)
        {
            EnabledActions[^1].Disable();
        }

        RebindingThisFrame = false;
    }
}
