/*
 * Banks two jumps, loads the garage and opens its events panel, then compares the rows with the
 * order of CareerEvent.All and with the stored records. The results are banked before the scene
 * loads, so they are in the store by the time the garage is built.
 */
using CrumpleZone.Game.Career;
using CrumpleZone.Game.Scenes;

namespace CrumpleZone.Game.Tests.Career;

/// <summary>The garage's list of the events, their bests and what they paid.</summary>
public sealed class GarageEventsTests : IDisposable
{
    private readonly SceneTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_garage_lists_every_event_with_its_best_and_payouts_as_the_store_holds_them()
    {
        CareerRecords.Bank(CareerEvent.Jump, 23f, Payouts.Jump(23f, Payouts.Landing.Clean));
        CareerRecords.Bank(CareerEvent.Jump, 19f, Payouts.Jump(19f, Payouts.Landing.Rough));
        _host.Loop.LoadSceneNow(GarageScene.BuildIndex);
        _host.Frames(5);
        var panel = SceneObject.Find(GarageEventsPanel.PanelName)!;
        Assert.False(panel.ActiveSelf);

        Assert.True(SceneObject.Find(GarageEventsPanel.OpenButtonName)!.GetComponent<Button>()!.Press());
        _host.Frames(1);

        Assert.True(panel.ActiveSelf);
        var rows = panel.GetComponentsInChildren<EventBoardRow>();
        Assert.Equal(CareerEvent.All.Select(static e => e.id), rows.Select(static r => r.eventId));
        var jump = rows.Single(r => r.eventId == CareerEvent.Jump.id);
        Assert.Equal("Best 23.0 m", jump.bestText!.Text);
        // The first jump paid 970 - 260 = 710, new best included. The second, at 19 m, fell short
        // of 23 m and so paid without that line.
        Assert.Equal("Paid $ 970 in 2 runs, last $ 260", jump.paidText!.Text);
        Assert.Equal("Not driven yet", rows.Single(r => r.eventId == CareerEvent.Derby.id).bestText!.Text);
    }
}
