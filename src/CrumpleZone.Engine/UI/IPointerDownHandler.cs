namespace CrumpleZone.Engine.UI;

/// <summary>A button went down over this object; the nearest handler up the hierarchy gets it.</summary>
public interface IPointerDownHandler
{
    /// <summary>
    /// Called on the main thread, during the event system's update, for any mouse button; check <see
    /// cref="PointerEventData.Button"/>.
    /// </summary>
    void OnPointerDown(PointerEventData eventData);
}
