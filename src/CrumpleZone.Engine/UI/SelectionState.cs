namespace CrumpleZone.Engine.UI;

/// <summary>What a <see cref="Selectable"/> shows, which picks its tint.</summary>
public enum SelectionState
{
    /// <summary>Usable, with nothing going on.</summary>
    Normal,
    /// <summary>The pointer is over it.</summary>
    Highlighted,
    /// <summary>The left button is held on it.</summary>
    Pressed,
    /// <summary>It was the last control pressed.</summary>
    Selected,
    /// <summary>Not interactable, itself or through a canvas group above.</summary>
    Disabled,
}
