using System.Globalization;

namespace CrumpleZone.Game.Career;

/// <summary>
/// One of the career's events as the player meets it: its name, where it is driven, the goal the
/// countdown shows, how its result reads and whether more is better. The preference keys of its
/// results start with "Career_" and its <see cref="id"/>.
/// </summary>
public sealed class CareerEvent
{
    /// <summary>The demolition yard's derby against five drivers: points for damage dealt, the last car running wins.</summary>
    public static readonly CareerEvent Derby = new("Derby", "DEMOLITION DERBY", 2, "Wreck the other five: points for damage dealt, the last car running wins", Unit.Points, higherIsBetter: true);

    /// <summary>The proving ground's crash test: hit the barrier as hard as you dare.</summary>
    public static readonly CareerEvent CrashTest = new("CrashTest", "CRASH TEST", 1, "Hit the barrier as hard as you dare: pay by impact speed and crush", Unit.Kmh, higherIsBetter: true);

    /// <summary>The proving ground's jump over the ramp: distance and landing.</summary>
    public static readonly CareerEvent Jump = new("Jump", "RAMP JUMP", 1, "Fly off the ramp: pay by distance, and for landing on your wheels", Unit.Metres, higherIsBetter: true);

    /// <summary>A standing-start lap of the proving ground's road loop against the clock and the best lap's ghost.</summary>
    public static readonly CareerEvent Lap = new("Lap", "TIME TRIAL", 1, "A lap of the road loop through every gate, against the clock and your best lap's ghost", Unit.Seconds, higherIsBetter: false);

    /// <summary>Free driving: damage dealt to other cars and props pays a little.</summary>
    public static readonly CareerEvent WreckBonus = new("WreckBonus", "WRECK BONUS", -1, "Free driving: damage you deal to other cars and props pays a little", Unit.Dollars, higherIsBetter: true);

    /// <summary>Every event, in the order the garage lists them.</summary>
    public static readonly CareerEvent[] All = [Derby, CrashTest, Jump, Lap, WreckBonus];

    /// <summary>How a result reads.</summary>
    public enum Unit
    {
        /// <summary>Derby points.</summary>
        Points,

        /// <summary>Kilometres an hour.</summary>
        Kmh,

        /// <summary>Metres.</summary>
        Metres,

        /// <summary>A time, shown as minutes, seconds and hundredths.</summary>
        Seconds,

        /// <summary>Money.</summary>
        Dollars,
    }

    /// <summary>The key part: "Career_" + id + "_Best" and so on.</summary>
    public readonly string id;

    /// <summary>The name shown on the HUD, the result screen and the garage's list.</summary>
    public readonly string title;

    /// <summary>Build index of the scene the event is driven in; -1 for every driving scene.</summary>
    public readonly int sceneIndex;

    /// <summary>What to do, shown with the countdown and in the lists.</summary>
    public readonly string goal;

    /// <summary>How the result reads.</summary>
    public readonly Unit unit;

    /// <summary>True when a bigger result is a better one (false for a lap time).</summary>
    public readonly bool higherIsBetter;

    private CareerEvent(string id, string title, int sceneIndex, string goal, Unit unit, bool higherIsBetter)
    {
        this.id = id;
        this.title = title;
        this.sceneIndex = sceneIndex;
        this.goal = goal;
        this.unit = unit;
        this.higherIsBetter = higherIsBetter;
    }

    /// <summary>The event with that id, or none.</summary>
    public static CareerEvent? Find(string id) => Array.Find(All, e => e.id == id);

    /// <summary>Whether <paramref name="result"/> beats <paramref name="best"/> (no best yet: any result does).</summary>
    public bool Beats(float result, float? best) => best is not { } b || (higherIsBetter ? result > b : result < b);

    /// <summary>A result as the player reads it: "412 pts", "78 km/h", "23.4 m", "0:41.27", "$ 260".</summary>
    public string Format(float result) => unit switch
    {
        Unit.Points => result.ToString("F0", CultureInfo.InvariantCulture) + " pts",
        Unit.Kmh => result.ToString("F0", CultureInfo.InvariantCulture) + " km/h",
        Unit.Metres => result.ToString("F1", CultureInfo.InvariantCulture) + " m",
        Unit.Seconds => Clock(result),
        _ => Money((int)result),
    };

    /// <summary>Money as the game shows it: "$ " and the whole number.</summary>
    public static string Money(int amount) => "$ " + amount.ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>Seconds as minutes, seconds and hundredths: "1:02.35".</summary>
    public static string Clock(float seconds)
    {
        int hundredths = (int)MathF.Round(Math.Max(0f, seconds) * 100f);
        return (hundredths / 6000).ToString(CultureInfo.InvariantCulture) + ":" + (hundredths / 100 % 60).ToString("00", CultureInfo.InvariantCulture)
            + "." + (hundredths % 100).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The event's title.</summary>
    public override string ToString() => title;
}
