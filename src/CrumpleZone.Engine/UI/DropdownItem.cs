namespace CrumpleZone.Engine.UI;

/// <summary>A row of an open dropdown list: clicking it picks its option.</summary>
public sealed class DropdownItem : Selectable, IPointerClickHandler
{
    /// <summary>The dropdown this row belongs to; the dropdown sets it when it opens its list.</summary>
    public Dropdown? Owner;

    /// <summary>The option index this row picks.</summary>
    public int Index;

    /// <summary>A left click on an interactable row picks its option and closes the list.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && Owner is not null && IsInteractable())
        {
            Owner.Pick(Index);
        }
    }
}
