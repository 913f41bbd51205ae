using CrumpleZone.Engine.Core;

namespace CrumpleZone.Engine.UI;

/// <summary>An on/off switch flipped by a click; <see cref="Checkmark"/> shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Serialized]
    private bool _isOn;

    /// <summary>The graphic switched on while the toggle is on and off while it is off.</summary>
    public Graphic? Checkmark;

    /// <summary>
    /// Raised with the new state when it changes by code or by a click, not by <see
    /// cref="SetIsOnWithoutNotify"/>; listeners run on the main thread, a failing one is logged.
    /// </summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>
    /// On or off; setting a different state shows the checkmark accordingly and raises <see
    /// cref="OnValueChanged"/>.
    /// </summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>
    /// Sets the state without raising <see cref="OnValueChanged"/>, for showing a stored setting.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>A left click on an interactable toggle flips it.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !_isOn;
        }
    }

    /// <summary>Shows the checkmark for the starting state.</summary>
    protected internal override void OnStart()
    {
        base.OnStart();
        ShowCheckmark();
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ShowCheckmark();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark is not null)
        {
            Checkmark.Enabled = _isOn;
        }
    }
}
