using System.Diagnostics.CodeAnalysis;
using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>
/// One binding of one driving action on the options screen: shows the action's name and the
/// binding's key or button, lets the player pick a new one (the next input becomes the binding,
/// a composite such as A/D is asked part by part) and puts the default back. A key or button the
/// player picks that another action of the same map already has moves over: the other binding is
/// left without it and <see cref="bindingMovedEvent"/> says which action it left. Every enabled
/// control follows binding changes made anywhere, so two rows of the same action never disagree.
/// </summary>
public sealed class Zelvo_UI_RebindInput : Zelvo_UIComponent
{
    /// <summary>The action whose binding the row shows; set it through <see cref="actionReference"/>.</summary>
    public InputAction? m_Action;

    /// <summary>Id of the binding within the action; set it through <see cref="bindingId"/>.</summary>
    public string m_BindingId = "";

    /// <summary>How the binding's text is written; set it through <see cref="displayStringOptions"/>.</summary>
    public DisplayStringOptions m_DisplayStringOptions;

    /// <summary>Shows the action's name.</summary>
    public Label? m_ActionLabel;

    /// <summary>Shows the binding's key or button.</summary>
    public Label? m_BindingText;

    /// <summary>The overlay shown while the row waits for the new input.</summary>
    public SceneObject? m_RebindOverlay;

    /// <summary>The prompt on the overlay ("Press a key...", or the part of a composite asked for).</summary>
    public Label? m_RebindText;

    /// <summary>Raised after each refresh of the binding's text.</summary>
    public UpdateBindingUIEvent? m_UpdateBindingUIEvent;

    /// <summary>Raised when a rebind starts.</summary>
    public InteractiveRebindEvent? m_RebindStartEvent;

    /// <summary>Raised when a rebind stops, done or cancelled.</summary>
    public InteractiveRebindEvent? m_RebindStopEvent;

    /// <summary>
    /// What the player calls the binding's action ("Steer right"): the prompt starts with it and a
    /// moved binding's notice names it. Empty keeps the prompt's own prefix (the part's name for a
    /// part of a composite).
    /// </summary>
    public string m_ActionDisplayName = "";

    /// <summary>Raised when the new binding took a key or button from another action, with the sentence saying so.</summary>
    public BindingMovedEvent? m_BindingMovedEvent;

    /// <summary>
    /// Set just before an operation starts and cleared by CleanUp or OnDisabled, so a value here
    /// means this control still has an operation to cancel or dispose.
    /// </summary>
    private RebindingOperation? m_RebindOperation;

    private static List<Zelvo_UI_RebindInput>? s_RebindActionUIs;

    /// <summary>Every enabled control in the order they were enabled; none while no control is enabled.</summary>
    public static IReadOnlyList<Zelvo_UI_RebindInput>? EnabledControls => s_RebindActionUIs;

    /// <summary>The action the row shows; setting it refreshes the name and the binding.</summary>
    public InputAction? actionReference
    {
        get => m_Action;
        set
        {
            m_Action = value;
            UpdateActionLabel();
            UpdateBindingDisplay();
        }
    }

    /// <summary>Id of the binding the row shows; setting it refreshes the binding's text.</summary>
    public string bindingId
    {
        get => m_BindingId;
        set
        {
            m_BindingId = value;
            UpdateBindingDisplay();
        }
    }

    /// <summary>How the binding's text is written; setting it refreshes the text.</summary>
    public DisplayStringOptions displayStringOptions
    {
        get => m_DisplayStringOptions;
        set
        {
            m_DisplayStringOptions = value;
            UpdateBindingDisplay();
        }
    }

    /// <summary>Shows the action's name; setting it writes the name at once.</summary>
    public Label? actionLabel
    {
        get => m_ActionLabel;
        set
        {
            m_ActionLabel = value;
            UpdateActionLabel();
        }
    }

    /// <summary>Shows the binding's text; setting it writes the text at once.</summary>
    public Label? bindingText
    {
        get => m_BindingText;
        set
        {
            m_BindingText = value;
            UpdateBindingDisplay();
        }
    }

    /// <summary>The prompt on the overlay while the row waits for input.</summary>
    public Label? rebindPrompt
    {
        get => m_RebindText;
        set => m_RebindText = value;
    }

    /// <summary>The overlay shown while the row waits for input.</summary>
    public SceneObject? rebindOverlay
    {
        get => m_RebindOverlay;
        set => m_RebindOverlay = value;
    }

    /// <summary>Raised after each refresh of the binding's text; made on first use.</summary>
    public UpdateBindingUIEvent updateBindingUIEvent => m_UpdateBindingUIEvent ??= new UpdateBindingUIEvent();

    /// <summary>Raised when a rebind starts; made on first use.</summary>
    public InteractiveRebindEvent startRebindEvent => m_RebindStartEvent ??= new InteractiveRebindEvent();

    /// <summary>Raised when a rebind stops; made on first use.</summary>
    public InteractiveRebindEvent stopRebindEvent => m_RebindStopEvent ??= new InteractiveRebindEvent();

    /// <summary>The rebind under way, or none.</summary>
    public RebindingOperation? ongoingRebind => m_RebindOperation;

    /// <summary>What the player calls the binding's action; see <see cref="m_ActionDisplayName"/>.</summary>
    public string actionDisplayName
    {
        get => m_ActionDisplayName;
        set => m_ActionDisplayName = value ?? "";
    }

    /// <summary>Raised when the new binding took its key or button from another action; made on first use.</summary>
    public BindingMovedEvent bindingMovedEvent => m_BindingMovedEvent ??= new BindingMovedEvent();

    /// <summary>Finds the action and the index of the binding <see cref="m_BindingId"/> names in its list.</summary>
    public bool ResolveActionAndBinding([NotNullWhen(true)] out InputAction? action, out int bindingIndex)
    {
        bindingIndex = -1;
        action = m_Action;
        if (action is null)
        {
            return false;
        }

        if (string.IsNullOrEmpty(m_BindingId))
        {
            return false;
        }

        if (Guid.TryParse(m_BindingId, out var id))
        {
            var bindings = action.Bindings;
            for (int i = 0; i < bindings.Count; i++)
            {
                if (bindings[i].Id == id)
                {
                    bindingIndex = i;
                    return true;
                }
            }
        }

        // Text that is no identifier at all names no binding either.
        Log.Error($"Cannot find binding with ID '{(Guid.TryParse(m_BindingId, out var shown) ? shown.ToString() : m_BindingId)}' on '{action}'", this);
        return false;
    }

    /// <summary>Shows the binding's current key or button and tells the listeners.</summary>
    public void UpdateBindingDisplay()
    {
        // These defaults stay when there is no action or no binding matches: the label is then
        // emptied, and listeners still get a call, with an empty text and null for layout and
        // path.
        string displayString = "";
        string? deviceLayoutName = null;
        string? controlPath = null;

        var action = m_Action;
        if (action is not null)
        {
            var bindings = action.Bindings;
            for (int i = 0; i < bindings.Count; i++)
            {
                // This match is on text, so m_BindingId has to be spelled as Guid.ToString writes
                // it, in lower case with hyphens.
                if (string.Equals(bindings[i].Id.ToString(), m_BindingId, StringComparison.Ordinal))
                {
                    displayString = action.GetBindingDisplayString(i, m_DisplayStringOptions, out string layout, out string path);
                    deviceLayoutName = layout;
                    controlPath = path;
                    break;
                }
            }
        }

        if (m_BindingText is not null)
        {
            m_BindingText.Text = displayString;
        }

        m_UpdateBindingUIEvent?.Invoke(this, displayString, deviceLayoutName, controlPath);
    }

    /// <summary>Removes the player's override of the binding, of every part for a composite.</summary>
    public void ResetToDefault()
    {
        if (!ResolveActionAndBinding(out var action, out int bindingIndex))
        {
            return;
        }

        var bindings = action.Bindings;
        if (bindings[bindingIndex].IsComposite)
        {
            for (int i = bindingIndex + 1; i < bindings.Count && bindings[i].IsPartOfComposite; i++)
            {
                action.RemoveBindingOverride(i);
            }
        }
        else
        {
            action.RemoveBindingOverride(bindingIndex);
        }

        UpdateBindingDisplay();
    }

    /// <summary>The row's button: waits for the next input and makes it the binding.</summary>
    public void StartInteractiveRebind()
    {
        if (!ResolveActionAndBinding(out var action, out int bindingIndex))
        {
            return;
        }

        var bindings = action.Bindings;
        if (bindings[bindingIndex].IsComposite)
        {
            int firstPart = bindingIndex + 1;
            if (firstPart < bindings.Count && bindings[firstPart].IsPartOfComposite)
            {
                PerformInteractiveRebind(action, firstPart, allCompositeParts: true);
            }
        }
        else
        {
            PerformInteractiveRebind(action, bindingIndex, allCompositeParts: false);
        }
    }

    private void PerformInteractiveRebind(InputAction action, int bindingIndex, bool allCompositeParts)
    {
        m_RebindOperation?.Cancel();
        action.Disable();

        var operation = action.PerformInteractiveRebinding(bindingIndex);
        operation.OnCancel(op =>
        {
            action.Enable();
            m_RebindStopEvent?.Invoke(this, op);
            m_RebindOverlay?.SetActive(false);
            UpdateBindingDisplay();
            CleanUp(op);
        });
        operation.OnComplete(op =>
        {
            action.Enable();
            m_RebindOverlay?.SetActive(false);
            m_RebindStopEvent?.Invoke(this, op);
            MoveFromOtherActions(action, bindingIndex);
            UpdateBindingDisplay();
            CleanUp(op);

            if (allCompositeParts)
            {
                int next = bindingIndex + 1;
                if (next < action.Bindings.Count && action.Bindings[next].IsPartOfComposite)
                {
                    PerformInteractiveRebind(action, next, true);
                }
            }
        });
        m_RebindOperation = operation;

        var binding = action.Bindings[bindingIndex];
        string partName = m_ActionDisplayName.Length > 0
            ? m_ActionDisplayName + ": "
            : binding.IsPartOfComposite ? "Binding '" + binding.Name + "'. " : "";

        m_RebindOverlay?.SetActive(true);
        if (m_RebindText is not null)
        {
            string expected = operation.ExpectedControlType;
            m_RebindText.Text = string.IsNullOrEmpty(expected)
                ? partName + "Waiting for input..."
                : partName + "Waiting for " + expected + " input...";
        }

        if (m_RebindOverlay is null && m_RebindText is null && m_RebindStartEvent is null && m_BindingText is not null)
        {
            m_BindingText.Text = "<Waiting...>";
        }

        m_RebindStartEvent?.Invoke(this, operation);
        operation.Start();
    }

    /// <summary>
    /// Takes the key or button just bound to binding <paramref name="bindingIndex"/> of
    /// <paramref name="action"/> off every other action of its map that had it (and off the
    /// other parts of its own composite), so one press never does two things; says which.
    /// </summary>
    private void MoveFromOtherActions(InputAction action, int bindingIndex)
    {
        var bound = action.Bindings[bindingIndex];
        string path = bound.EffectivePath;
        if (path.Length == 0)
        {
            return;
        }

        var actions = action.Map?.Actions ?? [action];
        foreach (var other in actions)
        {
            var bindings = other.Bindings;
            for (int i = 0; i < bindings.Count; i++)
            {
                var binding = bindings[i];
                bool self = other == action && (i == bindingIndex || (!bound.IsPartOfComposite && !binding.IsPartOfComposite) || (binding.IsPartOfComposite && binding.Name == bound.Name));
                if (self || binding.IsComposite || !string.Equals(binding.EffectivePath, path, StringComparison.OrdinalIgnoreCase))
                {
                    continue;
                }

                string key = action.GetBindingDisplayString(bindingIndex);
                string left = NameOf(other, binding);
                other.ApplyBindingOverride(i, "");
                string sentence = key + " moved from " + left + " to " + NameOf(action, bound) + ".";
                Log.Info("Rebind: " + sentence, this);
                m_BindingMovedEvent?.Invoke(this, sentence);
            }
        }
    }

    // The name the options screen gives a binding's action, else the action's own (with its part).
    private static string NameOf(InputAction action, InputBinding binding)
    {
        string id = binding.Id.ToString();
        var controls = s_RebindActionUIs;
        for (int i = 0; controls is not null && i < controls.Count; i++)
        {
            var control = controls[i];
            if (control.m_Action == action && control.m_BindingId == id && control.m_ActionDisplayName.Length > 0)
            {
                return control.m_ActionDisplayName;
            }
        }

        return binding.IsPartOfComposite ? action.Name + " " + binding.Name : action.Name;
    }

    private void CleanUp(RebindingOperation op)
    {
        op.Dispose();
        // The field is cleared only if it still holds this operation, so a callback of an older
        // one cannot drop a newer one.
        if (m_RebindOperation == op)
        {
            m_RebindOperation = null;
        }
    }

    private void UpdateActionLabel()
    {
        if (m_ActionLabel is not null)
        {
            m_ActionLabel.Text = m_Action is null ? "" : m_Action.Name;
        }
    }

    /// <summary>Joins the enabled rows, which follow binding changes made anywhere.</summary>
    protected override void OnEnabled()
    {
        s_RebindActionUIs ??= new List<Zelvo_UI_RebindInput>();
        s_RebindActionUIs.Add(this);
        // Only the first control subscribes. The handler is static and walks the whole list, so a
        // subscription per control would refresh every row several times for one change.
        if (s_RebindActionUIs.Count == 1)
        {
            InputSystem.OnActionChange += OnActionChange;
        }
    }

    /// <summary>Cancels a rebind under way and leaves the enabled rows.</summary>
    protected override void OnDisabled()
    {
        // The field is emptied before Dispose, so the control no longer refers to an operation
        // that is being disposed.
        var operation = m_RebindOperation;
        m_RebindOperation = null;
        operation?.Dispose();

        if (s_RebindActionUIs is null)
        {
            return;
        }

        s_RebindActionUIs.Remove(this);
        if (s_RebindActionUIs.Count == 0)
        {
            // Dropping the list along with the subscription lets the next OnEnabled create a new
            // one, count 1 again and subscribe again.
            s_RebindActionUIs = null;
            InputSystem.OnActionChange -= OnActionChange;
        }
    }

    private static void OnActionChange(object obj, InputActionChange change)
    {
        if (change != InputActionChange.BoundControlsChanged)
        {
            return;
        }

        // The change may be reported for an action, a map or a whole asset. Each line takes the
        // owner of the level before it, or else the object itself: for a map, action stays null,
        // actionMap is the map and actionAsset is the asset it belongs to.
        var action = obj as InputAction;
        var actionMap = action?.Map ?? obj as InputActionMap;
        var actionAsset = actionMap?.Asset ?? obj as InputActionAsset;

        var controls = s_RebindActionUIs;
        for (int i = 0; controls is not null && i < controls.Count; i++)
        {
            var component = controls[i];
            var referencedAction = component.m_Action;
            if (referencedAction is null)
            {
                continue;
            }

            // The last test is the widest: a change to one action also refreshes the rows of other
            // actions in the same asset.
            if (referencedAction == action
                || referencedAction.Map == actionMap
                || referencedAction.Map?.Asset == actionAsset)
            {
                component.UpdateBindingDisplay();
            }

            // The refresh runs listeners that may disable controls. The list is read again because
            // it becomes null once the last control is gone, which ends the loop, and an index is
            // used because a foreach would throw when the list changes.
            controls = s_RebindActionUIs;
        }
    }

    /// <summary>Raised after every display refresh with the control, the text, the device layout and the control path.</summary>
    public sealed class UpdateBindingUIEvent
    {
        private readonly List<Action<Zelvo_UI_RebindInput, string, string?, string?>> _listeners = new();

        /// <summary>Adds a listener, called after each refresh.</summary>
        public void AddListener(Action<Zelvo_UI_RebindInput, string, string?, string?> listener) => _listeners.Add(listener);

        /// <summary>Removes a listener.</summary>
        public void RemoveListener(Action<Zelvo_UI_RebindInput, string, string?, string?> listener) => _listeners.Remove(listener);

        /// <summary>Calls every listener in turn; one that throws is logged and the others still run.</summary>
        public void Invoke(Zelvo_UI_RebindInput control, string displayString, string? deviceLayoutName, string? controlPath)
        {
            // The copy lets a listener add or remove listeners while the event is being raised;
            // such a change counts from the next raise.
            foreach (var listener in _listeners.ToArray())
            {
                try
                {
                    listener(control, displayString, deviceLayoutName, controlPath);
                }
                catch (Exception e)
                {
                    Log.Error("A binding display listener of " + control.SceneObject.Name + " failed: " + e, control);
                }
            }
        }
    }

    /// <summary>Raised when a new binding took its key or button from another action, with the control and the sentence saying so.</summary>
    public sealed class BindingMovedEvent
    {
        private readonly List<Action<Zelvo_UI_RebindInput, string>> _listeners = new();

        /// <summary>Adds a listener, called for each binding moved.</summary>
        public void AddListener(Action<Zelvo_UI_RebindInput, string> listener) => _listeners.Add(listener);

        /// <summary>Removes a listener.</summary>
        public void RemoveListener(Action<Zelvo_UI_RebindInput, string> listener) => _listeners.Remove(listener);

        /// <summary>Calls every listener in turn; one that throws is logged and the others still run.</summary>
        public void Invoke(Zelvo_UI_RebindInput control, string sentence)
        {
            foreach (var listener in _listeners.ToArray())
            {
                try
                {
                    listener(control, sentence);
                }
                catch (Exception e)
                {
                    Log.Error("A binding-moved listener of " + control.SceneObject.Name + " failed: " + e, control);
                }
            }
        }
    }

    /// <summary>Raised when a rebind starts or stops, with the control and the rebinding operation.</summary>
    public sealed class InteractiveRebindEvent
    {
        private readonly List<Action<Zelvo_UI_RebindInput, RebindingOperation>> _listeners = new();

        /// <summary>Adds a listener, called on each start or stop.</summary>
        public void AddListener(Action<Zelvo_UI_RebindInput, RebindingOperation> listener) => _listeners.Add(listener);

        /// <summary>Removes a listener.</summary>
        public void RemoveListener(Action<Zelvo_UI_RebindInput, RebindingOperation> listener) => _listeners.Remove(listener);

        /// <summary>Calls every listener in turn; one that throws is logged and the others still run.</summary>
        public void Invoke(Zelvo_UI_RebindInput control, RebindingOperation operation)
        {
            foreach (var listener in _listeners.ToArray())
            {
                try
                {
                    listener(control, operation);
                }
                catch (Exception e)
                {
                    Log.Error("A rebind listener of " + control.SceneObject.Name + " failed: " + e, control);
                }
            }
        }
    }
}
