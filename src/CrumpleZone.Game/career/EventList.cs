namespace CrumpleZone.Game.Career;

/// <summary>
/// The options screen's events page: a row per event of the scene with its start button, and a
/// retire button that shows only while one of them is on.
/// </summary>
public sealed class EventList : Component
{
    /// <summary>Object name of the retire button; scripts reach it with "click EventRetireButton".</summary>
    public const string RetireButtonName = "EventRetireButton";

    /// <summary>The rows, refreshed each time the page shows.</summary>
    public List<EventBoardRow> rows = new();

    /// <summary>Ends the event that is on (<see cref="EventRunner.Retire"/>).</summary>
    public Button? retireButton;

    /// <summary>Shown: the rows read the store.</summary>
    protected override void OnEnabled()
    {
        foreach (var row in rows)
        {
            row.Refresh();
        }

        ShowRetire();
    }

    /// <summary>Each frame while shown: the retire button follows whether an event is on.</summary>
    protected override void OnUpdate() => ShowRetire();

    /// <summary>The retire button: ends the event that is on.</summary>
    public void RetireActive() => EventRunner.Active?.Retire();

    /// <summary>The name of the start button of an event: "Event" + its id + "Button".</summary>
    public static string StartButtonName(CareerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return "Event" + e.id + "Button";
    }

    private void ShowRetire()
    {
        if (retireButton is null)
        {
            return;
        }

        bool on = EventRunner.Active is { phase: EventRunner.Phase.Countdown or EventRunner.Phase.Running };
        if (retireButton.SceneObject.ActiveSelf != on)
        {
            retireButton.SceneObject.SetActive(on);
        }
    }
}
