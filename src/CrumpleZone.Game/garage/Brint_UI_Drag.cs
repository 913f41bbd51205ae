namespace CrumpleZone.Game.Garage;

/// <summary>
/// A surface the player drags over to turn the garage camera. Every surface adds into one shared
/// drag input, which the orbit camera reads and clears once a frame.
/// </summary>
public class Brint_UI_Drag : Component, IDragHandler
{
    /// <summary>The drag gathered since the orbit camera last took it: x turns the yaw, y the pitch.</summary>
    public static Vector2 dragInput;

    /// <summary>Forgets the gathered drag.</summary>
    public static void ResetInputs() => dragInput = Vector2.Zero;

    /// <summary>Adds the pointer's movement since the last drag event.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        // Window y runs down, so an upward drag has a negative delta: it lowers the pitch.
        dragInput.X += eventData.Delta.X * 0.02f;
        dragInput.Y += eventData.Delta.Y * 0.02f;
    }

    /// <inheritdoc />
    protected override void OnEnabled() => ResetInputs();

    /// <inheritdoc />
    protected override void OnDisabled() => ResetInputs();
}
