using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>Covers the canvas behind an open dropdown list, so a click elsewhere closes the list instead of reaching what is under it.</summary>
public sealed class DropdownBlocker : Component, IPointerClickHandler
{
    /// <summary>The dropdown whose list this blocker closes; set when the list opens.</summary>
    public Dropdown? Owner;

    /// <summary>Any click on the blocker closes the owner's list; the click goes no further.</summary>
    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}
