using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.Input;

/// <summary>
/// Waits for the player to actuate a control and makes it the override of one binding. Once
/// started it looks at each frame's input (from <see cref="Input.EndFeed"/>): the first key, mouse
/// button, gamepad button, trigger or stick pushed past half way that fits the expected control type
/// wins. Escape cancels unless <see cref="WithCancelingThrough"/> names another control. Mouse
/// movement and the wheel never bind.
/// </summary>
public sealed class RebindingOperation : IDisposable
{
    private const float Threshold = 0.5f;

    private readonly List<string> _excluded = new();
    private Action<RebindingOperation>? _onComplete;
    private Action<RebindingOperation>? _onCancel;
    private string _cancelPath = "<Keyboard>/escape";

    internal RebindingOperation(InputAction action, int bindingIndex, string expectedControlType)
    {
        Action = action;
        BindingIndex = bindingIndex;
        ExpectedControlType = expectedControlType;
    }

    /// <summary>The action whose binding gets the chosen control.</summary>
    public InputAction Action { get; }

    /// <summary>
    /// Index into <see cref="InputAction.Bindings"/> of the binding that gets overridden (never a composite
    /// itself).
    /// </summary>
    public int BindingIndex { get; }

    /// <summary>"Button", "Axis", "Vector2", or empty for any control.</summary>
    public string ExpectedControlType { get; private set; }

    /// <summary>True from <see cref="Start"/> on, also after it completed or was cancelled.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>
    /// True once a control was chosen and applied as the override; the operation then no longer listens.
    /// </summary>
    public bool IsCompleted { get; private set; }

    /// <summary>
    /// True once it stopped without binding (Escape, <see cref="Cancel"/> or <see cref="Dispose"/>).
    /// </summary>
    public bool IsCanceled { get; private set; }

    /// <summary>The path the player chose, once completed.</summary>
    public string? SelectedPath { get; private set; }

    /// <summary>
    /// Narrows which controls may be chosen ("Button", "Axis", "Vector2"; empty for any). Set before <see
    /// cref="Start"/>.
    /// </summary>
    public RebindingOperation WithExpectedControlType(string controlType)
    {
        ExpectedControlType = controlType ?? "";
        return this;
    }

    /// <summary>The control that cancels instead of binding; empty for none.</summary>
    public RebindingOperation WithCancelingThrough(string path)
    {
        _cancelPath = path ?? "";
        return this;
    }

    /// <summary>Ignores controls whose path starts with this ("&lt;Mouse&gt;" ignores the whole mouse).</summary>
    public RebindingOperation WithControlsExcluding(string pathPrefix)
    {
        _excluded.Add(pathPrefix);
        return this;
    }

    /// <summary>
    /// Runs once on the main thread, inside <see cref="Input.EndFeed"/>, after the override has been
    /// applied. An exception from it is logged, not thrown.
    /// </summary>
    public RebindingOperation OnComplete(Action<RebindingOperation> callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>
    /// Runs once when the operation stops without binding. An exception from it is logged, not thrown.
    /// </summary>
    public RebindingOperation OnCancel(Action<RebindingOperation> callback)
    {
        _onCancel = callback;
        return this;
    }

    /// <summary>
    /// Starts listening from the next <see cref="Input.EndFeed"/> on; a control already held when it starts
    /// has to be pressed again. Calling it while listening does nothing; after it ended it starts over.
    /// </summary>
    public RebindingOperation Start()
    {
        if (IsStarted && !IsCompleted && !IsCanceled)
        {
            return this;
        }

        IsStarted = true;
        IsCompleted = false;
        IsCanceled = false;
        SelectedPath = null;
        InputSystem.Started(this);
        return this;
    }

    /// <summary>Stops waiting without binding; the cancel callback runs if it was waiting.</summary>
    public void Cancel()
    {
        if (!IsStarted || IsCompleted || IsCanceled)
        {
            return;
        }

        IsCanceled = true;
        InputSystem.Stopped(this);
        Notify(_onCancel);
    }

    /// <summary>Stops waiting (as <see cref="Cancel"/>) and lets go of the callbacks.</summary>
    public void Dispose()
    {
        Cancel();
        _onComplete = null;
        _onCancel = null;
    }

    internal void Poll()
    {
        if (_cancelPath.Length > 0)
        {
            var cancel = ControlPaths.Parse(_cancelPath);
            if (cancel.Kind != ControlKind.None && cancel.ReadFloat(false) >= Threshold && cancel.ReadFloat(true) < Threshold)
            {
                Cancel();
                return;
            }
        }

        string? path = FindActuated();
        if (path is null)
        {
            return;
        }

        SelectedPath = path;
        IsCompleted = true;
        InputSystem.Stopped(this);
        Action.ApplyBindingOverride(BindingIndex, path);
        Notify(_onComplete);
    }

    private void Notify(Action<RebindingOperation>? callback)
    {
        try
        {
            callback?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"A rebinding callback of {Action.FullName} failed: {e}");
        }
    }

    private enum Wanted
    {
        Any,
        Button,
        Axis,
        Vector,
    }

    private Wanted Mode()
    {
        if (string.Equals(ExpectedControlType, "Button", StringComparison.OrdinalIgnoreCase))
        {
            return Wanted.Button;
        }

        if (string.Equals(ExpectedControlType, "Vector2", StringComparison.OrdinalIgnoreCase))
        {
            return Wanted.Vector;
        }

        return string.Equals(ExpectedControlType, "Axis", StringComparison.OrdinalIgnoreCase) ? Wanted.Axis : Wanted.Any;
    }

    private bool Allowed(string path)
    {
        foreach (var prefix in _excluded)
        {
            if (path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return !string.Equals(path, _cancelPath, StringComparison.OrdinalIgnoreCase);
    }

    private string? FindActuated()
    {
        var mode = Mode();
        if (mode != Wanted.Vector)
        {
            for (var key = Key.None + 1; key <= Key.Backquote; key++)
            {
                if (Input.GetKeyDown(key) && Pick(ControlPaths.ForKey(key)) is { } k)
                {
                    return k;
                }
            }

            for (int b = 0; b < Input.MouseButtonCount; b++)
            {
                if (Input.GetMouseButtonDown(b) && Pick(ControlPaths.ForMouseButton(b)) is { } m)
                {
                    return m;
                }
            }

            for (var button = GamepadButton.South; button <= GamepadButton.DpadRight; button++)
            {
                for (int pad = 0; pad < Input.MaxGamepads; pad++)
                {
                    if (Input.GetGamepadButtonDown(pad, button) && Pick(ControlPaths.ForPadButton(button)) is { } g)
                    {
                        return g;
                    }
                }
            }
        }

        for (var axis = GamepadAxis.LeftStickX; axis <= GamepadAxis.RightTrigger; axis++)
        {
            bool trigger = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
            for (int pad = 0; pad < Input.MaxGamepads; pad++)
            {
                float now = Input.AxisState(pad, axis, false);
                float before = Input.AxisState(pad, axis, true);
                if (MathF.Abs(now) < Threshold || MathF.Abs(before) >= Threshold)
                {
                    continue;
                }

                string? path;
                if (trigger)
                {
                    path = mode == Wanted.Vector ? null : ControlPaths.ForPadAxis(axis);
                }
                else
                {
                    // A stick pushed for a button binds one direction of it; for a vector, the whole stick.
                    var xAxis = axis is GamepadAxis.LeftStickX or GamepadAxis.LeftStickY ? GamepadAxis.LeftStickX : GamepadAxis.RightStickX;
                    path = mode switch
                    {
                        Wanted.Button => ControlPaths.ForStickDirection(axis, now > 0f ? 1 : -1),
                        Wanted.Vector => ControlPaths.ForStick(xAxis),
                        _ => ControlPaths.ForPadAxis(axis),
                    };
                }

                if (path is not null && Pick(path) is { } chosen)
                {
                    return chosen;
                }
            }
        }

        if (mode == Wanted.Vector)
        {
            for (int pad = 0; pad < Input.MaxGamepads; pad++)
            {
                for (var d = GamepadButton.DpadUp; d <= GamepadButton.DpadRight; d++)
                {
                    if (Input.GetGamepadButtonDown(pad, d) && Pick("<Gamepad>/dpad") is { } dpad)
                    {
                        return dpad;
                    }
                }
            }
        }

        return null;
    }

    private string? Pick(string path) => Allowed(path) ? path : null;
}
