namespace CrumpleZone.Engine.Input;

/// <summary>
/// One binding of an action: a control path such as "&lt;Keyboard&gt;/w", or a composite ("1DAxis",
/// "2DVector") whose parts follow it in the action's binding list, each named for its role
/// ("negative"/"positive", "up"/"down"/"left"/"right").
/// </summary>
public sealed class InputBinding
{
    private Control _control;

    internal InputBinding(Guid id, string path, string name, bool isComposite, bool isPartOfComposite)
    {
        Id = id;
        Path = path;
        Name = name;
        IsComposite = isComposite;
        IsPartOfComposite = isPartOfComposite;
        _control = isComposite ? Control.None : ControlPaths.Parse(path);
    }

    /// <summary>Stable across launches for the same action layout, so saved overrides find their binding again.</summary>
    public Guid Id { get; }

    /// <summary>The authored control path; for a composite, its kind ("1DAxis", "2DVector").</summary>
    public string Path { get; }

    /// <summary>The part name of a composite part; the composite's kind for the composite itself; empty otherwise.</summary>
    public string Name { get; }

    /// <summary>
    /// True for the head of a composite ("1DAxis", "2DVector"), which reads through the parts that follow
    /// it and cannot be overridden itself.
    /// </summary>
    public bool IsComposite { get; }

    /// <summary>
    /// True for a part ("negative", "up", ...) of the composite before it; parts are what rebinding and
    /// overrides change.
    /// </summary>
    public bool IsPartOfComposite { get; }

    /// <summary>The player's replacement path, or null. An empty override leaves the binding unbound.</summary>
    public string? OverridePath { get; private set; }

    /// <summary>The path in force: the override when there is one.</summary>
    public string EffectivePath => OverridePath ?? Path;

    internal Control Control => _control;

    internal bool SetOverride(string? path)
    {
        if (OverridePath == path)
        {
            return false;
        }

        OverridePath = path;
        _control = IsComposite ? Control.None : ControlPaths.Parse(EffectivePath);
        return true;
    }

    /// <summary>"part:path" for a composite part, else the path in use, for logs.</summary>
    public override string ToString() => IsPartOfComposite ? $"{Name}:{EffectivePath}" : EffectivePath;
}
