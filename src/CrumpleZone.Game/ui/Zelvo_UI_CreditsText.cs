using CrumpleZone.Game.Vehicle;

namespace CrumpleZone.Game.UI;

/// <summary>The credits line of the options screen: the vehicle kit, its studio and its author.</summary>
public sealed class Zelvo_UI_CreditsText : Zelvo_UIComponent
{
    /// <summary>The credits text, three lines.</summary>
    public const string Credits = "Zelvo Vehicle Kit 1.0\nZelvo Studio\nBy the CrumpleZone developers";

    private Label? text;

    /// <summary>Writes <see cref="Credits"/> into the label on the same object.</summary>
    protected override void OnEnabled()
    {
        text ??= GetComponent<Label>();
        if (text is not null)
        {
            text.Text = Credits;
        }
    }
}
