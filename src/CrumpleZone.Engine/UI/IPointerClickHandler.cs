namespace CrumpleZone.Engine.UI;

/// <summary>Pressed and released over the same handler, without a drag taking over.</summary>
public interface IPointerClickHandler
{
    /// <summary>
    /// Called on the main thread, during the event system's update, after the up; check <see
    /// cref="PointerEventData.Button"/>.
    /// </summary>
    void OnPointerClick(PointerEventData eventData);
}
