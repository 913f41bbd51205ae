namespace CrumpleZone.Engine.UI;

/// <summary>The dragging button came up.</summary>
public interface IEndDragHandler
{
    /// <summary>
    /// Called on the main thread, during the event system's update, on the object that took the drag.
    /// </summary>
    void OnEndDrag(PointerEventData eventData);
}
