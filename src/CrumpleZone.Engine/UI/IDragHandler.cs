namespace CrumpleZone.Engine.UI;

/// <summary>The dragged pointer moved; the event's Delta is the movement since the last drag event.</summary>
public interface IDragHandler
{
    /// <summary>
    /// Called on the main thread, during the event system's update, each frame the dragged pointer moved.
    /// </summary>
    void OnDrag(PointerEventData eventData);
}
