/*
 * Turns one frame of mouse input into calls on the UI's pointer handler interfaces. Route takes
 * the frame's hit, settles hover, then runs press, drag and release in that order for each of the
 * three buttons, and handles the wheel last. A press records in its button's PointerEventData
 * which object took it and which one gets its drags, and the later steps act on that record until
 * release clears it. FindHandler picks the single object to be told, and Send calls the matching
 * components on it.
 */
using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// The pointer half of an <see cref="EventSystem"/>: finds the topmost raycast target under the
/// mouse (canvases by sort order, later siblings and children over earlier ones; graphics with
/// <see cref="Graphic.RaycastTarget"/> off and groups that do not block raycasts are skipped) and
/// raises enter/exit on the objects the pointer entered or left, down/up/click on the nearest
/// handler up the hierarchy, scroll, and begin-drag/drag/end-drag once a pressed pointer moved past
/// the drag threshold. A drag taken by another object than the pressed one cancels its click.
/// </summary>
internal sealed class PointerRouter
{
    /// <summary>
    /// Scratch list shared by all routers and refilled by each Raycast; nothing in it carries over
    /// between calls.
    /// </summary>
    private static readonly List<Canvas> HitCanvases = new();

    private readonly EventSystem _events;
    /// <summary>
    /// Indexed by mouse button number, so entry 1 holds Right with PointerId -2; each button keeps
    /// its own press and drag state.
    /// </summary>
    private readonly PointerEventData[] _pointers = new PointerEventData[3];
    /// <summary>
    /// The last hit object and its ancestors, innermost first, as left by the previous UpdateHover.
    /// </summary>
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _nextHovered = new();
    private SceneObject? _lastHit;
    /// <summary>
    /// Starts at -1, which matches no frame count, so the first query does a raycast.
    /// </summary>
    private long _lastHitFrame = -1;

    /// <summary>A router for one event system, which keeps the selection a left press changes.</summary>
    public PointerRouter(EventSystem events)
    {
        _events = events;
        for (int i = 0; i < _pointers.Length; i++)
        {
            _pointers[i] = new PointerEventData { Button = (PointerButton)i, PointerId = -1 - i };
        }
    }

    /// <summary>The topmost raycast target at a window position, or none.</summary>
    public static SceneObject? Raycast(Vector2 position)
    {
        Canvas.RootCanvases(HitCanvases, topFirst: true);
        foreach (var canvas in HitCanvases)
        {
            var hit = HitTree(canvas.SceneObject, position);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Reads the mouse of this frame and raises the pointer events it causes.</summary>
    public void Route(float dragThreshold)
    {
        var hit = HitUnderMouse();
        var position = Input.Input.MousePosition;
        var delta = Input.Input.MouseDelta;
        // Hover goes before the buttons, so an object entered and pressed in the same frame gets
        // its enter before its down.
        UpdateHover(hit);

        for (int b = 0; b < _pointers.Length; b++)
        {
            var data = _pointers[b];
            data.Position = position;
            data.Delta = delta;
            data.PointerCurrentRaycast = hit;
            data.ScrollDelta = Vector2.Zero;
            if (Input.Input.GetMouseButtonDown(b))
            {
                Press(data, hit);
            }

            // The release frame is included so that the last movement is still delivered, or a
            // drag still begun, before Release ends the press.
            if (Input.Input.GetMouseButton(b) || Input.Input.GetMouseButtonUp(b))
            {
                Drag(data, dragThreshold);
            }

            if (Input.Input.GetMouseButtonUp(b))
            {
                Release(data, hit);
            }
        }

        float wheel = Input.Input.MouseWheel;
        if (wheel != 0f && hit is not null)
        {
            // Wheel events borrow the left button's data; the loop above zeroes ScrollDelta again
            // on the next frame.
            var data = _pointers[0];
            data.ScrollDelta = new Vector2(0f, wheel);
            var target = FindHandler(hit, PointerEvent.Scroll);
            if (target is not null)
            {
                Send(target, PointerEvent.Scroll, data);
            }
        }
    }

    /// <summary>The topmost raycast target under the mouse this frame, worked out once a frame.</summary>
    public SceneObject? HitUnderMouse()
    {
        // Later callers in the same frame share this result, so objects moved or shown after the
        // first call are not seen until the next frame. If the cached object dies meanwhile, the
        // answer is none rather than a new raycast.
        if (_lastHitFrame != Time.FrameCount)
        {
            _lastHitFrame = Time.FrameCount;
            _lastHit = Raycast(Input.Input.MousePosition);
        }

        return _lastHit is not null && _lastHit.IsAlive ? _lastHit : null;
    }

    /// <summary>
    /// Starts a press: selection changes first, then the down is sent, then the drag target is
    /// looked up.
    /// </summary>
    private void Press(PointerEventData data, SceneObject? hit)
    {
        // Used is cleared at a press, not between its events, so a handler that calls Use on the
        // down leaves it true for that press's drag, up and click.
        data.ResetUsed();
        data.PressPosition = data.Position;
        data.Dragging = false;
        if (data.Button == PointerButton.Left)
        {
            // A left press on empty space, or on something with no selectable at or above it,
            // clears the selection.
            _events.SetSelectedObject(hit is null ? null : FindSelectable(hit));
        }

        SceneObject? press = null;
        if (hit is not null)
        {
            press = FindHandler(hit, PointerEvent.Down);
            if (press is not null)
            {
                Send(press, PointerEvent.Down, data);
            }
            else
            {
                // With no down handler, the click handler still has to be remembered, since
                // Release clicks only the object stored as PointerPress.
                press = FindHandler(hit, PointerEvent.Click);
            }
        }

        data.PointerPress = press;
        // The search is for IDragHandler, so an object with only a begin-drag or end-drag handler
        // is not chosen here.
        data.PointerDrag = hit is null ? null : FindHandler(hit, PointerEvent.Drag);
    }

    /// <summary>
    /// Runs each frame the button is held. Distance is measured from the press point, not summed
    /// along the path, and once Dragging is set, moving back inside the threshold does not end the
    /// drag.
    /// </summary>
    private static void Drag(PointerEventData data, float dragThreshold)
    {
        var target = data.PointerDrag;
        if (target is null || !target.IsAlive)
        {
            return;
        }

        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= dragThreshold)
        {
            data.Dragging = true;
            Send(target, PointerEvent.BeginDrag, data);
            // Another object has taken over: the pressed one gets its up now and is forgotten, so
            // Release sends it neither a second up nor a click. When one object is both, it keeps
            // the press and can still be clicked after a drag.
            if (data.PointerPress is not null && data.PointerPress != target)
            {
                Send(data.PointerPress, PointerEvent.Up, data);
                data.PointerPress = null;
            }
        }

        // The frame that begins the drag can also send a drag, carrying only that frame's
        // movement. With a threshold of 10 and two moves of 6 in a line, the drag begins at 12 but
        // the first Delta is 6; PressPosition gives the full distance.
        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            Send(target, PointerEvent.Drag, data);
        }
    }

    /// <summary>
    /// Order is up, click, end-drag. The press and drag fields are cleared last, so handlers can
    /// still read them.
    /// </summary>
    private void Release(PointerEventData data, SceneObject? hit)
    {
        var press = data.PointerPress;
        if (press is not null && press.IsAlive)
        {
            Send(press, PointerEvent.Up, data);
            // The click search starts from what is under the pointer now, so releasing on another
            // child of the same button still clicks it, while releasing elsewhere sends only the
            // up.
            if (hit is not null && FindHandler(hit, PointerEvent.Click) == press)
            {
                Send(press, PointerEvent.Click, data);
            }
        }

        if (data.Dragging && data.PointerDrag is { } drag && drag.IsAlive)
        {
            Send(drag, PointerEvent.EndDrag, data);
        }

        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    /// <summary>
    /// Compares the old and new ancestor chains. Moving from child A to child B of one panel sends
    /// an exit to A and an enter to B, and nothing to the panel, which is in both chains.
    /// </summary>
    private void UpdateHover(SceneObject? hit)
    {
        _nextHovered.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            _nextHovered.Add(t.SceneObject);
        }

        var data = _pointers[0];
        data.Position = Input.Input.MousePosition;
        data.PointerCurrentRaycast = hit;
        foreach (var old in _hovered)
        {
            if (!_nextHovered.Contains(old) && old.IsAlive)
            {
                Send(old, PointerEvent.Exit, data);
            }
        }

        // Outer objects first, the way the pointer crosses their edges.
        for (int i = _nextHovered.Count - 1; i >= 0; i--)
        {
            var obj = _nextHovered[i];
            if (!_hovered.Contains(obj))
            {
                Send(obj, PointerEvent.Enter, data);
            }
        }

        _hovered.Clear();
        _hovered.AddRange(_nextHovered);
    }

    /// <summary>
    /// Depth-first search in reverse drawing order: last child first, and an object's own graphics
    /// only after its children. A parent's rect is not tested on the way down, so a child reaching
    /// outside it can still be hit.
    /// </summary>
    private static SceneObject? HitTree(SceneObject obj, Vector2 position)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        // Returning here drops the whole subtree, so a group further down cannot turn raycasts
        // back on.
        if (obj.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false })
        {
            return null;
        }

        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = HitTree(t.GetChild(i).SceneObject, position);
            if (hit is not null)
            {
                return hit;
            }
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && g.ScreenRect.Contains(position))
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds the nearest enabled Selectable at or above the hit. Interactable is not checked, so a
    /// locked control is found as well.
    /// </summary>
    private static SceneObject? FindSelectable(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable s && s.IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Stops at the first object with an enabled component for this kind, starting with the object
    /// itself; ancestors beyond it are not told.
    /// </summary>
    private static SceneObject? FindHandler(SceneObject start, PointerEvent kind)
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsActiveAndEnabled && Handles(c, kind))
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Scroll is the fallback arm, so a new event kind needs its own arm here as well as a case in
    /// Send.
    /// </summary>
    private static bool Handles(Component c, PointerEvent kind) => kind switch
    {
        PointerEvent.Enter => c is IPointerEnterHandler,
        PointerEvent.Exit => c is IPointerExitHandler,
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        PointerEvent.BeginDrag => c is IBeginDragHandler,
        PointerEvent.Drag => c is IDragHandler,
        PointerEvent.EndDrag => c is IEndDragHandler,
        _ => c is IScrollHandler,
    };

    /// <summary>Raises a click on every click handler of <paramref name="target"/>, as a pointer's click does.</summary>
    internal static void SendClick(SceneObject target, PointerEventData data) => Send(target, PointerEvent.Click, data);

    /// <summary>
    /// Calls each enabled component on the target that implements the handler, whether or not an
    /// earlier one marked the event used; an object with none is passed over silently, as many
    /// hovered ancestors are.
    /// </summary>
    private static void Send(SceneObject target, PointerEvent kind, PointerEventData data)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            // Caught per component, so one failing handler neither keeps the event from the others
            // nor stops Route before it has updated its press and hover state.
            try
            {
                switch (kind)
                {
                    case PointerEvent.Enter when c is IPointerEnterHandler h:
                        h.OnPointerEnter(data);
                        break;
                    case PointerEvent.Exit when c is IPointerExitHandler h:
                        h.OnPointerExit(data);
                        break;
                    case PointerEvent.Down when c is IPointerDownHandler h:
                        h.OnPointerDown(data);
                        break;
                    case PointerEvent.Up when c is IPointerUpHandler h:
                        h.OnPointerUp(data);
                        break;
                    case PointerEvent.Click when c is IPointerClickHandler h:
                        h.OnPointerClick(data);
                        break;
                    case PointerEvent.BeginDrag when c is IBeginDragHandler h:
                        h.OnBeginDrag(data);
                        break;
                    case PointerEvent.Drag when c is IDragHandler h:
                        h.OnDrag(data);
                        break;
                    case PointerEvent.EndDrag when c is IEndDragHandler h:
                        h.OnEndDrag(data);
                        break;
                    case PointerEvent.Scroll when c is IScrollHandler h:
                        h.OnScroll(data);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} failed handling pointer {kind} on \"{target.Name}\": {e}", c);
            }
        }
    }
}
