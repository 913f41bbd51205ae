using System.Globalization;
using CrumpleZone.Game.State;

namespace CrumpleZone.Game.Career;

/// <summary>
/// The career's results in the preference store, beside the money: for each event its best result,
/// what it has paid in all, what it paid last and how many results it has banked, under
/// "Career_" + the event's id + "_Best" (a float), "_Paid", "_Last" and "_Runs" (ints). A save from
/// before the career has none of these keys and reads as no results yet; "Career_Version" tells a
/// later version which layout wrote them. A payout goes into the money through
/// <see cref="Brint.ChangeMoney"/> in the same store transaction as the result, so the two never
/// part, and is handed to the store's writer at once.
/// </summary>
public static class CareerRecords
{
    /// <summary>The key of the layout's version.</summary>
    public const string VersionKey = "Career_Version";

    /// <summary>The layout this version writes: the four keys per event and the lap's ghost.</summary>
    public const int Version = 1;

    private static PreferenceStore Store => PreferenceStore.Shared;

    /// <summary>The key of the event's best result.</summary>
    public static string BestKey(CareerEvent e) => Key(e, "_Best");

    /// <summary>The key of the event's total payout.</summary>
    public static string PaidKey(CareerEvent e) => Key(e, "_Paid");

    /// <summary>The key of the event's last payout.</summary>
    public static string LastKey(CareerEvent e) => Key(e, "_Last");

    /// <summary>The key of the number of results the event has banked.</summary>
    public static string RunsKey(CareerEvent e) => Key(e, "_Runs");

    /// <summary>
    /// What the store holds for the event. A best that is not a finite, non-negative float (a
    /// hand-edited or damaged save) counts as none and is said in the log; counts below zero read as zero.
    /// </summary>
    public static CareerRecord Read(CareerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var store = Store;
        return new CareerRecord(ReadBest(e), Math.Max(0, store.GetInt(PaidKey(e))), Math.Max(0, store.GetInt(LastKey(e))), Math.Max(0, store.GetInt(RunsKey(e))));
    }

    /// <summary>
    /// Banks one result: adds the new-best line to <paramref name="pay"/> when it beats the best,
    /// then in one store transaction adds the total to the money and stores the best (when beaten),
    /// the totals, the run count and <paramref name="keepWithBest"/> (when beaten: the lap's ghost),
    /// and asks the store to write now.
    /// </summary>
    public static BankReceipt Bank(CareerEvent e, float result, Payout pay, (string Key, string Value)? keepWithBest = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        ArgumentNullException.ThrowIfNull(pay);
        var before = Read(e);
        bool newBest = float.IsFinite(result) && result >= 0f && e.Beats(result, before.Best);
        Payouts.WithBest(pay, newBest);
        using (Store.BeginBatch())
        {
            Brint.ChangeMoney(pay.Total);
            if (newBest)
            {
                Store.SetFloat(BestKey(e), result);
                if (keepWithBest is { } kept)
                {
                    Store.SetString(kept.Key, kept.Value);
                }
            }

            Store.SetInt(PaidKey(e), Sum(before.Paid, pay.Total));
            Store.SetInt(LastKey(e), pay.Total);
            Store.SetInt(RunsKey(e), before.Runs + 1);
            Store.SetInt(VersionKey, Math.Max(Version, Store.GetInt(VersionKey)));
        }

        _ = Store.SaveAsync();
        Log.Info($"{e.title}: {e.Format(result)} paid {CareerEvent.Money(pay.Total)}{(newBest ? " (new best)" : "")}.");
        return new BankReceipt(pay, newBest, before.Best, newBest ? result : before.Best);
    }

    /// <summary>
    /// Banks <paramref name="amount"/> of the wreck bonus at once: money and the bonus's total in one
    /// transaction, the visit's total as its best when it is the most one visit has made, and one more
    /// run on a visit's first amount.
    /// </summary>
    public static void BankWreck(int amount, int visitTotal, bool firstOfVisit)
    {
        if (amount <= 0)
        {
            return;
        }

        var e = CareerEvent.WreckBonus;
        var before = Read(e);
        using (Store.BeginBatch())
        {
            Brint.ChangeMoney(amount);
            if (e.Beats(visitTotal, before.Best))
            {
                Store.SetFloat(BestKey(e), visitTotal);
            }

            Store.SetInt(PaidKey(e), Sum(before.Paid, amount));
            Store.SetInt(LastKey(e), visitTotal);
            if (firstOfVisit)
            {
                Store.SetInt(RunsKey(e), before.Runs + 1);
            }

            Store.SetInt(VersionKey, Math.Max(Version, Store.GetInt(VersionKey)));
        }

        _ = Store.SaveAsync();
    }

    private static float? ReadBest(CareerEvent e)
    {
        string key = BestKey(e);
        var store = Store;
        if (!store.HasKey(key))
        {
            return null;
        }

        float best = store.GetFloat(key, float.NaN);
        if (!float.IsFinite(best) || best < 0f)
        {
            Log.Warning($"The saved best of {e.title} ({key}) is not a usable result; it counts as none until a new one is set.");
            return null;
        }

        return best;
    }

    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, 0, int.MaxValue);

    private static string Key(CareerEvent e, string suffix)
    {
        ArgumentNullException.ThrowIfNull(e);
        return string.Create(CultureInfo.InvariantCulture, $"Career_{e.id}{suffix}");
    }
}
