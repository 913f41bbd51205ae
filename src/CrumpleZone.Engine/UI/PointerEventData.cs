using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// What a pointer handler is told. The event system keeps one per mouse button and reuses it every
/// frame, so keep the values, not the object.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, top-left origin, y down.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last event of this pointer, in pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>The mouse button this event is about.</summary>
    public PointerButton Button { get; set; }

    /// <summary>-1 left mouse button, -2 right, -3 middle; touches use their finger id.</summary>
    public int PointerId { get; set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>
    /// Wheel notches this frame in Y (positive rolls away from the player); zero outside scroll events.
    /// </summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The topmost object under the pointer.</summary>
    public SceneObject? PointerCurrentRaycast { get; set; }

    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>
    /// The object that takes this press's drag events (nearest drag handler up from the pressed object), or
    /// none.
    /// </summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>
    /// True once the pressed pointer moved past the drag threshold, until the button comes up.
    /// </summary>
    public bool Dragging { get; set; }

    /// <summary>True once a handler called <see cref="Use"/> on this event.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as dealt with, for handlers later in the same event to check.</summary>
    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
