/*
 * Implements the pointer handler interfaces by appending a short text per call to one list, so a
 * whole event sequence can be compared at once. The text carries the button of a press and the
 * press position of a drag start; deltas go to a second list that grows in step with the "Drag"
 * entries.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.UI;

namespace CrumpleZone.Engine.Tests.Fixtures;

/// <summary>Writes down every pointer event it gets, as "Kind@x,y" (with the delta for drags).</summary>
internal sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    public List<Vector2> DragDeltas { get; } = new();

    public void OnPointerEnter(PointerEventData eventData) => Events.Add("Enter");

    public void OnPointerExit(PointerEventData eventData) => Events.Add("Exit");

    public void OnPointerDown(PointerEventData eventData) => Events.Add($"Down:{eventData.Button}");

    public void OnPointerUp(PointerEventData eventData) => Events.Add("Up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add("Click");

    /// <summary>
    /// Takes the press position, not the current one: a press at (10, 20) gives "BeginDrag@10,20".
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => Events.Add($"BeginDrag@{eventData.PressPosition.X},{eventData.PressPosition.Y}");

    public void OnDrag(PointerEventData eventData)
    {
        Events.Add("Drag");
        DragDeltas.Add(eventData.Delta);
    }

    public void OnEndDrag(PointerEventData eventData) => Events.Add("EndDrag");
}
