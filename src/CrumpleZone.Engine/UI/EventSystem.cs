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
/// With <see cref="SendNavigationEvents"/> on, the arrow keys, the d-pad and the left stick also move
/// the selection between controls, and Enter or the pad's south button (A) uses the selected one.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<Canvas> HitCanvases = new();

    private readonly PointerEventData[] _pointers = new PointerEventData[3];
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _nextHovered = new();
    private readonly List<Selectable> _candidates = new();
    private SceneObject? _lastHit;
    private long _lastHitFrame = -1;
    private Vector2 _stickDirection;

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

    /// <summary>
    /// Whether the keyboard and gamepad move and use the selection (see <see cref="Navigate"/>). Off by
    /// default, so scenes that read the arrow keys themselves keep them; a menu switches it on while it
    /// is open.
    /// </summary>
    public bool SendNavigationEvents;

    /// <summary>
    /// When set, navigation only reaches selectables below this object (the open menu), so focus never
    /// wanders onto the HUD behind it.
    /// </summary>
    public SceneObject? NavigationRoot;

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

        if (SendNavigationEvents)
        {
            Navigate();
        }
    }

    /// <summary>
    /// One frame of keyboard and gamepad navigation, run by <see cref="OnUpdate"/> while <see
    /// cref="SendNavigationEvents"/> is on. With nothing usable selected, the first direction or submit
    /// selects the top-left control. Up, down, left and right select the nearest usable control that
    /// way; left and right change a selected slider (a tenth of its range, or 1 for whole numbers) or
    /// dropdown (one option) instead. Submit presses a button, flips a toggle and steps a dropdown to its
    /// next option. While an interactive rebinding waits, and in the frame it took its control, nothing
    /// happens, so the key the player binds does not also move the focus.
    /// </summary>
    public void Navigate()
    {
        var direction = ReadDirection();
        bool submit = Input.Input.GetKeyDown(Input.Key.Enter) || AnyPadButtonDown(Input.GamepadButton.South);
        if (Input.InputSystem.IsRebinding || Input.InputSystem.RebindingThisFrame || (direction == Vector2.Zero && !submit))
        {
            return;
        }

        GatherCandidates();
        var current = SelectedCandidate();
        if (current is null)
        {
            var first = FirstCandidate();
            if (first is not null)
            {
                SetSelectedObject(first.SceneObject);
            }

            return;
        }

        if (submit)
        {
            Submit(current);
            return;
        }

        if (direction.X != 0f && Adjust(current, MathF.Sign(direction.X)))
        {
            return;
        }

        var next = Neighbour(current, direction);
        if (next is not null)
        {
            SetSelectedObject(next.SceneObject);
        }
    }

    // Screen directions, y down. The stick counts once each time it leaves the centre.
    private Vector2 ReadDirection()
    {
        if (Input.Input.GetKeyDown(Input.Key.Up) || AnyPadButtonDown(Input.GamepadButton.DpadUp))
        {
            return new Vector2(0f, -1f);
        }

        if (Input.Input.GetKeyDown(Input.Key.Down) || AnyPadButtonDown(Input.GamepadButton.DpadDown))
        {
            return new Vector2(0f, 1f);
        }

        if (Input.Input.GetKeyDown(Input.Key.Left) || AnyPadButtonDown(Input.GamepadButton.DpadLeft))
        {
            return new Vector2(-1f, 0f);
        }

        if (Input.Input.GetKeyDown(Input.Key.Right) || AnyPadButtonDown(Input.GamepadButton.DpadRight))
        {
            return new Vector2(1f, 0f);
        }

        var stick = Vector2.Zero;
        for (int pad = 0; pad < Input.Input.MaxGamepads; pad++)
        {
            float x = Input.Input.GetGamepadAxis(pad, Input.GamepadAxis.LeftStickX);
            float y = Input.Input.GetGamepadAxis(pad, Input.GamepadAxis.LeftStickY);
            if (MathF.Abs(x) >= 0.5f || MathF.Abs(y) >= 0.5f)
            {
                stick = MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0f) : new Vector2(0f, -MathF.Sign(y));
                break;
            }
        }

        bool fresh = stick != Vector2.Zero && stick != _stickDirection;
        _stickDirection = stick;
        return fresh ? stick : Vector2.Zero;
    }

    private static bool AnyPadButtonDown(Input.GamepadButton button)
    {
        for (int pad = 0; pad < Input.Input.MaxGamepads; pad++)
        {
            if (Input.Input.GetGamepadButtonDown(pad, button))
            {
                return true;
            }
        }

        return false;
    }

    private void GatherCandidates()
    {
        _candidates.Clear();
        var loop = GameLoop.Current;
        if (loop is null)
        {
            return;
        }

        loop.FindAll(_candidates, includeInactive: false);
        for (int i = _candidates.Count - 1; i >= 0; i--)
        {
            var s = _candidates[i];
            if (!s.IsActiveAndEnabled || !s.IsInteractable() || !Below(s.SceneObject, NavigationRoot) || UIRect.RectOf(s.SceneObject, out _).Width <= 0f)
            {
                _candidates.RemoveAt(i);
            }
        }
    }

    private static bool Below(SceneObject obj, SceneObject? root)
    {
        if (root is null)
        {
            return true;
        }

        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == root)
            {
                return true;
            }
        }

        return false;
    }

    private Selectable? SelectedCandidate()
    {
        if (SelectedObject is null || !SelectedObject.IsAlive)
        {
            return null;
        }

        foreach (var s in _candidates)
        {
            if (s.SceneObject == SelectedObject)
            {
                return s;
            }
        }

        return null;
    }

    private Selectable? FirstCandidate()
    {
        Selectable? best = null;
        var bestRect = default(ScreenRect);
        foreach (var s in _candidates)
        {
            var r = UIRect.RectOf(s.SceneObject, out _);
            if (best is null || r.Y < bestRect.Y - 1f || (MathF.Abs(r.Y - bestRect.Y) <= 1f && r.X < bestRect.X))
            {
                best = s;
                bestRect = r;
            }
        }

        return best;
    }

    // The nearest control that way, measured between the rects' edges so that a wide control
    // straight below counts as straight below; sideways gaps count double. Controls within 45
    // degrees win over any further off to the side.
    private Selectable? Neighbour(Selectable from, Vector2 direction)
    {
        var a = UIRect.RectOf(from.SceneObject, out _);
        var origin = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        bool bestInCone = false;
        bool vertical = direction.X == 0f;
        foreach (var s in _candidates)
        {
            if (s == from)
            {
                continue;
            }

            float centreAlong = Vector2.Dot(Centre(s) - origin, direction);
            if (centreAlong <= 1f)
            {
                continue;
            }

            var b = UIRect.RectOf(s.SceneObject, out _);
            float across = vertical
                ? MathF.Max(0f, MathF.Max(a.X, b.X) - MathF.Min(a.Right, b.Right))
                : MathF.Max(0f, MathF.Max(a.Y, b.Y) - MathF.Min(a.Bottom, b.Bottom));
            float along = MathF.Max(0f, vertical
                ? (direction.Y > 0f ? b.Y - a.Bottom : a.Y - b.Bottom)
                : (direction.X > 0f ? b.X - a.Right : a.X - b.Right));
            bool inCone = across <= centreAlong;
            float score = along + (2f * across);
            if ((inCone && !bestInCone) || (inCone == bestInCone && score < bestScore))
            {
                bestScore = score;
                bestInCone = inCone;
                best = s;
            }
        }

        return best;
    }

    private static Vector2 Centre(Selectable s)
    {
        var r = UIRect.RectOf(s.SceneObject, out _);
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }

    private static bool Adjust(Selectable s, int sign)
    {
        switch (s)
        {
            case Slider slider:
                float step = slider.WholeNumbers ? 1f : MathF.Abs(slider.MaxValue - slider.MinValue) / 10f;
                float towardsMax = slider.Direction is SliderDirection.RightToLeft ? -sign : sign;
                slider.Value += towardsMax * step * MathF.Sign(slider.MaxValue - slider.MinValue);
                return true;
            case Dropdown dropdown:
                dropdown.Value += sign;
                return true;
            default:
                return false;
        }
    }

    private static void Submit(Selectable s)
    {
        switch (s)
        {
            case Button button:
                button.Press();
                break;
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
            case Dropdown dropdown when dropdown.Options.Count > 0:
                dropdown.Value = (dropdown.Value + 1) % dropdown.Options.Count;
                break;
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
