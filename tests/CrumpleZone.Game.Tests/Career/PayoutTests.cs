/*
 * Pins what each career result pays by calling the static payout methods directly and comparing
 * totals, with no scene or saved record involved. Expected sums are split the way the pay is built
 * up, such as 1150 + 600 for a place and its points, so a changed figure shows which part moved.
 * The rounding and new-best tests look at the Payout object those methods return, a list of
 * labelled lines with a total. The last test reads prices from the economy table itself.
 */
using CrumpleZone.Game.Career;
using CrumpleZone.Game.Content;

namespace CrumpleZone.Game.Tests.Career;

/// <summary>What each result pays, from the economy table's figures.</summary>
public sealed class PayoutTests
{
    /// <summary>
    /// 200 points pay 600, so a point is worth 3. At that rate 5000 points would be 15000, but the
    /// cap holds them at 1800. Seventh place has no place pay and earns only 100 x 3.
    /// </summary>
    [Theory]
    // place, points: place pay + points x rate, points capped
    [InlineData(1, 0f, 2600)]
    [InlineData(3, 200f, 1150 + 600)]
    [InlineData(6, 0f, 250)]
    [InlineData(2, 5000f, 1700 + 1800)]
    [InlineData(7, 100f, 300)]
    public void The_derby_pays_for_the_place_and_the_points_up_to_the_cap(int place, float points, int total)
    {
        Assert.Equal(total, Payouts.Derby(place, points).Total);
    }

    /// <summary>
    /// Crush pays 200 a metre: 0.85 m gives 170, and 0.1 m gives the whole 20 of the second row, so
    /// 30 km/h adds nothing yet. 1.5 m would give 300 and is held at 240.
    /// </summary>
    [Theory]
    // impact km/h, crush m
    [InlineData(20f, 0f, 0)]
    [InlineData(30f, 0.1f, 20)]
    [InlineData(80f, 0.85f, 200 + 170)]
    [InlineData(200f, 1.5f, 400 + 240)]
    public void The_crash_test_pays_for_speed_above_the_floor_and_for_crush_up_to_their_caps(float impact, float crush, int total)
    {
        Assert.Equal(total, Payouts.CrashTest(impact, crush).Total);
    }

    /// <summary>
    /// The two 23 m rows differ only in the landing, which separates its 200 or 60 from the 260 for
    /// distance.
    /// </summary>
    [Theory]
    [InlineData(3f, Payouts.Landing.Crashed, 0)]
    [InlineData(23f, Payouts.Landing.Clean, 260 + 200)]
    [InlineData(23f, Payouts.Landing.Rough, 260 + 60)]
    [InlineData(500f, Payouts.Landing.Clean, 960 + 200)]
    public void The_jump_pays_for_distance_past_the_lip_and_for_the_landing(float metres, Payouts.Landing landing, int total)
    {
        Assert.Equal(total, Payouts.Jump(metres, landing).Total);
    }

    /// <summary>
    /// 28 and 28.01 seconds sit either side of the gold line, which is inclusive. A lap too slow
    /// for a medal gives null, not an empty name, and still earns the 200 for finishing.
    /// </summary>
    [Theory]
    [InlineData(25f, "Gold", 200 + 500)]
    [InlineData(28f, "Gold", 200 + 500)]
    [InlineData(28.01f, "Silver", 200 + 350)]
    [InlineData(37f, "Bronze", 200 + 200)]
    [InlineData(90f, null, 200)]
    public void A_lap_pays_for_finishing_and_its_medal_and_a_time_on_a_medal_line_earns_it(float seconds, string? medal, int total)
    {
        Assert.Equal(medal, Payouts.LapMedal(seconds));
        Assert.Equal(total, Payouts.Lap(seconds).Total);
    }

    [Fact]
    public void Every_line_is_a_whole_number_of_the_payout_step_and_the_lines_add_up_to_the_total()
    {
        // Amounts are rounded to the nearest ten as they are added: 14 becomes 10 and 15.1 becomes
        // 20. 4 rounds down to zero and -50 is negative, and neither leaves a line.
        var pay = new Payout().Add("a", 14f).Add("b", 15.1f).Add("nothing", 4f).Add("negative", -50f);

        Assert.Equal([("a", 10), ("b", 20)], pay.Lines);
        Assert.Equal(30, pay.Total);
        Assert.All(Payouts.CrashTest(77.7f, 0.123f).Lines, l => Assert.Equal(0, l.Amount % EconomyTable.PayoutStep));
    }

    [Fact]
    public void A_new_best_adds_its_line_and_a_result_that_is_not_one_does_not()
    {
        // A 90 second lap has no medal, so the base is the bare 200 and the difference is the
        // new-best line alone.
        Assert.Equal(200 + EconomyTable.NewBestPay, Payouts.WithBest(Payouts.Lap(90f), newBest: true).Total);
        Assert.Equal(200, Payouts.WithBest(Payouts.Lap(90f), newBest: false).Total);
    }

    /// <summary>
    /// 11, 12 and 13 take "th" although they end in 1, 2 and 3; 21 and 102 go by their last digit
    /// again.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(102, "102nd")]
    public void Places_read_as_ordinals(int n, string text)
    {
        Assert.Equal(text, Payouts.Ordinal(n));
    }

    [Fact]
    public void The_catalogue_takes_its_prices_from_the_economy_table()
    {
        Assert.Equal(32000, EconomyTable.DearestCar);
        Assert.Equal(7500, EconomyTable.PriceOf(Game.Content.Vehicles.Saloon.DesignName));
        // An unknown name is priced at 0 and does not throw.
        Assert.Equal(0, EconomyTable.PriceOf("No Such Car"));
    }
}
