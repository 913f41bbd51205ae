using System.Globalization;
using CrumpleZone.Game.Content;

namespace CrumpleZone.Game.Career;

/// <summary>
/// The payout rules: each event's result turned into money by the figures of the
/// <see cref="EconomyTable"/>. The events, the garage and the earning-curve test all pay through
/// these, so what a result is worth is decided in one place.
/// </summary>
public static class Payouts
{
    /// <summary>How a jump came down.</summary>
    public enum Landing
    {
        /// <summary>On its wheels and steady.</summary>
        Clean,

        /// <summary>On its wheels after a slam, a bounce or a slide.</summary>
        Rough,

        /// <summary>On its side or its roof.</summary>
        Crashed,
    }

    /// <summary>The derby: pay for the place (1 to 6) and for the points of damage dealt.</summary>
    public static Payout Derby(int place, float points)
    {
        var pay = new Payout();
        var table = EconomyTable.DerbyPlacePay;
        if (place >= 1 && place <= table.Length)
        {
            pay.Add(Ordinal(place) + " place", table[place - 1]);
        }

        float counted = Math.Clamp(points, 0f, EconomyTable.DerbyPointsCap);
        pay.Add("Damage dealt " + counted.ToString("F0", CultureInfo.InvariantCulture) + " pts", counted * EconomyTable.DerbyPayPerPoint);
        return pay;
    }

    /// <summary>The crash test: pay for the impact speed (km/h) and for the front's crush (metres).</summary>
    public static Payout CrashTest(float impactKmh, float crushMetres)
    {
        var pay = new Payout();
        float speed = Math.Clamp(impactKmh, EconomyTable.CrashTestSpeedFrom, EconomyTable.CrashTestSpeedCap) - EconomyTable.CrashTestSpeedFrom;
        pay.Add("Impact " + impactKmh.ToString("F0", CultureInfo.InvariantCulture) + " km/h", speed * EconomyTable.CrashTestPayPerKmh);
        float crushCm = Math.Clamp(crushMetres * 100f, 0f, EconomyTable.CrashTestCrushCapCm);
        pay.Add("Front crush " + (crushMetres * 100f).ToString("F0", CultureInfo.InvariantCulture) + " cm", crushCm * EconomyTable.CrashTestPayPerCrushCm);
        return pay;
    }

    /// <summary>The jump: pay for the distance from the ramp's lip (metres) and for the landing.</summary>
    public static Payout Jump(float metres, Landing landing)
    {
        var pay = new Payout();
        float counted = Math.Clamp(metres, EconomyTable.JumpFromMetres, EconomyTable.JumpCapMetres) - EconomyTable.JumpFromMetres;
        pay.Add("Distance " + metres.ToString("F1", CultureInfo.InvariantCulture) + " m", counted * EconomyTable.JumpPayPerMetre);
        pay.Add(landing switch { Landing.Clean => "Clean landing", Landing.Rough => "Rough landing", _ => "Crashed landing" }, EconomyTable.JumpLandingPay[(int)landing]);
        return pay;
    }

    /// <summary>The lap: pay for finishing and the medal its time earns.</summary>
    public static Payout Lap(float seconds)
    {
        var pay = new Payout().Add("Lap finished", EconomyTable.LapFinishPay);
        int medal = MedalIndex(seconds);
        if (medal >= 0)
        {
            var (limit, amount) = EconomyTable.LapMedals[medal];
            pay.Add(Medals[medal] + " (under " + CareerEvent.Clock(limit) + ")", amount);
        }

        return pay;
    }

    /// <summary>The medal a lap time earns ("Gold", "Silver", "Bronze"), or none.</summary>
    public static string? LapMedal(float seconds) => MedalIndex(seconds) is >= 0 and var i ? Medals[i] : null;

    private static readonly string[] Medals = ["Gold", "Silver", "Bronze"];

    // The first medal whose time the lap is within; -1 for none.
    private static int MedalIndex(float seconds)
    {
        var table = EconomyTable.LapMedals;
        for (int i = 0; i < table.Length && i < Medals.Length; i++)
        {
            if (seconds <= table[i].Seconds)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The wreck bonus for <paramref name="units"/> of damage dealt to a car (before rounding).</summary>
    public static float WreckCar(float units) => Math.Max(0f, units) * EconomyTable.WreckPayPerUnit;

    /// <summary>Adds the new-best line to <paramref name="pay"/> when the result beat the event's best.</summary>
    public static Payout WithBest(Payout pay, bool newBest)
    {
        ArgumentNullException.ThrowIfNull(pay);
        return newBest ? pay.Add("New best", EconomyTable.NewBestPay) : pay;
    }

    /// <summary>1st, 2nd, 3rd, 4th ...</summary>
    public static string Ordinal(int n)
    {
        string suffix = (n % 100) is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
