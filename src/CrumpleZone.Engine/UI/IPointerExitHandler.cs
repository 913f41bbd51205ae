namespace CrumpleZone.Engine.UI;

/// <summary>The pointer left this object and its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>
    /// Called on the main thread, during the event system's update, once per object the pointer left,
    /// innermost first.
    /// </summary>
    void OnPointerExit(PointerEventData eventData);
}
