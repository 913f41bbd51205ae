namespace CrumpleZone.Engine.UI;

/// <summary>Pressed and released over the same handler, without a drag taking over.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
