using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>Covers the canvas behind an open dropdown list, so a click elsewhere closes the list instead of reaching what is under it.</summary>
public sealed class DropdownBlocker : Component, IPointerClickHandler
{
    public Dropdown? Owner;

    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}
