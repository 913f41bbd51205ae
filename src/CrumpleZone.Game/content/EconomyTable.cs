using CrumpleZone.Game.Content.Vehicles;

namespace CrumpleZone.Game.Content;

/// <summary>
/// The game's money in one table: what each car costs and what each event pays. Tuned so that a
/// player who drives the events reasonably well, starting with the settings' $ 10000, can buy the
/// dearest car after 30 to 45 minutes of play (the career's earning-curve test plays such a
/// player's hour through the payout code and holds the figures to that window). Every payout is
/// rounded to <see cref="PayoutStep"/>.
/// </summary>
public static class EconomyTable
{
    /// <summary>Every payout is a whole number of this many dollars.</summary>
    public const int PayoutStep = 10;

    /// <summary>The cars' prices by design name, in showroom order; the first is every player's own.</summary>
    public static readonly (string Design, int Price)[] CarPrices =
    [
        (CompactHatchback.DesignName, 0),
        (Saloon.DesignName, 7500),
        (MuscleCar.DesignName, 18000),
        (PickupTruck.DesignName, 24000),
        (PoliceCruiser.DesignName, 32000),
    ];

    /// <summary>Added to an event's payout when its result beats the best kept so far (the first result included).</summary>
    public const int NewBestPay = 250;

    // ------------------------------------------------------------------ derby

    /// <summary>The derby's pay by finishing place, first place first (six cars start).</summary>
    public static readonly int[] DerbyPlacePay = [2600, 1700, 1150, 750, 450, 250];

    /// <summary>Dollars per point of damage dealt to the other derby cars (a point is a hundredth of a unit of their damage).</summary>
    public const float DerbyPayPerPoint = 3f;

    /// <summary>The derby's points pay up to here, so a long ramming match cannot pay without end.</summary>
    public const float DerbyPointsCap = 600f;

    // ------------------------------------------------------------------ crash test

    /// <summary>Impact speed below which the crash test pays nothing for speed, km/h.</summary>
    public const float CrashTestSpeedFrom = 30f;

    /// <summary>Impact speed above which it pays no more, km/h.</summary>
    public const float CrashTestSpeedCap = 130f;

    /// <summary>Dollars per km/h of impact speed between the two.</summary>
    public const float CrashTestPayPerKmh = 4f;

    /// <summary>
    /// Dollars per centimetre the front was pushed in (the mean over the middle of its width, as the
    /// crash lab measures it: a square hit crushes about a metre per 85 km/h, a glancing one less).
    /// </summary>
    public const float CrashTestPayPerCrushCm = 2f;

    /// <summary>Crush beyond this many centimetres pays no more.</summary>
    public const float CrashTestCrushCapCm = 120f;

    // ------------------------------------------------------------------ jump

    /// <summary>Distance from the ramp's lip below which the jump pays nothing for distance, metres.</summary>
    public const float JumpFromMetres = 6f;

    /// <summary>Distance beyond which it pays no more, metres.</summary>
    public const float JumpCapMetres = 70f;

    /// <summary>Dollars per metre between the two.</summary>
    public const float JumpPayPerMetre = 15f;

    /// <summary>The landing's pay: clean (on its wheels, steady), rough (on its wheels after a slam or a slide), crashed (on its side or roof).</summary>
    public static readonly int[] JumpLandingPay = [200, 60, 0];

    // ------------------------------------------------------------------ lap

    /// <summary>What any finished lap of the road loop pays.</summary>
    public const int LapFinishPay = 200;

    /// <summary>The lap's medals: (lap time at most, seconds; pay), gold first. A lap of the loop is some 520 m.</summary>
    public static readonly (float Seconds, int Pay)[] LapMedals = [(28f, 500), (32f, 350), (37f, 200)];

    // ------------------------------------------------------------------ wreck bonus

    /// <summary>Free driving: dollars per unit of damage dealt to another car.</summary>
    public const float WreckPayPerUnit = 25f;

    /// <summary>Units of damage one car can pay for in one visit of a scene (a parked car is not a money tree).</summary>
    public const float WreckUnitsPerCar = 12f;

    /// <summary>Dollars for knocking over a prop (a cone, a barrel, a crate, a fence), once per prop and visit.</summary>
    public const int WreckPayPerProp = 5;

    /// <summary>The price of the design of that name; 0 for a design the table does not list.</summary>
    public static int PriceOf(string design)
    {
        foreach (var (name, price) in CarPrices)
        {
            if (name == design)
            {
                return price;
            }
        }

        return 0;
    }

    /// <summary>The dearest car's price.</summary>
    public static int DearestCar
    {
        get
        {
            int most = 0;
            foreach (var (_, price) in CarPrices)
            {
                most = Math.Max(most, price);
            }

            return most;
        }
    }
}
