using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>The picture-quality dropdown: shows the quality level in force and sets the one picked.</summary>
public sealed class Zelvo_UI_SetQuality : Zelvo_UIComponent
{
    private Dropdown? dropdown;

    /// <summary>Shows the quality level in force.</summary>
    protected override void OnEnabled()
    {
        dropdown ??= GetComponent<Dropdown>();
        dropdown?.SetValueWithoutNotify(QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// The dropdown's change: sets the quality level picked, with the expensive changes at once.
    /// </summary>
    /// <summary>Sets the level picked, with the expensive changes at once; a level picked here is the player's, so Auto stops choosing.</summary>
    public void SetQualityLevel(Dropdown dropdown)
    {
        AutoQuality.Disable();
        QualitySettings.SetQualityLevel(dropdown.Value, true);
    }
}
