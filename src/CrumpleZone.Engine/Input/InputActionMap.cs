namespace CrumpleZone.Engine.Input;

/// <summary>A named group of actions switched on and off together (for example "Vehicle" or "Menu").</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = new();

    internal InputActionMap(InputActionAsset? asset, string name)
    {
        Asset = asset;
        Name = name;
    }

    /// <summary>
    /// The map's name, unique in its asset (compared without regard to case) and part of every binding id
    /// below it.
    /// </summary>
    public string Name { get; }

    /// <summary>
    /// The asset that holds the map (maps are only made by <see cref="InputActionAsset.AddActionMap"/>).
    /// </summary>
    public InputActionAsset? Asset { get; }

    /// <summary>Actions in the order they were added.</summary>
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool Enabled
    {
        get
        {
            foreach (var a in _actions)
            {
                if (a.Enabled)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Adds an action; <paramref name="expectedControlType"/> is "Button", "Axis" or "Vector2".</summary>
    public InputAction AddAction(string name, string expectedControlType = "Button")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (FindAction(name) is not null)
        {
            throw new ArgumentException($"The map {Name} already has an action named {name}.", nameof(name));
        }

        var action = new InputAction(this, name, expectedControlType);
        _actions.Add(action);
        return action;
    }

    /// <summary>The action of that name (compared without regard to case), or null.</summary>
    public InputAction? FindAction(string name)
    {
        foreach (var a in _actions)
        {
            if (string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>
    /// Switches every action of the map on, then raises <see cref="InputActionChange.ActionMapEnabled"/>.
    /// </summary>
    public void Enable()
    {
        foreach (var a in _actions)
        {
            a.Enable();
        }

        InputSystem.Raise(this, InputActionChange.ActionMapEnabled);
    }

    /// <summary>
    /// Switches every action of the map off, then raises <see cref="InputActionChange.ActionMapDisabled"/>.
    /// </summary>
    public void Disable()
    {
        foreach (var a in _actions)
        {
            a.Disable();
        }

        InputSystem.Raise(this, InputActionChange.ActionMapDisabled);
    }

    /// <summary>The map name, for logs.</summary>
    public override string ToString() => Name;
}
