using System.Numerics;
using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// anywhere along the slider's own rect. <see cref="FillRect"/> (anchored to cover the filled part)
/// and <see cref="HandleRect"/> (anchored at the value) follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [Serialized]
    private float _minValue;

    [Serialized]
    private float _maxValue = 1f;

    [Serialized]
    private bool _wholeNumbers;

    [Serialized]
    private float _value;

    /// <summary>
    /// The rect stretched from the start to the value along <see cref="Direction"/>; its anchors are
    /// rewritten on every change.
    /// </summary>
    public UIRect? FillRect;

    /// <summary>
    /// The rect moved to the value along <see cref="Direction"/>; its anchors are rewritten on every
    /// change.
    /// </summary>
    public UIRect? HandleRect;

    /// <summary>Which end of the rect is <see cref="MinValue"/>.</summary>
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>
    /// Raised with the new value when it changes by code or by the pointer, not by <see
    /// cref="SetValueWithoutNotify"/>; listeners run on the main thread, a failing one is logged.
    /// </summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// The value at the start end; the value is clamped again (and may notify) when it changes. Min above
    /// max is allowed and clamps between the two.
    /// </summary>
    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>
    /// The value at the far end; the value is clamped again (and may notify) when it changes.
    /// </summary>
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    /// <summary>
    /// The value, clamped between the two ends and rounded with <see cref="WholeNumbers"/> (NaN reads as
    /// the lower end); setting a different one raises <see cref="OnValueChanged"/>.
    /// </summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between the ends.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + ((_maxValue - _minValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>
    /// Sets the value (clamped and rounded) without raising <see cref="OnValueChanged"/>, for showing a
    /// stored setting.
    /// </summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>A left press on an interactable slider jumps the value to the pointer.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <summary>
    /// Nothing to do: a press already set the value; implemented so that the event system starts a drag
    /// here.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    /// <summary>A left drag on an interactable slider follows the pointer along the slider's rect.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <summary>Places the fill and handle for the starting value.</summary>
    protected internal override void OnStart()
    {
        base.OnStart();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 position)
    {
        var r = UIRect.RectOf(SceneObject, out _);
        float t = Direction switch
        {
            SliderDirection.LeftToRight => r.Width <= 0f ? 0f : (position.X - r.X) / r.Width,
            SliderDirection.RightToLeft => r.Width <= 0f ? 0f : (r.Right - position.X) / r.Width,
            SliderDirection.BottomToTop => r.Height <= 0f ? 0f : (r.Bottom - position.Y) / r.Height,
            _ => r.Height <= 0f ? 0f : (position.Y - r.Y) / r.Height,
        };
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(_minValue, _maxValue);
        float hi = MathF.Max(_minValue, _maxValue);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            v = MathF.Round(v);
        }

        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

        // In y-down rects "bottom to top" runs from anchor 1 towards anchor 0.
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        float a = reversed ? 1f - t : 0f;
        float b = reversed ? 1f : t;
        float handle = reversed ? 1f - t : t;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = horizontal ? new Vector2(a, 0f) : new Vector2(0f, a);
            FillRect.AnchorMax = horizontal ? new Vector2(b, 1f) : new Vector2(1f, b);
        }

        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = horizontal ? new Vector2(handle, 0f) : new Vector2(0f, handle);
            HandleRect.AnchorMax = horizontal ? new Vector2(handle, 1f) : new Vector2(1f, handle);
        }
    }
}
