using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>The sound dropdown: option 0 plays sound, option 1 pauses all of it.</summary>
public sealed class Zelvo_UI_SetAudio : Zelvo_UIComponent
{
    private Dropdown? dropdown;

    /// <summary>Shows whether sound is paused.</summary>
    protected override void OnEnabled()
    {
        dropdown ??= GetComponent<Dropdown>();
        dropdown?.SetValueWithoutNotify(AudioListener.Pause ? 1 : 0);
    }

    /// <summary>The dropdown's change: option 1 pauses all sound, option 0 plays it.</summary>
    public void SetAudio(Dropdown dropdown) => AudioListener.Pause = dropdown.Value == 1;
}
