/*
 * Checks how CareerRecords turns results into stored records and money, and how Read gives them
 * back. Banking, reading and Brint's balance go through the store held in PreferenceStore.Shared,
 * so a test that opens its own store has to put it there first. xUnit builds a new instance, and
 * so a new rig, for each test case. The sums start from a balance of 10000 unless the test sets
 * another.
 */
using CrumpleZone.Game.Career;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Tests.Career;

/// <summary>Results, bests and payouts as the store keeps them, with the money.</summary>
public sealed class CareerRecordsTests : IDisposable
{
    private readonly CatalogueRig _rig = new(0, 7500);

    public void Dispose() => _rig.Dispose();

    private static PreferenceStore Store => PreferenceStore.Shared;

    [Fact]
    public void A_result_banks_its_pay_and_its_best_and_both_are_there_after_a_restart()
    {
        using var data = new TempFolder();
        using (var store = PreferenceStore.Open(data.Path))
        {
            PreferenceStore.Shared = store;
            var receipt = CareerRecords.Bank(CareerEvent.CrashTest, 72.5f, Payouts.CrashTest(72.5f, 0.75f));

            Assert.True(receipt.NewBest);
            Assert.Null(receipt.PreviousBest);
            // The record and balance checked after the restart say 570, which puts NewBestPay at
            // 250: 170 + 150 + 250.
            Assert.Equal(170 + 150 + EconomyTable.NewBestPay, receipt.Pay.Total);
            // What quitting does: everything handed over is made durable.
            store.Save();
        }

        // The first store is disposed before the same folder is opened again, so the values below
        // come from what was saved, not from the first store's memory.
        using (var reopened = PreferenceStore.Open(data.Path))
        {
            PreferenceStore.Shared = reopened;
            Assert.Equal(10000 + 570, Brint.GetMoney());
            Assert.Equal(new CareerRecord(72.5f, 570, 570, 1), CareerRecords.Read(CareerEvent.CrashTest));
            Assert.Equal(CareerRecords.Version, reopened.GetInt(CareerRecords.VersionKey));
        }
    }

    /// <summary>
    /// The first jump pays 270 + 200 + 250 = 720 and the second 180 + 60 = 240, so the record's
    /// total is 960 and the balance ends at 10960. LastPaid follows the latest run even when that
    /// run is no best.
    /// </summary>
    [Fact]
    public void A_result_short_of_the_best_pays_without_the_best_line_and_leaves_the_best_as_it_was()
    {
        CareerRecords.Bank(CareerEvent.Jump, 24f, Payouts.Jump(24f, Payouts.Landing.Clean));
        var receipt = CareerRecords.Bank(CareerEvent.Jump, 18f, Payouts.Jump(18f, Payouts.Landing.Rough));

        Assert.False(receipt.NewBest);
        Assert.Equal(24f, receipt.Best);
        Assert.DoesNotContain(receipt.Pay.Lines, l => l.Label == "New best");
        Assert.Equal(180 + 60, receipt.Pay.Total);
        var record = CareerRecords.Read(CareerEvent.Jump);
        Assert.Equal(24f, record.Best);
        Assert.Equal(2, record.Runs);
        Assert.Equal(240, record.LastPaid);
        Assert.Equal(270 + 200 + EconomyTable.NewBestPay + 240, record.Paid);
        Assert.Equal(10000 + record.Paid, Brint.GetMoney());
    }

    /// <summary>
    /// Laps rank low to high, unlike jumps: after 33 s, 35 s is no best and 30 s is. The extra key
    /// and text passed to Bank are stored along with a new best.
    /// </summary>
    [Fact]
    public void A_faster_lap_is_the_new_best_and_only_a_best_keeps_its_ghost()
    {
        CareerRecords.Bank(CareerEvent.Lap, 33f, Payouts.Lap(33f), ("ghost", "first"));
        Assert.False(CareerRecords.Bank(CareerEvent.Lap, 35f, Payouts.Lap(35f), ("ghost", "slower")).NewBest);
        Assert.True(CareerRecords.Bank(CareerEvent.Lap, 30f, Payouts.Lap(30f), ("ghost", "faster")).NewBest);

        Assert.Equal(30f, CareerRecords.Read(CareerEvent.Lap).Best);
        Assert.Equal("faster", Store.GetString("ghost"));
    }

    [Fact]
    public void A_save_from_before_the_career_reads_as_no_results_and_keeps_its_money()
    {
        Store.SetInt("Money", 4321);
        // These reads come before any banking, because a banked result would create a record. No
        // result reads as a null best, which is distinct from a best of zero.
        foreach (var e in CareerEvent.All)
        {
            Assert.Equal(new CareerRecord(null, 0, 0, 0), CareerRecords.Read(e));
        }

        CareerRecords.Bank(CareerEvent.Derby, 120f, Payouts.Derby(4, 120f));
        Assert.Equal(4321 + 750 + 360 + EconomyTable.NewBestPay, Brint.GetMoney());
    }

    public static TheoryData<string, Action<PreferenceStore, string>> UnusableBests() => new()
    {
        { "not a number", static (s, k) => s.SetFloat(k, float.NaN) },
        { "below zero", static (s, k) => s.SetFloat(k, -3f) },
        { "an int", static (s, k) => s.SetInt(k, 50) },
        { "a string", static (s, k) => s.SetString(k, "fast") },
    };

    /// <summary>
    /// Read has to run before the log is checked, since reading the spoiled value is what brings
    /// the warning. NaN matters because every ordered comparison with it is false, so a plain "is
    /// it better" test could not replace it. The int 50 is refused for its type; if it counted, 40
    /// would not be a new best.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableBests))]
    public void An_unusable_saved_best_counts_as_none_is_said_in_the_log_and_the_next_result_replaces_it(string what, Action<PreferenceStore, string> spoil)
    {
        string key = CareerRecords.BestKey(CareerEvent.CrashTest);
        spoil(Store, key);

        Assert.Null(CareerRecords.Read(CareerEvent.CrashTest).Best);
        Assert.True(Log.Contains("is not a usable result", LogLevel.Warning), what);
        Assert.True(CareerRecords.Bank(CareerEvent.CrashTest, 40f, Payouts.CrashTest(40f, 0f)).NewBest);
        Assert.Equal(40f, Store.GetFloat(key));
    }

    /// <summary>
    /// Two visits: 20 then 35 more makes 55, and 10 then nothing more stays 10. The best is
    /// therefore 55, the total paid 65, the last visit 10 and the runs 2, because only calls with
    /// firstOfVisit add a run.
    /// </summary>
    [Fact]
    public void The_wreck_bonus_keeps_the_best_visit_and_counts_each_visit_that_paid_once()
    {
        CareerRecords.BankWreck(20, 20, firstOfVisit: true);
        CareerRecords.BankWreck(35, 55, firstOfVisit: false);
        CareerRecords.BankWreck(10, 10, firstOfVisit: true);
        CareerRecords.BankWreck(0, 10, firstOfVisit: false);

        var record = CareerRecords.Read(CareerEvent.WreckBonus);
        Assert.Equal(new CareerRecord(55f, 65, 10, 2), record);
        Assert.Equal(10065, Brint.GetMoney());
    }
}
