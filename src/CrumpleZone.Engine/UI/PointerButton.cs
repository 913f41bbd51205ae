namespace CrumpleZone.Engine.UI;

/// <summary>A mouse button as the UI events name it; controls react to <see cref="Left"/> only.</summary>
public enum PointerButton
{
    /// <summary>The primary button (mouse button 0); touches act as this one.</summary>
    Left,
    /// <summary>The secondary button (mouse button 1).</summary>
    Right,
    /// <summary>The wheel button (mouse button 2).</summary>
    Middle,
}
