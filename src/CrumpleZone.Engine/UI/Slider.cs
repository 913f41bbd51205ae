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

    public UIRect? FillRect;

    public UIRect? HandleRect;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, notify: true);
        }
    }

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

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            SetFromPointer(eventData.Position);
        }
    }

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
