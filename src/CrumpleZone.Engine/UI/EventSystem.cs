using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// Sends the mouse to the UI, one event system per scene. Each frame it finds the topmost raycast
/// target under the mouse (canvases by sort order, later siblings and children over earlier ones;
/// graphics with <see cref="Graphic.RaycastTarget"/> off and groups that do not block raycasts are
/// skipped) and raises enter/exit on the objects the pointer entered or left, down/up/click on the
/// nearest handler up the hierarchy, and begin-drag/drag/end-drag once a pressed pointer moved past
/// <see cref="DragThreshold"/> pixels. A drag taken by another object than the pressed one cancels its click.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<Canvas> HitCanvases = new();

    private readonly PointerEventData[] _pointers = new PointerEventData[3];
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _nextHovered = new();
    private SceneObject? _lastHit;
    private long _lastHitFrame = -1;

    /// <summary>An event system; it becomes <see cref="Current"/> when enabled.</summary>
    public EventSystem()
    {
        for (int i = 0; i < _pointers.Length; i++)
        {
            _pointers[i] = new PointerEventData { Button = (PointerButton)i, PointerId = -1 - i };
        }
    }

    /// <summary>The enabled event system of the running scene.</summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>True when the mouse is over a UI raycast target of the current event system.</summary>
    public static bool PointerIsOverUI => Current is { } es && es.IsPointerOverUI();

    /// <summary>Pixels a pressed pointer must move before a drag starts.</summary>
    public float DragThreshold = 10f;

    /// <summary>The control pressed last (buttons show their selected colour); cleared by pressing elsewhere.</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>The topmost object under the mouse this frame.</summary>
    public SceneObject? HoveredObject => HitUnderMouse();

    /// <summary>
    /// True when the mouse is over a raycast target of the UI this frame: game controls read this to ignore
    /// clicks meant for the UI.
    /// </summary>
    public bool IsPointerOverUI() => HitUnderMouse() is not null;

    /// <summary>Whether a touch with that finger id is over the UI.</summary>
    public bool IsPointerOverUI(int fingerId)
    {
        for (int i = 0; i < Input.Input.TouchCount; i++)
        {
            var touch = Input.Input.GetTouch(i);
            if (touch.FingerId == fingerId)
            {
                return Raycast(touch.Position) is not null;
            }
        }

        return false;
    }

    /// <summary>
    /// Makes an object the selected one (null for none) and re-tints the old and the new one.
    /// </summary>
    public void SetSelectedObject(SceneObject? obj)
    {
        if (SelectedObject == obj)
        {
            return;
        }

        var old = SelectedObject;
        SelectedObject = obj;
        RefreshSelectables(old);
        RefreshSelectables(obj);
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

    /// <summary>Becomes <see cref="Current"/>.</summary>
    protected internal override void OnEnabled() => Current = this;

    /// <summary>Stops being <see cref="Current"/> when it was.</summary>
    protected internal override void OnDisabled()
    {
        if (Current == this)
        {
            Current = null;
        }
    }

    /// <summary>
    /// Reads the mouse of this frame and raises the pointer events; only <see cref="Current"/> does
    /// anything, and a dead current is replaced.
    /// </summary>
    protected internal override void OnUpdate()
    {
        if (Current is null || !Current.IsAlive)
        {
            Current = this;
        }

        if (Current != this)
        {
            return;
        }

        var hit = HitUnderMouse();
        var position = Input.Input.MousePosition;
        var delta = Input.Input.MouseDelta;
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

            if (Input.Input.GetMouseButton(b) || Input.Input.GetMouseButtonUp(b))
            {
                Drag(data);
            }

            if (Input.Input.GetMouseButtonUp(b))
            {
                Release(data, hit);
            }
        }

        float wheel = Input.Input.MouseWheel;
        if (wheel != 0f && hit is not null)
        {
            var data = _pointers[0];
            data.ScrollDelta = new Vector2(0f, wheel);
            var target = FindHandler(hit, PointerEvent.Scroll);
            if (target is not null)
            {
                Send(target, PointerEvent.Scroll, data);
            }
        }
    }

    private SceneObject? HitUnderMouse()
    {
        if (_lastHitFrame != Time.FrameCount)
        {
            _lastHitFrame = Time.FrameCount;
            _lastHit = Raycast(Input.Input.MousePosition);
        }

        return _lastHit is not null && _lastHit.IsAlive ? _lastHit : null;
    }

    private void Press(PointerEventData data, SceneObject? hit)
    {
        data.ResetUsed();
        data.PressPosition = data.Position;
        data.Dragging = false;
        if (data.Button == PointerButton.Left)
        {
            SetSelectedObject(hit is null ? null : FindSelectable(hit));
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
                press = FindHandler(hit, PointerEvent.Click);
            }
        }

        data.PointerPress = press;
        data.PointerDrag = hit is null ? null : FindHandler(hit, PointerEvent.Drag);
    }

    private void Drag(PointerEventData data)
    {
        var target = data.PointerDrag;
        if (target is null || !target.IsAlive)
        {
            return;
        }

        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Send(target, PointerEvent.BeginDrag, data);
            if (data.PointerPress is not null && data.PointerPress != target)
            {
                Send(data.PointerPress, PointerEvent.Up, data);
                data.PointerPress = null;
            }
        }

        if (data.Dragging && data.Delta != Vector2.Zero)
        {
            Send(target, PointerEvent.Drag, data);
        }
    }

    private void Release(PointerEventData data, SceneObject? hit)
    {
        var press = data.PointerPress;
        if (press is not null && press.IsAlive)
        {
            Send(press, PointerEvent.Up, data);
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

    private static SceneObject? HitTree(SceneObject obj, Vector2 position)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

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

    private static void RefreshSelectables(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive)
        {
            return;
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Selectable s && s.IsActiveAndEnabled)
            {
                s.RefreshState(instant: false);
            }
        }
    }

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
