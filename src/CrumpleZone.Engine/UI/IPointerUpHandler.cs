namespace CrumpleZone.Engine.UI;

/// <summary>The button that went down over this object came up (wherever the pointer is now).</summary>
public interface IPointerUpHandler
{
    /// <summary>
    /// Called on the main thread, during the event system's update, on the handler that got the down.
    /// </summary>
    void OnPointerUp(PointerEventData eventData);
}
