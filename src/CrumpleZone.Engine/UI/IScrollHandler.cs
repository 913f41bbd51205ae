namespace CrumpleZone.Engine.UI;

/// <summary>The wheel turned over this object; the event's ScrollDelta holds the notches.</summary>
public interface IScrollHandler
{
    /// <summary>
    /// Called on the main thread, during the event system's update, on the nearest handler up from the
    /// object under the mouse.
    /// </summary>
    void OnScroll(PointerEventData eventData);
}
