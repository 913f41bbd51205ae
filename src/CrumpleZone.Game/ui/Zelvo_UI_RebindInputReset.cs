using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>The options screen's reset button: puts every listed binding back to its default.</summary>
public sealed class Zelvo_UI_RebindInputReset : Zelvo_UIComponent
{
    public Zelvo_UI_RebindInput?[] rebindInputs = [];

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
