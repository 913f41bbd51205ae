namespace CrumpleZone.Engine.UI;

/// <summary>A row of an open dropdown list: clicking it picks its option.</summary>
public sealed class DropdownItem : Selectable, IPointerClickHandler
{
    public Dropdown? Owner;

    public int Index;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && Owner is not null && IsInteractable())
        {
            Owner.Pick(Index);
        }
    }
}
