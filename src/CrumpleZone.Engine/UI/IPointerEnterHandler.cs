namespace CrumpleZone.Engine.UI;

/// <summary>The pointer moved onto this object or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>
    /// Called on the main thread, during the event system's update, once per object the pointer entered,
    /// outer objects first.
    /// </summary>
    void OnPointerEnter(PointerEventData eventData);
}
