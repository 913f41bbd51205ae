namespace CrumpleZone.Engine.UI;

/// <summary>The wheel turned over this object; the event's ScrollDelta holds the notches.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
