using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.Mathematics;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// A control the player can use: it tints its target graphic (by default the first graphic on its
/// object) by state. Disabled when not <see cref="Interactable"/> or in a non-interactable canvas
/// group; otherwise pressed while the pointer holds it down, selected after it was pressed last,
/// highlighted while the pointer is over it.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [Serialized]
    private bool _interactable = true;

    private bool _hovered;
    private bool _pressed;
    private bool _tintKnown;
    private ColorRgba _fadeFrom;
    private ColorRgba _fadeTo;
    private float _fadeElapsed;
    private SelectionState _shownState;

    /// <summary>The tints for each state and the fade between them.</summary>
    public ColorBlock Colors = ColorBlock.Default;

    /// <summary>The graphic to tint; none means the first graphic on this object.</summary>
    public Graphic? TargetGraphic;

    /// <summary>
    /// Whether the player can use the control; off, it shows the disabled tint and ignores the pointer. A
    /// canvas group above can also lock it (see <see cref="IsInteractable"/>).
    /// </summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshState(instant: false);
        }
    }

    /// <summary>True while the pointer is over the control.</summary>
    public bool IsPointerInside => _hovered;

    /// <summary>
    /// True from a left press on the control until the button comes up (wherever the pointer is then).
    /// </summary>
    public bool IsPointerDown => _pressed;

    /// <summary>
    /// The state the tint shows: disabled, pressed, selected, highlighted or normal, in that order of
    /// precedence.
    /// </summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (_pressed)
            {
                return SelectionState.Pressed;
            }

            if (EventSystem.Current is { } es && es.SelectedObject == SceneObject)
            {
                return SelectionState.Selected;
            }

            return _hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.InteractableAt(SceneObject);

    private Graphic? Target => TargetGraphic ?? GetComponent<Graphic>();

    /// <summary>Marks the pointer as inside and re-tints; overrides must call the base.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        RefreshState(instant: false);
    }

    /// <summary>Marks the pointer as outside and re-tints; overrides must call the base.</summary>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _hovered = false;
        RefreshState(instant: false);
    }

    /// <summary>
    /// A left press on an interactable control marks it pressed and re-tints; overrides must call the base.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            _pressed = true;
            RefreshState(instant: false);
        }
    }

    /// <summary>
    /// Releasing the left button ends the press and re-tints; overrides must call the base.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _pressed = false;
            RefreshState(instant: false);
        }
    }

    /// <summary>Shows the tint of the starting state at once.</summary>
    protected internal override void OnStart() => RefreshState(instant: true);

    /// <summary>
    /// Follows state changes that come without an event and runs the tint fade (in real time).
    /// </summary>
    protected internal override void OnUpdate()
    {
        // States can change without an event (a canvas group locking, another control getting selected).
        if (CurrentState != _shownState)
        {
            RefreshState(instant: false);
        }

        var target = Target;
        if (target is null || _fadeElapsed >= Colors.FadeDuration)
        {
            return;
        }

        _fadeElapsed += Time.UnscaledDeltaTime;
        float t = Colors.FadeDuration <= 0f ? 1f : _fadeElapsed / Colors.FadeDuration;
        target.Tint = ColorRgba.Lerp(_fadeFrom, _fadeTo, t);
    }

    /// <summary>Forgets hover and press and shows the tint of the new state at once.</summary>
    protected internal override void OnDisabled()
    {
        _hovered = false;
        _pressed = false;
        RefreshState(instant: true);
    }

    /// <summary>Re-tints the target for the current state: at once, or fading when the colours say so.</summary>
    public void RefreshState(bool instant)
    {
        var target = Target;
        _shownState = CurrentState;
        var color = Colors.ColorFor(_shownState) * Colors.ColorMultiplier;
        if (target is null)
        {
            return;
        }

        if (instant || !_tintKnown || Colors.FadeDuration <= 0f)
        {
            target.Tint = color;
            _fadeTo = color;
            _fadeElapsed = float.MaxValue;
            _tintKnown = true;
            return;
        }

        _fadeFrom = target.Tint;
        _fadeTo = color;
        _fadeElapsed = 0f;
    }
}
