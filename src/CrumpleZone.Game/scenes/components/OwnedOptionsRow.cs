using CrumpleZone.Game.Vehicle;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Scenes.Components;

/// <summary>
/// A row of <see cref="OwnedOption"/> buttons on the options screen: each time the page opens (or
/// the player car changes) it shows only the options on offer, packed from the left, and
/// <see cref="note"/> says why when there is nothing to choose; every frame it marks the option
/// the car has fitted.
/// </summary>
public sealed class OwnedOptionsRow : Component
{
    /// <summary>The row's buttons in order: the free choice first, then the shop's.</summary>
    public OwnedOption?[] options = [];

    /// <summary>Reference units from one button's left edge to the next one's.</summary>
    public float step = 120f;

    /// <summary>Says why there is nothing to choose, beside what is offered.</summary>
    public Label? note;

    /// <summary>The note for a car that takes none of them.</summary>
    public string cannotFitText = "";

    /// <summary>The note for a player who has bought none yet.</summary>
    public string noneBoughtText = "";

    private Zelvo_CarController? _car;

    /// <inheritdoc />
    protected override void OnEnabled() => Refresh();

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var car = Zelvo_SceneManager.Instance.activePlayerVehicle;
        if (car != _car)
        {
            Refresh();
        }

        foreach (var option in options)
        {
            if (option?.fittedMark is { } mark)
            {
                bool fitted = option.SceneObject.ActiveSelf && option.Fitted(car);
                if (mark.ActiveSelf != fitted)
                {
                    mark.SetActive(fitted);
                }
            }
        }
    }

    /// <summary>Shows the options on offer for the player car now, packed from the left.</summary>
    public void Refresh()
    {
        var car = Zelvo_SceneManager.Instance.activePlayerVehicle;
        _car = car;
        int shown = 0, bought = 0;
        foreach (var option in options)
        {
            if (option is null)
            {
                continue;
            }

            bool offered = option.Offered(EngineObject.IsLive(car) ? car : null);
            if (option.SceneObject.ActiveSelf != offered)
            {
                option.SceneObject.SetActive(offered);
            }

            if (!offered)
            {
                continue;
            }

            if (option.GetComponent<UIRect>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(shown * step, rect.AnchoredPosition.Y);
            }

            shown++;
            bought += option.saveKey is null ? 0 : 1;
        }

        if (note is not null)
        {
            note.Text = shown == 0 ? cannotFitText : bought == 0 ? noneBoughtText : "";
            if (note.GetComponent<UIRect>() is { } noteRect)
            {
                noteRect.AnchoredPosition = new Vector2((shown * step) + 8f, noteRect.AnchoredPosition.Y);
            }
        }
    }
}
