namespace CrumpleZone.Engine.UI;

/// <summary>
/// Runs <see cref="OnClick"/> when clicked while interactable. Listeners are the running object's
/// own: a copy of a button starts with none.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>
    /// What a click does. Listeners run on the main thread in the order added; a failing one is logged and
    /// the rest still run.
    /// </summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>A left click calls <see cref="Press"/>.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    /// <summary>Clicks it as the player would (scripts use this); false when it is not usable now.</summary>
    public bool Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return false;
        }

        OnClick.Invoke();
        return true;
    }
}
