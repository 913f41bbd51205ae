namespace CrumpleZone.Engine.Input;

/// <summary>Adds the parts of a composite binding just created with <see cref="InputAction.AddCompositeBinding"/>.</summary>
public sealed class CompositeBuilder
{
    private readonly InputAction _action;

    internal CompositeBuilder(InputAction action, int compositeIndex)
    {
        _action = action;
        CompositeIndex = compositeIndex;
    }

    /// <summary>Index of the composite binding in the action's binding list.</summary>
    public int CompositeIndex { get; }

    /// <summary>Adds a part: <paramref name="part"/> is its role ("negative", "up"...), <paramref name="path"/> its control.</summary>
    public CompositeBuilder With(string part, string path)
    {
        _action.AddPart(part, path);
        return this;
    }
}
