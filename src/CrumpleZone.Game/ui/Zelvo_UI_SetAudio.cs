using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>The sound dropdown: option 0 plays sound, option 1 pauses all of it.</summary>
public sealed class Zelvo_UI_SetAudio : Zelvo_UIComponent
{
    private Dropdown? dropdown;

    protected override void OnEnabled()
    {
        dropdown ??= GetComponent<Dropdown>();
        dropdown?.SetValueWithoutNotify(AudioListener.Pause ? 1 : 0);
    }

    public void SetAudio(Dropdown dropdown) => AudioListener.Pause = dropdown.Value == 1;
}
