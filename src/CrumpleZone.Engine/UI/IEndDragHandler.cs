namespace CrumpleZone.Engine.UI;

/// <summary>The dragging button came up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
