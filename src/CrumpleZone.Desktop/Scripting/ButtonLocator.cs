using System.Numerics;
using CrumpleZone.Engine.Core;
using CrumpleZone.Engine.UI;

namespace CrumpleZone.Desktop.Scripting;

/// <summary>Finds where on the window a script's <c>click NAME</c> should press.</summary>
internal sealed class ButtonLocator
{
    private readonly GameLoop _loop;
    private readonly List<Button> _buttons = new();

    public ButtonLocator(GameLoop loop)
    {
        _loop = loop;
    }

    /// <summary>The centre of the active, interactable button whose object is named <paramref name="name"/>, or null.</summary>
    public Vector2? CentreOf(string name)
    {
        _loop.FindAll(_buttons, includeInactive: false);
        foreach (var button in _buttons)
        {
            if (button.SceneObject.Name == name && button.IsActiveAndEnabled && button.IsInteractable())
            {
                return UIRect.RectOf(button.SceneObject, out _).Center;
            }
        }

        return null;
    }
}
