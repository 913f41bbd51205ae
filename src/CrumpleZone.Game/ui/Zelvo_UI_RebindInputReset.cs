using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>The options screen's reset button: puts every listed binding back to its default.</summary>
public sealed class Zelvo_UI_RebindInputReset : Zelvo_UIComponent
{
    /// <summary>The rows the button resets.</summary>
    public Zelvo_UI_RebindInput?[] rebindInputs = [];

    /// <summary>The button's click: puts every listed row's binding back to its default.</summary>
    public void OnClick()
    {
        foreach (var input in rebindInputs)
        {
            if (EngineObject.IsLive(input))
            {
                input.ResetToDefault();
            }
        }
    }
}
