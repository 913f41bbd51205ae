using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// Sends the mouse, the keyboard and the gamepad to the UI, one event system per scene. The
/// component keeps the selection and which system is current; each frame its
/// <see cref="PointerRouter"/> raises the pointer events (enter/exit, down/up/click, scroll, and drags
/// once a pressed pointer moved past <see cref="DragThreshold"/> pixels) on the topmost raycast target
/// under the mouse, and with <see cref="SendNavigationEvents"/> on its <see cref="SelectionNavigator"/>
/// lets the arrow keys, the d-pad and the left stick move the selection between controls, and Enter or
/// the pad's south button (A) use the selected one.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerRouter _pointer;
    private readonly SelectionNavigator _navigation = new();

    /// <summary>An event system; it becomes <see cref="Current"/> when enabled.</summary>
    public EventSystem()
    {
        _pointer = new PointerRouter(this);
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

    /// <summary>
    /// The control the first navigation press focuses while nothing usable has the focus; when it is
    /// not usable either, the top-left control is taken.
    /// </summary>
    public SceneObject? FirstSelected;

    /// <summary>The control pressed last (buttons show their selected colour); cleared by pressing elsewhere.</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>The topmost object under the mouse this frame.</summary>
    public SceneObject? HoveredObject => _pointer.HitUnderMouse();

    /// <summary>
    /// True when the mouse is over a raycast target of the UI this frame: game controls read this to ignore
    /// clicks meant for the UI.
    /// </summary>
    public bool IsPointerOverUI() => _pointer.HitUnderMouse() is not null;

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
    public static SceneObject? Raycast(Vector2 position) => PointerRouter.Raycast(position);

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

        _pointer.Route(DragThreshold);
        if (SendNavigationEvents)
        {
            Navigate();
        }
    }

    /// <summary>
    /// One frame of keyboard and gamepad navigation, run by <see cref="OnUpdate"/> while <see
    /// cref="SendNavigationEvents"/> is on. With nothing usable selected, the first direction or submit
    /// selects <see cref="FirstSelected"/>, or else the top-left control. Up, down, left and right select
    /// the nearest usable control that way; left and right change a selected slider (a tenth of its
    /// range, or 1 for whole numbers) or dropdown (one option), or go to its <see cref="IAdjustHandler"/>s,
    /// instead. Submit clicks a button (every click handler on it hears the click), flips a toggle and
    /// steps a dropdown to its next option. While an interactive rebinding waits, and in the frame it took its control, nothing
    /// happens, so the key the player binds does not also move the focus.
    /// </summary>
    public void Navigate() => _navigation.Navigate(this);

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
}
