namespace CrumpleZone.Game.Career;

/// <summary>
/// One event's line in the garage's list and on the options screen: its best result and what it
/// has paid, read from the store each time the row is shown.
/// </summary>
public sealed class EventBoardRow : Component
{
    /// <summary>The event's id (<see cref="CareerEvent.id"/>).</summary>
    public string eventId = "";

    /// <summary>Shows the best: "Best 78 km/h" or "Not driven yet".</summary>
    public Label? bestText;

    /// <summary>Shows the payouts: "Paid $ 3400 in 4 runs, last $ 900".</summary>
    public Label? paidText;

    /// <summary>Shown: reads the store.</summary>
    protected override void OnEnabled() => Refresh();

    /// <summary>Shows what the store holds for the event now.</summary>
    public void Refresh()
    {
        var e = CareerEvent.Find(eventId);
        if (e is null)
        {
            return;
        }

        var record = CareerRecords.Read(e);
        if (bestText is not null)
        {
            bestText.Text = record.Best is { } best ? (e == CareerEvent.WreckBonus ? "Best visit " : "Best ") + e.Format(best) : "Not driven yet";
        }

        if (paidText is not null)
        {
            string runs = record.Runs == 1 ? "1 run" : record.Runs + (e == CareerEvent.WreckBonus ? " visits" : " runs");
            paidText.Text = record.Runs == 0 ? "Paid nothing yet" : "Paid " + CareerEvent.Money(record.Paid) + " in " + runs + ", last " + CareerEvent.Money(record.LastPaid);
        }
    }
}
