namespace CrumpleZone.Engine.UI;

/// <summary>The pressed pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    /// <summary>
    /// Called on the main thread, during the event system's update, once per drag, before the first <see
    /// cref="IDragHandler.OnDrag"/>.
    /// </summary>
    void OnBeginDrag(PointerEventData eventData);
}
