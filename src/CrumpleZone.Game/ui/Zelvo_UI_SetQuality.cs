using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>The picture-quality dropdown: shows the quality level in force and sets the one picked.</summary>
public sealed class Zelvo_UI_SetQuality : Zelvo_UIComponent
{
    private Dropdown? dropdown;

    protected override void OnEnabled()
    {
        dropdown ??= GetComponent<Dropdown>();
        dropdown?.SetValueWithoutNotify(QualitySettings.GetQualityLevel());
    }

    public void SetQualityLevel(Dropdown dropdown) => QualitySettings.SetQualityLevel(dropdown.Value, true);
}
